/*
 * Drives SteeringFinger, which turns a direction and a tap key into pointer samples, one Next call
 * per frame. A sample holds whether the finger is down and where; null means no finger. State
 * carries over between calls, so their order matters within each test.
 */
using System.Numerics;
using Glowline.Desktop.Hosting;
using Glowline.Engine;
using Glowline.Engine.Input;

namespace Glowline.Desktop.Tests;

public class SteeringFingerTests
{
    private static readonly Vector2 Right = Vector2.UnitX;

    private static ScreenInfo Screen()
    {
        var s = new ScreenInfo();
        s.Resize(1000, 2000);
        return s;
    }

    [Fact]
    public void TapPressesAndReleasesOnTheStartSpotThenGoesIdle()
    {
        var f = new SteeringFinger();
        var screen = Screen();
        Assert.Null(f.Next(Vector2.Zero, false, 0.1f, screen));
        Assert.Equal(new PointerSample(true, new Vector2(500, 340)), f.Next(Vector2.Zero, true, 0.1f, screen));
        // Still held down on the next frame: a release on the same spot completes the click.
        Assert.Equal(new PointerSample(false, new Vector2(500, 340)), f.Next(Vector2.Zero, true, 0.1f, screen));
        Assert.Null(f.Next(Vector2.Zero, false, 0.1f, screen));
    }

    [Fact]
    public void HeldDirectionDragsFromTheTapSpotAndLiftsWhenLetGo()
    {
        var f = new SteeringFinger();
        var screen = Screen();
        Assert.Equal(new PointerSample(true, new Vector2(500, 340)), f.Next(Right, false, 0.1f, screen));
        // The first call only presses; movement starts with the second, at 800 pixels a second
        // here: 0.1 s gives 80, from 500 to 580.
        Assert.Equal(new PointerSample(true, new Vector2(580, 340)), f.Next(Right, false, 0.1f, screen));
        // A tap during a drag does not jump the finger away.
        Assert.Equal(new PointerSample(true, new Vector2(580, 420)), f.Next(Vector2.UnitY, true, 0.1f, screen));
        // The lift repeats the last position, so letting go adds no movement.
        Assert.Equal(new PointerSample(false, new Vector2(580, 420)), f.Next(Vector2.Zero, false, 0.1f, screen));
        Assert.Null(f.Next(Vector2.Zero, false, 0.1f, screen));
    }

    [Fact]
    public void FingerStaysOnTheScreenAndKeysPlusStickDoNotGoFaster()
    {
        var f = new SteeringFinger();
        var screen = Screen();
        PointerSample? last = null;
        // At 80 pixels a frame the left edge is reached after seven moves; the remaining calls
        // must hold x at 0.
        for (int i = 0; i < 40; i++) last = f.Next(new Vector2(-2, 0), false, 0.1f, screen);
        Assert.Equal(new Vector2(0, 340), last!.Value.Position);

        f.Reset();
        f.Next(new Vector2(3, 0), false, 0.1f, screen);
        // A direction of length 3 counts as length 1, or x would be 740. Starting from 500 again
        // also shows that Reset dropped the old position.
        Assert.Equal(580, f.Next(new Vector2(3, 0), false, 0.1f, screen)!.Value.Position.X);
    }
}
