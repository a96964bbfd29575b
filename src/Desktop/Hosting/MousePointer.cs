using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Input;
using Raylib_cs;

namespace Glowline.Desktop.Hosting;

/// <summary>The mouse's left button, or the first touch where the device has touches, as the primary pointer.</summary>
internal sealed class MousePointer : IPointerSource
{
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
        // The window counts y from the top; the engine from the bottom.
        return new PointerSample(down, new Vector2(p.X, screen.Height - p.Y));
    }
}
