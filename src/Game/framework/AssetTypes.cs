using Glowline.Engine.Audio;

namespace Glowline.Game.Framework;

/// <summary>
/// The asset classes a data file may name as its "type", with their public fields. Each assembly that
/// declares assets registers them when it loads, from code written at build time (src/Generators), so
/// reading and editing data files needs no reflection.
/// </summary>
public static class AssetTypes
{
    private static readonly Dictionary<string, AssetType> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, DataField[]> ByType = new();

    public static void Register<TAsset>(string name, Func<TAsset> create, DataField[] fields) where TAsset : TunableAsset
    {
        lock (ByName)
        {
            ByName[name] = new AssetType(name, create, fields);
            ByType[typeof(TAsset)] = fields;
        }
    }

    public static bool TryGet(string name, out AssetType type)
    {
        lock (ByName) return ByName.TryGetValue(name, out type!);
    }

    /// <summary>The public fields of an asset class, in declaration order; none for a class never registered.</summary>
    public static DataField[] FieldsOf(Type type)
    {
        lock (ByName) return ByType.TryGetValue(type, out var fields) ? fields : Array.Empty<DataField>();
    }
}

/// <summary>An asset class as data files see it: its name, how to make one and its fields.</summary>
public sealed record AssetType(string Name, Func<TunableAsset> Create, DataField[] Fields);

/// <summary>One public field of an asset class: its name and type, how to read and write it, and, for
/// lists, arrays and enums, what a reader needs to build a value.</summary>
public sealed class DataField
{
    private readonly Func<TunableAsset, object?> _get;
    private readonly Action<TunableAsset, object?> _set;

    private DataField(string name, Type type, Func<TunableAsset, object?> get, Action<TunableAsset, object?> set)
    {
        Name = name;
        FieldType = type;
        _get = get;
        _set = set;
    }

    public string Name { get; }
    public Type FieldType { get; }

    public object? GetValue(TunableAsset asset) => _get(asset);
    public void SetValue(TunableAsset asset, object? value) => _set(asset, value);

    /// <summary>The entry type of a list or array field, else null.</summary>
    public Type? Element { get; private init; }
    public Func<int, Array>? NewArray { get; private init; }
    public Func<System.Collections.IList>? NewList { get; private init; }

    /// <summary>The names of an enum field (or of a list's enum entries) and their values, in declaration order.</summary>
    public string[]? EnumNames { get; private init; }
    public int[]? EnumValues { get; private init; }

    /// <summary>The enum named <paramref name="text"/> as a value of <paramref name="type"/>, if it is one.</summary>
    public bool TryEnum(Type type, string? text, out object? value)
    {
        value = null;
        if (EnumNames == null || EnumValues == null || text == null) return false;
        int i = Array.IndexOf(EnumNames, text);
        if (i < 0) return false;
        value = Enum.ToObject(type, EnumValues[i]);
        return true;
    }

    public bool TryEnum(Type type, int number, out object? value)
    {
        value = null;
        if (EnumValues == null || Array.IndexOf(EnumValues, number) < 0) return false;
        value = Enum.ToObject(type, number);
        return true;
    }

    public static DataField Of<TAsset, TValue>(string name, Func<TAsset, TValue> get, Action<TAsset, TValue> set,
        Func<int, Array>? newArray = null, Func<System.Collections.IList>? newList = null, Type? element = null,
        string[]? enumNames = null, int[]? enumValues = null) where TAsset : TunableAsset =>
        new(name, typeof(TValue), a => get((TAsset)a), (a, v) => set((TAsset)a, (TValue)v!))
        {
            NewArray = newArray,
            NewList = newList,
            Element = element,
            EnumNames = enumNames,
            EnumValues = enumValues,
        };
}
