using Glowline.Engine;

namespace Glowline.Desktop.Hosting;

/// <summary>
/// The desktop's application pause: the window losing focus or being minimised pauses the world
/// (and holds the pointer) until it is back; Escape pauses for one frame, as a phone app sent to
/// the background and brought back would, so the game's own pause rule opens its pause panel.
/// A replay ignores the window: its input comes from the script, so it plays the same focused or not.
/// </summary>
internal sealed class AppPauseRule(World world, bool replay = false)
{
    private bool _hadFocus;
    private bool _escapePause;

    /// <summary>Once a frame, before the step, with the window's state.</summary>
    public void WindowState(bool focused, bool minimised)
    {
        if (replay) return;
        focused &= !minimised;
        // A window that never had focus (as under a bare X server) is not paused: only a loss counts.
        if (focused) _hadFocus = true;
        bool paused = _hadFocus && !focused;
        world.Pointer.Suspended = paused;
        if (paused != world.AppPaused) world.SetAppPaused(paused);
    }

    /// <summary>Escape was pressed this frame; ignored while the window already holds the game paused.</summary>
    public void EscapePressed()
    {
        if (world.AppPaused) return;
        world.SetAppPaused(true);
        _escapePause = true;
    }

    /// <summary>After the step: the Escape pause has been seen by the game and ends.</summary>
    public void AfterStep()
    {
        if (!_escapePause) return;
        world.SetAppPaused(false);
        _escapePause = false;
    }
}
