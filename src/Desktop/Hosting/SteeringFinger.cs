using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Input;

namespace Glowline.Desktop.Hosting;

/// <summary>
/// Keys and a gamepad played as a finger. Holding a direction puts a finger down low on the screen
/// and slides it that way, which is what a drag does in every mode (the runner's steering, the
/// floating joystick); letting go lifts it. A tap press and release on the spot where the start
/// screens say "tap to start", which is also where steering puts the finger down: clear of the
/// buttons and cards, so the press reaches the play area. Idle otherwise, so the mouse is read instead.
/// </summary>
public sealed class SteeringFinger
{
    /// <summary>How fast a held direction slides the finger, in screen widths per second.</summary>
    public const float Speed = 0.8f;
    /// <summary>Where a tap lands and steering starts, as shares of the screen (y up).</summary>
    public static readonly Vector2 Spot = new(0.5f, 0.17f);

    private bool _held, _tapping;
    private Vector2 _position;

    /// <summary>
    /// This frame's sample from a direction (each axis -1 to 1, x right, y up) and whether a tap key
    /// went down; null when neither is in use and the finger is up.
    /// </summary>
    public PointerSample? Next(Vector2 direction, bool tap, float dt, ScreenInfo screen)
    {
        var size = new Vector2(screen.Width, screen.Height);
        if (_tapping)
        {
            // The tap's release, on the same spot, so a button under it counts it as a click.
            _tapping = false;
            return new PointerSample(false, Spot * size);
        }
        if (tap && !_held)
        {
            _tapping = true;
            return new PointerSample(true, Spot * size);
        }
        if (direction == Vector2.Zero)
        {
            if (!_held) return null;
            _held = false;
            return new PointerSample(false, _position);
        }
        if (!_held)
        {
            _held = true;
            _position = Spot * size;
        }
        else
        {
            _position += Vector2.Clamp(direction, -Vector2.One, Vector2.One) * (Speed * screen.Width * dt);
            _position = Vector2.Clamp(_position, Vector2.Zero, size);
        }
        return new PointerSample(true, _position);
    }

    /// <summary>The mouse took over: the finger is up without a release of its own.</summary>
    public void Reset() => _held = _tapping = false;
}
