using System.Numerics;
using Glowline.Desktop.Hosting;
using Glowline.Engine;

namespace Glowline.Desktop.Tests;

public class WindowInputTests
{
    [Theory]
    [InlineData(0, 0, 0, 960)]        // the window's top left is the screen's top left, y counted up
    [InlineData(540, 960, 540, 0)]    // its bottom right corner
    [InlineData(100, 200, 100, 760)]
    public void Window_positions_count_y_from_the_bottom(float x, float y, float sx, float sy) =>
        Assert.Equal(new Vector2(sx, sy), MousePointer.ToScreen(new Vector2(x, y), 960));

    internal sealed class PauseLog : Component
    {
        public readonly List<bool> Calls = new();
        protected override void OnAppPaused(bool paused) => Calls.Add(paused);
    }

    // Each frame: the window's state (F focused, - not, M minimised) and whether Escape was pressed (E).
    [Theory]
    [InlineData("- - -", "", "no focus ever (a bare X server) is no pause")]
    [InlineData("F - - F", "T F", "a lost focus pauses until it is back")]
    [InlineData("F M M F", "T F", "minimising pauses until the window is back")]
    [InlineData("F FE F", "T F", "Escape pauses for one frame")]
    [InlineData("F -E - F", "T F", "Escape while the window holds the pause changes nothing")]
    [InlineData("FE", "T F", "Escape on the first focused frame")]
    public void Focus_minimising_and_Escape_pause_the_world(string frames, string expected, string why)
    {
        var world = new World();
        var log = world.Create("Listener").AddComponent<PauseLog>();
        var rule = new AppPauseRule(world);
        world.Step(1f / 60f);
        bool hadFocus = false;
        foreach (var frame in frames.Split(' '))
        {
            // A minimised window may still say it has the focus.
            rule.WindowState(focused: frame[0] is 'F' or 'M', minimised: frame[0] == 'M');
            hadFocus |= frame[0] == 'F';
            // The pointer is held while the window is away, never for an Escape pause.
            Assert.Equal(hadFocus && frame[0] != 'F', world.Pointer.Suspended);
            if (frame.EndsWith('E')) rule.EscapePressed();
            world.Step(1f / 60f);
            rule.AfterStep();
        }
        var calls = string.Join(" ", log.Calls.ConvertAll(p => p ? "T" : "F"));
        Assert.True(expected == calls, $"{why}: pause calls '{calls}', expected '{expected}'");
        Assert.False(world.AppPaused, why);
    }

    [Fact]
    public void A_replay_plays_on_whatever_the_window_does()
    {
        var world = new World();
        var log = world.Create("Listener").AddComponent<PauseLog>();
        var rule = new AppPauseRule(world, replay: true);
        foreach (var (focused, minimised) in new[] { (true, false), (false, false), (true, true), (false, false) })
        {
            rule.WindowState(focused, minimised);
            Assert.False(world.Pointer.Suspended);
            world.Step(1f / 60f);
        }
        Assert.Empty(log.Calls);
    }
}
