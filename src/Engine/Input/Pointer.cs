using System.Numerics;

namespace Glowline.Engine.Input;

/// <summary>Where the primary pointer is and whether it is down, as sampled once per frame.</summary>
public struct PointerSample
{
    public bool Down;
    public Vector2 Position;

    public PointerSample(bool down, Vector2 position) { Down = down; Position = position; }
}

/// <summary>Feeds the pointer: the window's mouse or touch, a replayed script, or a test.</summary>
public interface IPointerSource
{
    PointerSample Sample(int frame, ScreenInfo screen);
}

/// <summary>
/// The primary pointer (mouse left button or first touch). Positions are screen pixels from the
/// bottom-left corner, y up.
/// </summary>
public sealed class Pointer
{
    public bool Pressed { get; private set; }
    public bool Held { get; private set; }
    public bool Released { get; private set; }
    public Vector2 Position { get; private set; }
    public Vector2 Delta { get; private set; }

    /// <summary>Phones may report several touches; the game turns that off and only reads the first.</summary>
    public bool MultiTouch { get; set; } = true;

    public IPointerSource? Source { get; set; }

    /// <summary>Set to ignore the source (for instance while a window has lost focus).</summary>
    public bool Suspended { get; set; }

    /// <summary>Samples the source for <paramref name="frame"/>; the world calls this once per frame.</summary>
    public void Poll(int frame, ScreenInfo screen)
    {
        var s = Source == null || Suspended ? new PointerSample(false, Position) : Source.Sample(frame, screen);
        Apply(s);
    }

    /// <summary>Applies one frame's sample directly (tests drive the pointer this way too).</summary>
    public void Apply(PointerSample s)
    {
        Pressed = s.Down && !Held;
        Released = !s.Down && Held;
        Held = s.Down;
        Delta = s.Position - Position;
        Position = s.Position;
    }
}
