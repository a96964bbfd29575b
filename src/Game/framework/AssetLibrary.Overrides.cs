using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glowline.Engine;
using Glowline.Engine.Audio;
using Glowline.Engine.Storage;

namespace Glowline.Game.Framework;

/// <summary>
/// Editing metadata and the override file. A data file may say how the developer page edits an asset
/// (see <see cref="AssetEditing"/>). The override file, in the player's data directory, holds the values
/// a developer exported from the page, by asset and field, in the data files' own form:
/// <code>
/// { "IdlePlayerSpeed": { "Value": 8 } }
/// </code>
/// It is read over the shipped values at start, so tuning survives a restart without editing the
/// shipped files; a field that no longer exists or does not read is reported and skipped.
/// </summary>
public sealed partial class AssetLibrary
{
    public const string OverrideFileName = "data-overrides.json";
    private const string RangesKey = "ranges";
    private const string RowsKey = "rows";
    private const string LevelStartKey = "appliesAtLevelStart";

    // Each asset's shipped values, as data-file JSON per field, for export and revert.
    private readonly Dictionary<TunableAsset, Dictionary<string, string>> _shipped = new();
    private readonly Dictionary<TunableAsset, HashSet<string>> _overridden = new();

    /// <summary>The override file the shared library reads at start and the page exports to; null: none.</summary>
    public static string? DefaultOverridePath { get; set; }

    /// <summary>This library's override file, or null when it has none.</summary>
    public string? OverridePath { get; set; }

    private static AssetLibrary LoadShared()
    {
        var library = Load(DefaultDirectory);
        if (DefaultOverridePath != null) library.ApplyOverrides(DefaultOverridePath);
        return library;
    }

    /// <summary>Whether <paramref name="field"/> of <paramref name="asset"/> holds a value from the override file.</summary>
    public bool IsOverridden(TunableAsset asset, string field) => _overridden.TryGetValue(asset, out var set) && set.Contains(field);

    public bool IsOverridden(TunableAsset asset) => _overridden.TryGetValue(asset, out var set) && set.Count > 0;

    /// <summary>Reads the override file at <paramref name="path"/> over the loaded values; a missing file is no override.</summary>
    public void ApplyOverrides(string path)
    {
        OverridePath = path;
        if (!File.Exists(path)) return;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"Override file '{path}' cannot be read ({e.Message}); the shipped values stand.");
            return;
        }
        int applied = 0;
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Override file '{path}' must hold an object of named assets; the shipped values stand.");
                return;
            }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (!_byName.TryGetValue(entry.Name, out var asset) || entry.Value.ValueKind != JsonValueKind.Object)
                {
                    Log.Error($"Override file: '{entry.Name}' is not an asset of the data files; skipped.");
                    continue;
                }
                foreach (var p in entry.Value.EnumerateObject())
                {
                    var field = FieldNamed(asset, p.Name);
                    if (field == null) { Log.Error($"Override file: asset '{entry.Name}' has no field '{p.Name}'; skipped."); continue; }
                    if (!TryConvert(p.Value, field, field.FieldType, out var value, out var problem)) { Log.Error($"Override file: asset '{entry.Name}' field '{p.Name}': {problem}; skipped."); continue; }
                    if (!InRange(asset, p.Name, value, out problem)) { Log.Error($"Override file: asset '{entry.Name}' field '{p.Name}': {problem}; skipped."); continue; }
                    field.SetValue(asset, value);
                    Overridden(asset).Add(p.Name);
                    applied++;
                }
                asset.OnLoaded();
            }
        }
        Log.Info($"Applied {applied} overridden values from '{path}'");
    }

    /// <summary>
    /// Writes every value that differs from the shipped data into the override file (crash-safe), so it
    /// is read again at the next start. Returns false, with the reason, when there is no file to write.
    /// </summary>
    public bool ExportOverrides(out string message)
    {
        if (OverridePath == null) { message = "This game has no override file."; return false; }
        var root = new JsonObject();
        int count = 0;
        _overridden.Clear();
        for (int i = 0; i < _all.Count; i++)
        {
            var asset = _all[i];
            JsonObject? fields = null;
            foreach (var f in FieldsOf(asset.GetType()))
            {
                var now = Json(f.GetValue(asset));
                if (!_shipped.TryGetValue(asset, out var shipped) || !shipped.TryGetValue(f.Name, out var was) || was == now) continue;
                fields ??= new JsonObject();
                fields[f.Name] = JsonNode.Parse(now);
                Overridden(asset).Add(f.Name);
                count++;
            }
            if (fields != null) root[asset.Name] = fields;
        }
        if (!Write(root, out message)) return false;
        message = count == 0 ? "Nothing differs from the shipped data; the override file is empty." : $"Exported {count} values; they load at every start.";
        return true;
    }

    /// <summary>Puts <paramref name="asset"/>'s shipped values back and takes it out of the override file.</summary>
    public bool Revert(TunableAsset asset, out string message)
    {
        if (_shipped.TryGetValue(asset, out var shipped))
            foreach (var f in FieldsOf(asset.GetType()))
            {
                if (!shipped.TryGetValue(f.Name, out var json)) continue;
                using var doc = JsonDocument.Parse(json);
                if (TryConvert(doc.RootElement, f, f.FieldType, out var value, out _)) f.SetValue(asset, value);
            }
        asset.OnLoaded();
        _overridden.Remove(asset);
        message = $"{asset.Name} is back to its shipped values.";
        if (OverridePath == null || !File.Exists(OverridePath)) return true;
        JsonObject root;
        try { root = JsonNode.Parse(File.ReadAllText(OverridePath)) as JsonObject ?? new JsonObject(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { root = new JsonObject(); }
        root.Remove(asset.Name);
        if (!Write(root, out message)) return false;
        message = $"{asset.Name} is back to its shipped values.";
        return true;
    }

    /// <summary>Whether <paramref name="value"/> suits the range the data file gives <paramref name="field"/> (each entry of a list).</summary>
    internal static bool InRange(TunableAsset asset, string field, object? value, out string problem)
    {
        problem = "";
        if (!asset.Editing.TryGetRange(field, out var range)) return true;
        switch (value)
        {
            case float f when !range.Contains(f):
            case int n when !range.Contains(n):
                problem = $"{Text(value)} is outside {Text(range.Min)} to {Text(range.Max)}";
                return false;
            case System.Collections.IEnumerable list and not string:
                foreach (var item in list)
                    if (!InRange(asset, field, item, out problem)) return false;
                return true;
            default:
                return true;
        }
    }

    private bool Write(JsonObject root, out string message)
    {
        try
        {
            var bytes = Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            var dir = Path.GetDirectoryName(OverridePath);
            if (!string.IsNullOrEmpty(dir)) System.IO.Directory.CreateDirectory(dir);
            SafeFile.Write(OverridePath!, bytes);
            message = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"The override file cannot be written ({e.Message}).";
            Log.Error($"Override file '{OverridePath}' cannot be written: {e.Message}");
            return false;
        }
    }

    private HashSet<string> Overridden(TunableAsset asset)
    {
        if (!_overridden.TryGetValue(asset, out var set)) _overridden[asset] = set = new HashSet<string>(StringComparer.Ordinal);
        return set;
    }

    private void RememberShipped(TunableAsset asset)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in FieldsOf(asset.GetType())) values[f.Name] = Json(f.GetValue(asset));
        _shipped[asset] = values;
    }

    // Ranges that hold for every asset of a type unless its data file gives its own.
    private static readonly FieldRange Prices = new(0, 1_000_000);
    private static readonly (string Field, FieldRange Range)[] AnyAssetRanges = { ("Id", new FieldRange(0, 9999)) };
    private static readonly Dictionary<Type, (string Field, FieldRange Range)[]> TypeRanges = new()
    {
        [typeof(UpgradeVariable)] = new[]
        {
            ("UpgradeMaxLevel", new FieldRange(-1, 1000)), ("InitialPrice", Prices), ("InitialValue", new FieldRange(0, 1000)),
            ("valueIncreasePerLevel", new FieldRange(0, 1000)), ("upgradePrices", Prices), ("increasePerLevel", Prices), ("increaseOfIncrease", Prices),
        },
        [typeof(SimpleAudioEvent)] = new[] { ("volume", new FieldRange(0, 1)), ("pitch", new FieldRange(0.25f, 3)) },
        [typeof(PitchAudioEvent)] = new[]
        {
            ("volume", new FieldRange(0, 1)), ("startPitch", new FieldRange(0.25f, 3)), ("endPitch", new FieldRange(0.25f, 3)),
            ("pitchIncrease", new FieldRange(0, 1)), ("pitchDuration", new FieldRange(0.05f, 10)),
        },
    };

    private static void ReadEditing(string file, TunableAsset asset, JsonElement body)
    {
        var editing = new AssetEditing();
        foreach (var (field, range) in AnyAssetRanges) editing.Ranges[field] = range;
        if (TypeRanges.TryGetValue(asset.GetType(), out var typed))
            foreach (var (field, range) in typed) editing.Ranges[field] = range;
        bool any = editing.Ranges.Count > 0;
        if (body.TryGetProperty(RangesKey, out var ranges))
        {
            any = true;
            if (ranges.ValueKind == JsonValueKind.Object)
                foreach (var r in ranges.EnumerateObject())
                {
                    if (r.Value.ValueKind == JsonValueKind.Array && r.Value.GetArrayLength() == 2
                        && r.Value[0].TryGetSingle(out var min) && r.Value[1].TryGetSingle(out var max) && min <= max)
                        editing.Ranges[r.Name] = new FieldRange(min, max);
                    else Log.Error($"{file}: asset '{asset.Name}' range of '{r.Name}' must be [lowest, highest]; no range.");
                }
            else Log.Error($"{file}: asset '{asset.Name}' \"{RangesKey}\" must map fields to [lowest, highest]; no ranges.");
        }
        if (body.TryGetProperty(RowsKey, out var rows))
        {
            any = true;
            if (rows.ValueKind == JsonValueKind.Array)
                foreach (var r in rows.EnumerateArray()) editing.RowNames.Add(r.ValueKind == JsonValueKind.String ? r.GetString()! : r.GetRawText());
            else Log.Error($"{file}: asset '{asset.Name}' \"{RowsKey}\" must be a list of names; ignored.");
        }
        if (body.TryGetProperty(LevelStartKey, out var levelStart))
        {
            any = true;
            editing.AppliesAtLevelStart = levelStart.ValueKind == JsonValueKind.True;
        }
        if (any) asset.Editing = editing;
    }

    /// <summary>A field value in the data files' form: numbers, text, true/false, sound names, lists of them.</summary>
    private static string Json(object? value)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer)) WriteValue(w, value);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case float f: w.WriteNumberValue(f); break;
            case int n: w.WriteNumberValue(n); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case AudioClip clip: w.WriteStringValue(clip.Name); break;
            case NamedNumber pair:
                w.WriteStartObject();
                w.WriteString("Key", pair.Key);
                w.WriteNumber("Value", pair.Value);
                w.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private static string Text(object? v) => Convert.ToString(v, Neutral) ?? "";
}
