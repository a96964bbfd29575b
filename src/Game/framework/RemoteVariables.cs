using Glowline.Engine;

namespace Glowline.Game.Framework;

/// <summary>
/// Reads the remote parameters once per world, when the first holder is created, and keeps them for
/// every scene of that world. The holder survives scene loads; holders in later scenes remove themselves.
/// </summary>
public sealed class RemoteVariables : Component
{
    private static RemoteVariables? instance { get => Values.Holder; set => Values.Holder = value; }

    public static int interstitialWaitTime { get => Values.InterstitialWaitTime; set => Values.InterstitialWaitTime = value; }
    public static int interstitial_start_level { get => Values.InterstitialStartLevel; set => Values.InterstitialStartLevel = value; }
    public static bool show_economy_button { get => Values.ShowEconomyButton; set => Values.ShowEconomyButton = value; }

    private static Parameters Values => Glowline.Engine.World.Ambient<Parameters>();

    private sealed class Parameters
    {
        public RemoteVariables? Holder;
        public int InterstitialWaitTime = 120;
        public int InterstitialStartLevel = 1;
        public bool ShowEconomyButton;
    }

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
}
