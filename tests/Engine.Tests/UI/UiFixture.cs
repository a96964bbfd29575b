/*
 * Runs a real UI world from a test, without a window. The scene builds a world and one canvas and
 * puts a hand-set pointer in place as the world's input source. Objects hang under the canvas
 * unless a parent is given. The pointer helpers write the pointer's state first and then step the
 * world once, so each state is seen for one frame and a tap takes two.
 */
using System.Numerics;
using Glowline.Engine.Input;
using Glowline.Engine.UI;

namespace Glowline.Engine.Tests.UI;

/// <summary>A pointer the test moves by hand, in screen pixels.</summary>
internal sealed class HandPointer : IPointerSource
{
    public bool Down;
    public Vector2 Position;
    public PointerSample Sample(int frame, ScreenInfo screen) => new(Down, Position);
}

/// <summary>A strict world with one canvas (reference 1080 × 1920) on a 540 × 960 screen: half a pixel per unit.</summary>
internal sealed class UiScene
{
    public readonly World World;
    public readonly Canvas Canvas;
    public readonly HandPointer Pointer = new();

    public UiScene(int width = 540, int height = 960)
    {
        // An exception in a handler then fails the test instead of only being logged.
        World = new World { RethrowFailures = true };
        World.Screen.Resize(width, height);
        World.Pointer.Source = Pointer;
        Canvas = World.Create("Canvas").AddComponent<Canvas>();
    }

    public SceneObject Root => Canvas.Owner;

    public UiRect Add(string name, UiRect rect, SceneObject? parent = null)
    {
        var o = World.Create(name, parent ?? Root);
        o.AddComponent(rect);
        return rect;
    }

    /// <summary>An object with a rect and a raycastable image.</summary>
    public SceneObject Panel(string name, UiRect rect, SceneObject? parent = null)
    {
        var r = Add(name, rect, parent);
        r.Owner.AddComponent<Image>();
        return r.Owner;
    }

    /// <summary>
    /// Panel adds the image first, which gives the widget something the raycast can hit.
    /// </summary>
    public T Widget<T>(string name, UiRect rect, SceneObject? parent = null) where T : Component, new() =>
        Panel(name, rect, parent).AddComponent<T>();

    public void Frame() => World.Step(1f / 60f);

    public void Press(float x, float y) { Pointer.Down = true; Pointer.Position = new Vector2(x, y); Frame(); }
    /// <summary>
    /// Leaves Down as it was: a drag after Press, a hover otherwise.
    /// </summary>
    public void Move(float x, float y) { Pointer.Position = new Vector2(x, y); Frame(); }
    public void Release(float x, float y) { Pointer.Down = false; Pointer.Position = new Vector2(x, y); Frame(); }
    public void Tap(float x, float y) { Press(x, y); Release(x, y); }
}
