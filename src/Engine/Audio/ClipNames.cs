/*
 * Gives the string keys that ClipSynth's factory methods pass as clip names; being constants, they
 * are compiled into the assemblies that use them, so changing a value means rebuilding those too.
 */
namespace Glowline.Engine.Audio;

/// <summary>Names of the sounds in <see cref="AudioLibrary.CreateDefault"/>.</summary>
public static class ClipNames
{
    public const string Blip = "blip";
    public const string Pop = "pop";
    public const string Coin = "coin";
    public const string Swish = "swish";
    public const string Whoosh = "whoosh";
    public const string Click = "click";
    public const string CashRegister = "cash_register";
    public const string Chime = "chime";
    public const string Thud = "thud";
    public const string LevelComplete = "level_complete";
    public const string Fail = "fail";
}
