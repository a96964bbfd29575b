using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Input;
using Glowline.Engine.UI;
using Raylib_cs;

namespace Glowline.Desktop.Hosting;

/// <summary>
/// The primary pointer from the player's devices: the mouse's left button (or the first touch where
/// the device has touches) first, else arrows / WASD / the first gamepad as a steering finger, and
/// Space, Enter or the gamepad's bottom face button or Start as a tap.
/// </summary>
internal sealed class MousePointer : IPointerSource
{
    private const float StickDeadZone = 0.25f;
    private readonly SteeringFinger _finger = new();

    public PointerSample Sample(int frame, ScreenInfo screen)
    {
        bool down;
        Vector2 p;
        if (Raylib.GetTouchPointCount() > 0)
        {
            down = true;
            p = Raylib.GetTouchPosition(0);
        }
        else
        {
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
            p = Raylib.GetMousePosition();
        }
        var mouse = new PointerSample(down, ToScreen(p, screen.Height));
        if (down)
        {
            _finger.Reset();
            return mouse;
        }
        // Typing into a field: the letters are text, not steering.
        if (UiInput.IsEditingText) return mouse;
        return _finger.Next(Direction(), TapPressed(), Raylib.GetFrameTime(), screen) ?? mouse;
    }

    /// <summary>A window position (pixels from the top left) as a screen position: the engine counts y from the bottom.</summary>
    public static Vector2 ToScreen(Vector2 window, float screenHeight) => new(window.X, screenHeight - window.Y);

    private static Vector2 Direction()
    {
        var d = Vector2.Zero;
        if (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A)) d.X -= 1;
        if (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D)) d.X += 1;
        if (Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W)) d.Y += 1;
        if (Raylib.IsKeyDown(KeyboardKey.Down) || Raylib.IsKeyDown(KeyboardKey.S)) d.Y -= 1;
        if (!Raylib.IsGamepadAvailable(0)) return d;
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) d.X -= 1;
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) d.X += 1;
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)) d.Y += 1;
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)) d.Y -= 1;
        // The stick counts down as positive; ours is up.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        if (stick.Length() > StickDeadZone) d += stick;
        return d;
    }

    private static bool TapPressed() =>
        Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)
        || (Raylib.IsGamepadAvailable(0)
            && (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown) || Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight)));
}
