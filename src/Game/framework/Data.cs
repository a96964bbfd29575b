using System.Buffers.Binary;
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Storage;

namespace Glowline.Game.Framework;

/// <summary>
/// Names of every saved key, the first-run defaults, and the stored forms that are not a plain
/// int, float or string (booleans as int 1/0, 2D vectors as Base64 of a tagged float block).
/// </summary>
public static class Data
{
    public static readonly string Level = "Level";
    public static readonly string TotalCurrency = "TotalCurrency";
    public static readonly string SessionCurrency = "SessionCurrency";
    public static readonly string pointNameInPlayerPrefs = "";
    public static readonly string Sound = "Sound";
    public static readonly string Vibration = "Vibration";
    public static readonly string Enabled = "Enabled";
    public static readonly string Disabled = "Disabled";
    public static readonly string HighestScore = "HighestScore";
    public static readonly string KestrelURL = "instagram://user?username=" + StudioHandle.Resolve();
    public static readonly string CurrentCharacter = "CurrentCharacter";
    public static readonly string Price = "Price";
    public static readonly string Version = "Version";
    public static readonly string Amount = "Amount";
    public static readonly string AppTrackingTransparencyShown = "AppTrackingTransparencyShown";
    public static readonly string HighscoreZPos = "HighscoreZPos";
    public static readonly string ObjectType1 = "ObjectType1";
    public static readonly string ObjectType2 = "ObjectType2";
    public static readonly string IngameWeapon = "IngameWeapon";
    public static readonly string IngameMetal = "IngameMetal";
    public static readonly string IngameObjectSaved = "IngameObjectSaved";
    public static readonly string FreshStart = "FreshStart";
    public static readonly string ToolLevel = "ToolLevel";
    public static readonly string SignLevel = "SignLevel";
    /// <summary>1 once the tool card has said that every tool is out (it says so only once).</summary>
    public static readonly string AllToolsUnlockedShown = "AllToolsUnlockedShown";

    /// <summary>The store of the running world.</summary>
    public static Store Store => World.Current.Store;

    /// <summary>Writes the first-run values unless a "Version" of 1 or more says they are there already.</summary>
    public static void InitializePlayerPrefs(UpgradeVariable[]? upgrades, FloatVariable? totalCurrencyVaraible, MachinesData[]? machinesData)
    {
        var store = Store;
        if (store.GetFloat(Version, 0) >= 1) return;

        store.SetFloat(TotalCurrency, totalCurrencyVaraible?.Value ?? 0);
        store.SetFloat(SessionCurrency, 0);
        store.SetFloat(HighscoreZPos, 0);
        store.SetInt(Level, 1);
        store.SetInt(ToolLevel, 0);
        store.SetInt(SignLevel, -1);
        store.SetString(Vibration, Enabled);
        store.SetString(Sound, Enabled);
        store.SetInt(HighestScore, 0);
        if (upgrades != null)
            for (int i = 0; i < upgrades.Length; i++)
            {
                var u = upgrades[i];
                if (u == null) continue;
                store.SetInt(u.UpgradeName + Level, 1);
                store.SetFloat(u.UpgradeName + Amount, u.InitialValue);
            }
        if (machinesData != null)
            for (int i = 0; i < machinesData.Length; i++)
                if (machinesData[i] != null) store.SetString(machinesData[i].MachineName, "");
        SetBool(AppTrackingTransparencyShown, false);
        store.SetFloat(Version, 1);
        store.Save();
    }

    /// <summary>The saved level number, 1 when none is saved.</summary>
    public static int StoredLevel => Store.GetInt(Level, 1);

    // ---------------------------------------------------------------- booleans

    public static bool GetBool(string key, bool defaultValue = false) =>
        Store.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    // ---------------------------------------------------------------- 2D vectors

    public static Vector2 GetVector2(string key, Vector2 defaultValue = default)
    {
        var store = Store;
        if (!store.HasKey(key)) return defaultValue;
        return DecodeVector2(store.GetString(key, ""));
    }

    public static void SetVector2(string key, Vector2 value) => Store.SetString(key, EncodeVector2(value));

    /// <summary>Base64 of a 9-byte block: tag 0 (float array), then x and y as little-endian singles.</summary>
    public static string EncodeVector2(Vector2 value)
    {
        Span<byte> block = stackalloc byte[9];
        block[0] = 0;
        BinaryPrimitives.WriteSingleLittleEndian(block.Slice(1, 4), value.X);
        BinaryPrimitives.WriteSingleLittleEndian(block.Slice(5, 4), value.Y);
        return Convert.ToBase64String(block);
    }

    /// <summary>Reads the first two floats of a tagged block; anything else (bad text, wrong tag,
    /// a ragged or short block) reads as (0, 0).</summary>
    public static Vector2 DecodeVector2(string text)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        byte[] block;
        try { block = Convert.FromBase64String(text); }
        catch (FormatException) { return Vector2.Zero; }
        if (block.Length < 9 || (block.Length - 1) % 4 != 0 || block[0] != 0) return Vector2.Zero;
        return new Vector2(
            BinaryPrimitives.ReadSingleLittleEndian(block.AsSpan(1, 4)),
            BinaryPrimitives.ReadSingleLittleEndian(block.AsSpan(5, 4)));
    }
}

/// <summary>
/// The studio's account handle in the profile link. Set by the environment variable
/// GLOWLINE_STUDIO_HANDLE; a handle that is not a plain account name is refused so the link
/// cannot be turned into something else.
/// </summary>
public static class StudioHandle
{
    public const string Variable = "GLOWLINE_STUDIO_HANDLE";
    public const string Default = "glowlinegame";
    public const int MaxLength = 30;

    public static string Resolve() => Validate(Environment.GetEnvironmentVariable(Variable));

    public static string Validate(string? handle)
    {
        if (string.IsNullOrEmpty(handle)) return Default;
        if (handle.Length > MaxLength) return Refuse(handle, $"longer than {MaxLength} characters");
        for (int i = 0; i < handle.Length; i++)
        {
            char c = handle[i];
            bool ok = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '.' or '_';
            if (!ok) return Refuse(handle, $"character '{c}' is not allowed (letters, digits, '.' and '_' only)");
        }
        return handle;
    }

    private static string Refuse(string handle, string reason)
    {
        Log.Error($"{Variable} '{handle}' refused: {reason}; using '{Default}'.");
        return Default;
    }
}
