using Glowline.Engine;

namespace Glowline.Game.Framework;

/// <summary>
/// Reads the remote parameters once per process, when the first holder is created, and keeps them in
/// static fields. The holder survives scene loads; holders in later scenes remove themselves.
/// </summary>
public sealed class RemoteVariables : Component
{
    private static RemoteVariables? instance;

    public static int interstitialWaitTime = 120;
    public static int interstitial_start_level = 1;
    public static bool show_economy_button;

    protected override void OnCreate()
    {
        if (instance != null && instance.IsAlive)
        {
            World.Destroy(Owner);
            return;
        }
        SetRemoteVariables();
        instance = this;
        World.Scenes.KeepAcrossLoads(Owner);
    }

    public static void SetRemoteVariables()
    {
        var analytics = World.Current.Analytics;
        interstitialWaitTime = analytics.RemoteInt("interstitial_wait_time", 120);
        interstitial_start_level = analytics.RemoteInt("interstitial_start_level", 1);
        show_economy_button = analytics.RemoteBool("show_economy_button", false);
    }

    public static string[] SplitToArray(string str) => str.Split(',');

    internal static void ResetStatics()
    {
        instance = null;
        interstitialWaitTime = 120;
        interstitial_start_level = 1;
        show_economy_button = false;
    }
}
