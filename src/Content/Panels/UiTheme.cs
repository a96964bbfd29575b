using Glowline.Engine;

namespace Glowline.Content.Panels;

/// <summary>Colours, sizes and sprite ids shared by every panel layout. Reference units: 1080 × 1920 portrait.</summary>
public static class UiTheme
{
    public static readonly Color Primary = Color.FromHex("#FF5C8A");     // salon pink: main actions
    public static readonly Color Positive = Color.FromHex("#34C77B");    // next level, continue
    public static readonly Color Secondary = Color.FromHex("#7B61FF");   // round icon buttons
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Text = Color.White;
    public static readonly Color DarkText = Color.FromHex("#2B2240");
    public static readonly Color PillBack = new(0.10f, 0.07f, 0.16f, 0.55f);
    public static readonly Color Dim = new(0.05f, 0.03f, 0.09f, 0.72f);
    public static readonly Color Card = Color.FromHex("#FFF4F8");
    public static readonly Color BarBack = new(1f, 1f, 1f, 0.25f);
    public static readonly Color Silhouette = new(0.2f, 0.16f, 0.3f, 0.85f);

    // Only ids the renderer draws in code: an unknown id shows as a plain box and logs an error.
    public const string Rounded = "rounded";
    public const string Pill = "pill";
    public const string Circle = "circle";
    public const string IconPause = "icon/pause";
    public const string IconPlay = "icon/play";
    public const string IconRetry = "icon/retry";
    public const string IconSettings = "icon/settings";
    public const string IconCoin = "icon/coin";
    public const string IconClose = "icon/close";
    public const string IconSoundOn = "icon/sound_on";
    public const string IconSoundOff = "icon/sound_off";
    public const string IconVibrationOn = "icon/vibration_on";
    public const string IconVibrationOff = "icon/vibration_off";
    public const string IconHand = "icon/hand";

    /// <summary>Pictures of the progress rewards, in the order they are earned.</summary>
    public static readonly string[] RewardPictures = { "reward/comb", "reward/lipstick", "reward/perfume", "reward/mirror" };

    public const float Margin = 48;
    public const float SafeTop = 72;      // keeps the top row clear of notches
    public const float RoundButton = 150;
    public const float BigButtonWidth = 620;
    public const float BigButtonHeight = 180;
    public const float PillHeight = 110;
    public const float TitleSize = 110;
    public const float HeadingSize = 80;
    public const float BodySize = 60;
}
