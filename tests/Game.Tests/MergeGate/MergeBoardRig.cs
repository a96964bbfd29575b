using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Engine.Storage;
using Glowline.Engine.UI;

namespace Glowline.Game.Tests.MergeGate;

/// <summary>A level scene of a merge mode, with the finger driven over world positions through the main camera.</summary>
public sealed class MergeBoardRig
{
    public MergeBoardRig(SceneList scenes, Store? store = null, bool startPlay = true, int scene = 1, Action<World>? configure = null)
    {
        Kit = new GameTestKit("Level " + scene, store, configure, scenes);
        if (startPlay) Kit.StartLevel();
        Kit.Step(2);
    }

    public GameTestKit Kit { get; }
    public World World => Kit.World;

    /// <summary>The screen pixel of a world point.</summary>
    public static Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    public static Vector2 ScreenOf(SceneObject o) => ScreenOf(o.Transform.Position);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over a few frames and holds there.</summary>
    public void PressAndMove(Vector2 from, Vector2 to, int frames = 6)
    {
        var p = Kit.Pointer;
        p.Position = from;
        p.Down = true;
        Kit.Step();
        for (int i = 1; i <= frames; i++)
        {
            p.Position = Vector2.Lerp(from, to, i / (float)frames);
            Kit.Step();
        }
    }

    public void Release()
    {
        Kit.Pointer.Down = false;
        Kit.Step();
    }

    /// <summary>A whole drag from one object to another, then time for the 0.1 s settle or merge.</summary>
    public void Drag(SceneObject from, SceneObject to)
    {
        PressAndMove(ScreenOf(from), ScreenOf(to));
        Release();
        Kit.RunSeconds(0.3f);
    }

    public void Tap(Component widget)
    {
        Kit.Tap(widget);
        Kit.RunSeconds(0.2f);
    }

    public Button ButtonOf(Component b) => b.Owner.GetComponent<Button>()!;
}
