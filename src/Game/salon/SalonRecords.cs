using System.Globalization;
using Glowline.Engine;

namespace Glowline.Game.Salon;

/// <summary>
/// A machine's saved state: treatment, customer, whether the face is painted and under which save
/// name, and how many level ends it has been saved at. Stored as five comma-separated fields, for
/// example "0,2,False,,1"; the empty string means nothing is saved.
/// </summary>
public readonly record struct MachineRecord(MachineController.Type Type, int Customer, bool Painted, string SaveName, int PlayedCount)
{
    public const int FieldCount = 5;

    public string Compose() =>
        ((int)Type).ToString(CultureInfo.InvariantCulture) + "," +
        Customer.ToString(CultureInfo.InvariantCulture) + "," +
        (Painted ? "True" : "False") + "," +
        SaveName + "," +
        PlayedCount.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored record. False for "" (nothing saved, <paramref name="problem"/> empty) and for a
    /// record that cannot be trusted (<paramref name="problem"/> says why): a wrong number of fields, a
    /// number that does not read, or a treatment that does not exist. A half-read record would bring
    /// back the wrong customer, so the caller starts the machine fresh instead.
    /// </summary>
    public static bool TryParse(string text, out MachineRecord record, out string problem)
    {
        record = default;
        problem = "";
        if (string.IsNullOrEmpty(text)) return false;
        var fields = text.Split(',');
        if (fields.Length != FieldCount)
        {
            problem = $"has {fields.Length} fields where {FieldCount} were expected";
            return false;
        }
        if (!ReadInt(fields[0], out int type) || type < 0 || type > (int)MachineController.Type.oilApplying)
        {
            problem = $"names treatment '{fields[0]}', which does not exist";
            return false;
        }
        if (!ReadInt(fields[1], out int customer) || customer < 0)
        {
            problem = $"names customer '{fields[1]}', which is not a customer number";
            return false;
        }
        if (!ReadInt(fields[4], out int count) || count < 0)
        {
            problem = $"has a save count of '{fields[4]}', which is not a count";
            return false;
        }
        bool painted = fields[2] == "True";
        if (!painted && fields[2] != "False")
        {
            problem = $"has a painted flag of '{fields[2]}' (True or False expected)";
            return false;
        }
        record = new MachineRecord((MachineController.Type)type, customer, painted, fields[3], count);
        return true;
    }

    private static bool ReadInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}

/// <summary>
/// The lists of treated hairs or pimples: each unit's position among its siblings followed by a
/// comma, in the order of treatment ("3,5,7,").
/// </summary>
public static class TreatedParts
{
    public static string Append(string list, int unitIndex) =>
        list + unitIndex.ToString(CultureInfo.InvariantCulture) + ",";

    /// <summary>Appends a unit to a list kept as characters, which grows without copying what is already there.</summary>
    public static void Append(List<char> list, int unitIndex)
    {
        Span<char> digits = stackalloc char[11];
        unitIndex.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        for (int i = 0; i < written; i++) list.Add(digits[i]);
        list.Add(',');
    }

    public static string Text(List<char> list) =>
        list.Count == 0 ? "" : new string(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));

    public static void Set(List<char> list, string text)
    {
        list.Clear();
        for (int i = 0; i < text.Length; i++) list.Add(text[i]);
    }

    /// <summary>
    /// Adds the unit positions of <paramref name="list"/> to <paramref name="into"/>. Empty elements
    /// (the one after the last comma) are skipped; an element that is not a unit position of a face
    /// with <paramref name="unitCount"/> units is reported under <paramref name="key"/> and skipped.
    /// </summary>
    public static void Parse(string list, int unitCount, string key, List<int> into)
    {
        if (string.IsNullOrEmpty(list)) return;
        int start = 0;
        for (int i = 0; i <= list.Length; i++)
        {
            if (i < list.Length && list[i] != ',') continue;
            var element = list.AsSpan(start, i - start);
            start = i + 1;
            if (element.IsEmpty) continue;
            if (!int.TryParse(element, NumberStyles.None, CultureInfo.InvariantCulture, out int unit) || unit >= unitCount)
            {
                Log.Error($"Treated-part list '{key}' holds '{element.ToString()}', which is not one of the {unitCount} units of its face; skipped.");
                continue;
            }
            into.Add(unit);
        }
    }
}

/// <summary>The rules of the salon that are plain arithmetic, kept apart so they read and test on their own.</summary>
public static class SalonRules
{
    /// <summary>Units of the first level bar; every tool level adds as many again.</summary>
    public const int FirstBarUnits = 2;
    /// <summary>Seconds between two paint payouts.</summary>
    public const float PaintTick = 1.2f;
    /// <summary>The first payout of a machine comes this long into its first painted treatment.</summary>
    public const float FirstPaintTick = 3f;

    /// <summary>The painted-texture save name, e.g. maskApplying125-31 for machine 1, customer 2, level 5, random -3.</summary>
    public static string PaintSaveName(MachineController.Type type, int machine, int customer, int level, int random)
    {
        var c = CultureInfo.InvariantCulture;
        return type.ToString() + machine.ToString(c) + customer.ToString(c) + level.ToString(c) + random.ToString(c) + machine.ToString(c);
    }

    /// <summary>Rows of a wall segment with <paramref name="childCount"/> children (its new-tool part, then obstacles in threes).</summary>
    public static int RowsOf(int childCount) => Math.Max(0, childCount - 1) / 3;

    /// <summary>The row an obstacle at sibling position <paramref name="s"/> (from 1) belongs to, after <paramref name="rowsBefore"/> rows.</summary>
    public static int RowReached(int rowsBefore, int s) => rowsBefore + (s + 2) / 3;

    /// <summary>Multiplier steps still missing before the next tool: the rows up to the new-tool part, plus the part itself.</summary>
    public static int ToolUpgradeDistance(int total, int row) => ((total - 1) / 3 - row) * 10 + 10;

    /// <summary>Steering sensitivity at a machine whose tool level index is <paramref name="toolIndex"/>.</summary>
    public static float SlideMultiplier(int toolIndex) => MathF.Min(0.2f + 0.15f * toolIndex, 1);

    /// <summary>
    /// Which result text a treatment earns: 0 below half, 1 below 95 %, 2 from 95 %. On a mask-removing
    /// machine the counter measures the mask left, so the share removed is 100 minus it. A share that is
    /// not a number counts as nothing done; one above 100 (a counter that overshoots) as the best result.
    /// </summary>
    public static int Grade(float percentage, MachineController.Type type)
    {
        float v = type == MachineController.Type.maskRemoving ? 100 - percentage : percentage;
        if (float.IsNaN(v) || v < 50) return 0;
        return v < 95 ? 1 : 2;
    }

    /// <summary>Joins the decimal digits of a coverage text into one number ("45%" gives 45, "12.5 %" gives 125); false when it has none.</summary>
    public static bool ReadDigits(string text, out float value)
    {
        value = 0;
        bool any = false;
        double v = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch < '0' || ch > '9') continue;
            any = true;
            v = v * 10 + (ch - '0');
        }
        if (any) value = (float)v;
        return any;
    }

    /// <summary>Treated share, 0 for a face with no counted units.</summary>
    public static float Share(float treated, float total) => total > 0 ? treated / total : 0;

    /// <summary>The treated share as the machine's text shows it: the whole-number percent and " %".</summary>
    public static string PercentText(float treated, float total)
    {
        int percent = (int)(total > 0 ? treated * 100 / total : 0);
        if (percent < 0 || percent >= PercentTexts.Length) return percent.ToString(CultureInfo.InvariantCulture) + " %";
        // The share changes with every unit treated: each text is made once.
        return PercentTexts[percent] ??= percent.ToString(CultureInfo.InvariantCulture) + " %";
    }

    private static readonly string?[] PercentTexts = new string?[101];
}
