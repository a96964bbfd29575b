using System.Numerics;
using Glowline.Content;
using Glowline.Engine.Hosting;
using Glowline.Engine.Input;
using Glowline.Engine.Rendering;
using Glowline.Engine.Storage;

namespace Glowline.Game.Tests;

/// <summary>
/// The board modes' Level 1 played by its script: every renderer a builder marked static stays where it
/// was built. A static piece that moves still shows, so only this catches it: the window takes it out of
/// its merged mesh and bakes that mesh again.
/// </summary>
public sealed class StaticPiecesTests
{
    [Theory]
    [InlineData("merge-clicker", "merge-clicker-level1.txt")]
    [InlineData("merge-gate", "merge-gate-level1.txt")]
    [InlineData("runner-merge", "runner-merge-level1.txt")]
    public void Static_pieces_never_move_while_the_level_is_played(string mode, string script)
    {
        GameTestKit.Isolate();
        var replay = PointerScript.Load(GameTestKit.ScriptPath(script));
        var host = new HeadlessHost(ModeCatalog.Find(mode)!, w =>
        {
            w.Store = Store.InMemory();
            w.Pointer.Source = replay;
            w.Screen.Resize(540, 960);
        }, GameTestKit.Frame, "Level 1");
        var built = new Dictionary<Renderer, Matrix4x4>();
        var moved = new HashSet<string>();
        for (int frame = 0; frame < replay.LastFrame + 120; frame++)
        {
            host.Step();
            var scene = host.World.Rendering;
            for (int i = 0; i < scene.RendererCount; i++)
            {
                var r = scene.GetRenderer(i);
                if (!r.IsStatic) continue;
                var pose = r.Transform.WorldMatrix;
                if (!built.TryAdd(r, pose) && built[r] != pose) moved.Add(r.Owner.Name);
            }
        }
        Assert.Equal(0, host.World.FailureCount);
        Assert.True(built.Count > 10, $"{mode}: only {built.Count} static pieces");
        Assert.True(moved.Count == 0, $"{mode}: static pieces moved: {string.Join(", ", moved)}");
    }
}
