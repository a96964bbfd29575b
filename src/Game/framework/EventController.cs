using Glowline.Engine;

namespace Glowline.Game.Framework;

/// <summary>
/// Reports the life of each level to the publisher's analytics service. A report while the service
/// is not running is dropped with an error line; the game goes on.
/// </summary>
public static class EventController
{
    public static void CheckBrindle()
    {
        if (!IsRunning) Log.Error("Brindle is not initialized");
        else Log.Info("Brindle is initialized");
    }

    public static void SendLevelStartedEvent(int level)
    {
        if (!IsRunning) { Log.Error("Level Started Event Error: Brindle is not initialized "); return; }
        World.Current.Analytics.LevelStarted(level);
        Log.Info("Brindle Level Started Event: Level" + level);
    }

    public static void SendLevelCompletedEvent(int level)
    {
        if (!IsRunning) { Log.Error("Level Completed Event Error: Brindle is not initialized "); return; }
        World.Current.Analytics.LevelCompleted(level);
        Log.Info("Brindle Level Completed: Level" + level);
    }

    public static void SendLevelFailedEvent(int level)
    {
        if (!IsRunning) { Log.Error("Level Failed Event Error: Brindle is not initialized "); return; }
        World.Current.Analytics.LevelFailed(level);
        Log.Info("Brindle Level Failed Event: Level" + level);
    }

    private static bool IsRunning => World.HasCurrent && World.Current.Analytics.IsRunning;
}
