using System.Collections;
using Glowline.Engine;

namespace Glowline.BenchCases;

/// <summary>The benchmarks' typical object: a frame hook, a looping yoyo tween and a timed sequence.</summary>
internal sealed class Spinner : Component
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
