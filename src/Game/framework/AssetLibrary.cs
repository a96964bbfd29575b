using System.Text.Json;
using Glowline.Engine;
using Glowline.Engine.Audio;

namespace Glowline.Game.Framework;

/// <summary>
/// Every tunable asset of the game, read from the JSON files of one data directory.
///
/// A file maps asset names to objects with a "type" (the asset class name) and one entry per public
/// field of that class, named exactly like the field:
/// <code>
/// { "StartingMoney": { "type": "FloatVariable", "Id": 2, "Value": 250 } }
/// </code>
/// Bad data never stops the game: an unreadable file, an unknown type, a missing, unknown or mistyped
/// field is reported with the file, asset and field named, and the field keeps its code default.
/// Audio clip fields take clip names from the audio library.
/// </summary>
public sealed partial class AssetLibrary
{
    public const string DataFolder = "data";

    private static AudioLibrary? _defaultClips;

    private readonly Dictionary<string, TunableAsset> _byName = new(StringComparer.Ordinal);
    private readonly List<TunableAsset> _all = new();
    private readonly Func<string, AudioClip?> _clips;

    private AssetLibrary(string directory, Func<string, AudioClip?> clips)
    {
        Directory = directory;
        _clips = clips;
    }

    public string Directory { get; }

    /// <summary>Every asset in load order (files by path, assets in file order).</summary>
    public IReadOnlyList<TunableAsset> All => _all;

    /// <summary>Where <see cref="Shared"/> reads from: the data folder next to the game's binaries.</summary>
    public static string DefaultDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, DataFolder);

    /// <summary>The running world's library, loaded on first use and shared by every scene of that world.
    /// Values edited at run time (the developer page, level set-up) stay inside that world.</summary>
    public static AssetLibrary Shared
    {
        get
        {
            var held = World.Ambient<Held>();
            return held.Library ??= LoadShared();
        }
    }

    private sealed class Held { public AssetLibrary? Library; }

    /// <summary>Reads every *.json file of <paramref name="directory"/> and its subfolders (one per mode, say).</summary>
    public static AssetLibrary Load(string directory, Func<string, AudioClip?>? clips = null)
    {
        var library = new AssetLibrary(directory, clips ?? DefaultClip);
        if (!System.IO.Directory.Exists(directory))
        {
            Log.Error($"Data directory '{directory}' does not exist; every tunable value uses its default.");
            return library;
        }
        var files = System.IO.Directory.GetFiles(directory, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files) library.LoadFile(file, Path.GetRelativePath(directory, file));
        Log.Info($"Loaded {library._all.Count} data assets from {files.Length} files in '{directory}'");
        return library;
    }

    /// <summary>Reads assets from JSON text (tests, tools); <paramref name="fileName"/> names it in messages.</summary>
    public static AssetLibrary FromText(string fileName, string json, Func<string, AudioClip?>? clips = null)
    {
        var library = new AssetLibrary("", clips ?? DefaultClip);
        library.LoadText(fileName, json);
        return library;
    }

    /// <summary>The asset called <paramref name="name"/>. A missing or mistyped one is reported once and
    /// replaced by a default asset that every later caller shares.</summary>
    public T Get<T>(string name) where T : TunableAsset, new()
    {
        if (_byName.TryGetValue(name, out var found))
        {
            if (found is T typed) return typed;
            Log.Error($"Data asset '{name}' is a {found.GetType().Name}, not a {typeof(T).Name}; using defaults.");
        }
        else Log.Error($"Data asset '{name}' ({typeof(T).Name}) is in none of the data files in '{Directory}'; using defaults.");
        var stand = new T { Name = name };
        stand.OnLoaded();
        _byName[name] = stand;
        return stand;
    }

    public bool TryGet<T>(string name, out T asset) where T : TunableAsset
    {
        if (_byName.TryGetValue(name, out var found) && found is T typed) { asset = typed; return true; }
        asset = null!;
        return false;
    }

    /// <summary>Assets of one kind, in load order.</summary>
    public void GetAll<T>(List<T> results) where T : TunableAsset
    {
        for (int i = 0; i < _all.Count; i++)
            if (_all[i] is T t) results.Add(t);
    }

    // ---------------------------------------------------------------- reading

    private static AudioClip? DefaultClip(string name) => (_defaultClips ??= AudioLibrary.CreateDefault()).Get(name);

    private void LoadFile(string path, string shownName)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Data file '{path}' cannot be read ({e.Message}); its assets use their defaults.");
            return;
        }
        LoadText(shownName, text);
    }

    private void LoadText(string file, string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            Log.Error($"Data file '{file}' is not valid JSON ({e.Message}); its assets use their defaults.");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Data file '{file}' must hold an object of named assets; its assets use their defaults.");
                return;
            }
            foreach (var entry in doc.RootElement.EnumerateObject()) LoadAsset(file, entry.Name, entry.Value);
        }
    }

    private void LoadAsset(string file, string name, JsonElement body)
    {
        if (body.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{file}: asset '{name}' must be an object with a \"type\"; skipped.");
            return;
        }
        if (!body.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
        {
            Log.Error($"{file}: asset '{name}' has no \"type\"; skipped.");
            return;
        }
        var typeName = typeEl.GetString()!;
        if (!AssetTypes.TryGet(typeName, out var type))
        {
            Log.Error($"{file}: asset '{name}' has unknown type '{typeName}'; skipped.");
            return;
        }
        if (_byName.TryGetValue(name, out var earlier))
        {
            Log.Error($"{file}: asset '{name}' is already defined in '{earlier.SourceFile}'; the first one is kept.");
            return;
        }

        var asset = type.Create();
        asset.Name = name;
        asset.SourceFile = file;
        var fields = type.Fields;
        foreach (var f in fields)
        {
            if (!body.TryGetProperty(f.Name, out var value))
            {
                Log.Error($"{file}: asset '{name}' lacks field '{f.Name}'; using {Describe(f.GetValue(asset))}.");
                continue;
            }
            if (TryConvert(value, f, f.FieldType, out var converted, out var problem)) f.SetValue(asset, converted);
            else Log.Error($"{file}: asset '{name}' field '{f.Name}': {problem}; using {Describe(f.GetValue(asset))}.");
        }
        ReadEditing(file, asset, body);
        foreach (var p in body.EnumerateObject())
        {
            if (p.Name is "type" or RangesKey or RowsKey or LevelStartKey) continue;
            bool known = false;
            foreach (var f in fields) if (f.Name == p.Name) { known = true; break; }
            if (!known) Log.Error($"{file}: asset '{name}' has unknown field '{p.Name}' (a {typeName} has no such field); ignored.");
        }
        asset.OnLoaded();
        RememberShipped(asset);
        _byName[name] = asset;
        _all.Add(asset);
    }

    internal static DataField[] FieldsOf(Type type) => AssetTypes.FieldsOf(type);

    private static string Describe(object? value) => value switch
    {
        null => "nothing",
        string s => $"\"{s}\"",
        System.Collections.ICollection c => c.Count == 0 ? "an empty list" : $"{c.Count} default entries",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "its default",
    };

    /// <summary>Reads <paramref name="v"/> as a value of <paramref name="t"/>: the field's own type or,
    /// inside a list, its entry type, with <paramref name="f"/> saying how to build lists and enums.</summary>
    private bool TryConvert(JsonElement v, DataField f, Type t, out object? result, out string problem)
    {
        result = null;
        problem = "";
        if (t == typeof(float))
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var x) && float.IsFinite(x)) { result = x; return true; }
            problem = $"expected a number, found {Show(v)}"; return false;
        }
        if (t == typeof(int))
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) { result = i; return true; }
            problem = $"expected a whole number, found {Show(v)}"; return false;
        }
        if (t == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) { result = v.GetBoolean(); return true; }
            problem = $"expected true or false, found {Show(v)}"; return false;
        }
        if (t == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.String) { result = v.GetString(); return true; }
            problem = $"expected text, found {Show(v)}"; return false;
        }
        if (t.IsEnum)
        {
            if (v.ValueKind == JsonValueKind.String && f.TryEnum(t, v.GetString(), out var e)) { result = e; return true; }
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && f.TryEnum(t, n, out var numbered)) { result = numbered; return true; }
            problem = $"expected one of {string.Join(", ", f.EnumNames ?? Array.Empty<string>())}, found {Show(v)}"; return false;
        }
        if (t == typeof(AudioClip))
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                var clip = _clips(v.GetString()!);
                if (clip != null) { result = clip; return true; }
                problem = $"no sound named '{v.GetString()}'"; return false;
            }
            problem = $"expected a sound name, found {Show(v)}"; return false;
        }
        if (t == typeof(NamedNumber))
        {
            if (v.ValueKind == JsonValueKind.Object
                && v.TryGetProperty("Key", out var k) && k.ValueKind == JsonValueKind.String
                && v.TryGetProperty("Value", out var n) && n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out var num))
            { result = new NamedNumber { Key = k.GetString()!, Value = num }; return true; }
            problem = $"expected {{ \"Key\": text, \"Value\": whole number }}, found {Show(v)}"; return false;
        }
        Type? element = t == f.FieldType ? f.Element : null;
        if (element != null)
        {
            if (v.ValueKind != JsonValueKind.Array) { problem = $"expected a list, found {Show(v)}"; return false; }
            var items = new List<object?>();
            int index = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (!TryConvert(item, f, element, out var converted, out var inner)) { problem = $"entry {index}: {inner}"; return false; }
                items.Add(converted);
                index++;
            }
            if (f.NewArray != null)
            {
                var array = f.NewArray(items.Count);
                for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                result = array;
            }
            else
            {
                var list = f.NewList!();
                foreach (var item in items) list.Add(item);
                result = list;
            }
            return true;
        }
        problem = $"fields of type {t.Name} cannot be read from data files";
        return false;
    }

    private static string Show(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }
}
