namespace Glowline.Game.Framework;

/// <summary>The values a developer may give one field: from <see cref="Min"/> to <see cref="Max"/>, both included.</summary>
public readonly record struct FieldRange(float Min, float Max)
{
    public bool Contains(float value) => value >= Min && value <= Max;
}

/// <summary>
/// How the developer page edits one asset, as its data file says next to the values:
/// <code>
/// "ranges": { "Value": [1, 12] },          // per field; a list's range holds for each entry
/// "rows": ["Hut wood", "Well stone"],      // names of a list's entries on the form
/// "appliesAtLevelStart": true              // read when a level is built, so an edit waits for the next one
/// </code>
/// </summary>
public sealed class AssetEditing
{
    public static readonly AssetEditing None = new();

    public Dictionary<string, FieldRange> Ranges { get; } = new(StringComparer.Ordinal);
    public List<string> RowNames { get; } = new();
    public bool AppliesAtLevelStart { get; set; }

    public bool TryGetRange(string field, out FieldRange range) => Ranges.TryGetValue(field, out range);

    /// <summary>The form's name for entry <paramref name="index"/> of a list, or <paramref name="fallback"/>.</summary>
    public string RowName(int index, string fallback) => index < RowNames.Count ? RowNames[index] : fallback;
}

/// <summary>What one field of a data asset holds, as the developer page edits it.</summary>
public enum FieldKind
{
    Integer,
    Decimal,
    Text,
    /// <summary>True or false, typed as 1 or 0.</summary>
    Flag,
    /// <summary>One name of a fixed set (the field's enumeration).</summary>
    Choice,
}

/// <summary>
/// One editable field of an asset, or one entry of a list field: its data-file name, the entry's
/// index (-1 for a plain field) and what it holds.
/// </summary>
public readonly record struct AssetField(string Name, int Index, FieldKind Kind);
