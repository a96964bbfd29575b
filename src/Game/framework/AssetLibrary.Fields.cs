using System.Globalization;

namespace Glowline.Game.Framework;

/// <summary>
/// Field-by-field access to an asset in the data files' terms, for the developer page's form on asset
/// types it has no fixed rows for (sounds, machine slots, a mode's tuning records): the same fields
/// the loader reads, shown and written as text. Sound clips and nested records are not offered.
/// </summary>
public sealed partial class AssetLibrary
{
    private static readonly CultureInfo Neutral = CultureInfo.InvariantCulture;

    /// <summary>The editable fields of <paramref name="asset"/>, a list's entries one by one.</summary>
    public static void DescribeFields(TunableAsset asset, List<AssetField> fields)
    {
        foreach (var f in FieldsOf(asset.GetType()))
        {
            var kind = KindOf(f.FieldType);
            if (kind.HasValue)
            {
                fields.Add(new AssetField(f.Name, -1, kind.Value));
                continue;
            }
            var element = f.Element;
            if (element == null || KindOf(element) is not { } elementKind) continue;
            int count = f.GetValue(asset) is System.Collections.ICollection c ? c.Count : 0;
            for (int i = 0; i < count; i++) fields.Add(new AssetField(f.Name, i, elementKind));
        }
    }

    /// <summary>The field's value now, as the form shows it.</summary>
    public static string FieldText(TunableAsset asset, AssetField field)
    {
        var f = FieldNamed(asset, field.Name);
        if (f == null) return "";
        object? value = f.GetValue(asset);
        if (field.Index >= 0) value = value is System.Collections.IList list && field.Index < list.Count ? list[field.Index] : null;
        return value switch
        {
            bool b => b ? "1" : "0",
            float x => x.ToString(Neutral),
            int n => n.ToString(Neutral),
            null => "",
            _ => Convert.ToString(value, Neutral) ?? "",
        };
    }

    /// <summary>Reads <paramref name="text"/> as the field's kind and range; null when it fits, else why not.</summary>
    public static string? CheckField(TunableAsset asset, AssetField field, string text) =>
        TryRead(asset, field, text, out _, out var problem) ? null : problem;

    /// <summary>Writes <paramref name="text"/> into the field when it reads and fits; false (nothing written) otherwise.</summary>
    public static bool TryWriteField(TunableAsset asset, AssetField field, string text)
    {
        var f = FieldNamed(asset, field.Name);
        if (f == null || !TryRead(asset, field, text, out var value, out _)) return false;
        if (field.Index < 0) f.SetValue(asset, value);
        else if (f.GetValue(asset) is System.Collections.IList list && field.Index < list.Count) list[field.Index] = value;
        else return false;
        return true;
    }

    private static bool TryRead(TunableAsset asset, AssetField field, string text, out object? value, out string problem)
    {
        value = null;
        problem = "";
        var f = FieldNamed(asset, field.Name);
        var type = f == null ? null : field.Index < 0 ? f.FieldType : f.Element;
        if (type == null) { problem = $"there is no field '{field.Name}'"; return false; }
        switch (field.Kind)
        {
            case FieldKind.Integer:
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, Neutral, out var n)) { problem = $"\"{text}\" is not a whole number"; return false; }
                value = n;
                break;
            case FieldKind.Decimal:
                if (!float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, Neutral, out var x) || !float.IsFinite(x)) { problem = $"\"{text}\" is not a number"; return false; }
                value = x;
                break;
            case FieldKind.Flag:
                if (text is not ("0" or "1")) { problem = $"\"{text}\" is not 0 or 1"; return false; }
                value = text == "1";
                break;
            case FieldKind.Choice:
                if (!f!.TryEnum(type, text, out var e)) { problem = $"\"{text}\" is not one of {string.Join(", ", f.EnumNames ?? Array.Empty<string>())}"; return false; }
                value = e;
                break;
            default:
                value = text;
                break;
        }
        return InRange(asset, field.Name, value, out problem);
    }

    private static FieldKind? KindOf(Type t) =>
        t == typeof(int) ? FieldKind.Integer
        : t == typeof(float) ? FieldKind.Decimal
        : t == typeof(string) ? FieldKind.Text
        : t == typeof(bool) ? FieldKind.Flag
        : t.IsEnum ? FieldKind.Choice
        : null;

    private static DataField? FieldNamed(TunableAsset asset, string name)
    {
        foreach (var f in FieldsOf(asset.GetType())) if (f.Name == name) return f;
        return null;
    }
}
