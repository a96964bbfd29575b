using System.Collections;
using Glowline.Engine;
using Glowline.Engine.Hosting;

namespace Glowline.Bench;

/// <summary>Scenes of N objects, each with a frame hook, a looping tween and a timed sequence.</summary>
internal static class EngineBench
{
    private sealed class Spinner : Component
    {
        private float _angle;
        public int Ticks;

        protected override void OnStart()
        {
            StartSequence(Pulse());
            World.Tweens.Scale(Transform, 1.2f, 0.5f).SetLoops(-1, Glowline.Engine.Tweens.LoopKind.Yoyo);
        }

        protected override void OnFrame()
        {
            _angle += 90f * World.Clock.Delta;
            Transform.LocalRotation = Rotations.FromEuler(0, _angle, 0);
        }

        private IEnumerator Pulse()
        {
            while (true)
            {
                yield return Wait.Seconds(0.25f);
                Ticks++;
            }
        }
    }

    public static void Run()
    {
        Console.WriteLine("engine: objects (frame hook + looping tween + timed sequence each), us/frame, bytes/frame, us/object");
        foreach (int n in new[] { 100, 1_000, 10_000 })
        {
            var scenes = new SceneList().Add("Bench", w =>
            {
                for (int i = 0; i < n; i++)
                {
                    var o = w.Create("Obj" + i);
                    o.Transform.LocalPosition = new System.Numerics.Vector3(i % 100, 0, i / 100);
                    o.AddComponent<Spinner>();
                }
            });
            var host = new HeadlessHost(scenes);
            var (us, bytes) = Program.Measure(() => host.Step(), warmup: 120, frames: n >= 10_000 ? 200 : 1000);
            var all = new List<Spinner>();
            host.World.FindAll(all);
            long ticks = 0;
            foreach (var s in all) ticks += s.Ticks;
            Console.WriteLine($"engine: {n,6}, {us,9:F1}, {bytes,8:F1}, {us / n,6:F3}   (sequence ticks per object {ticks / (double)all.Count:F0}, frame {host.World.Clock.FrameCount})");
        }
    }
}
