using System.Globalization;
using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Framework;

namespace Glowline.Game.DevTools;

/// <summary>
/// The developer page's form: one labelled input row per editable field of one data asset. Saving writes
/// the typed values straight into the asset, which every holder shares, so the change shows at once and
/// lasts until the game quits. An empty row keeps its field. A row that does not read as a number refuses
/// the whole save with a message on the form, so no asset is left half-edited.
/// Numbers are written and read in the invariant format (a point for decimals), whatever the machine's locale.
/// </summary>
public sealed class SetVariables : Component
{
    /// <summary>What a row holds, which decides how its text is read back.</summary>
    public enum RowKind { Integer, Decimal, Text }

    public const string BoolPlaceholder = "0 or 1";

    /// <summary>One input row: child 0 is the input field (its child 0's child 0 the placeholder text),
    /// child 1 the row's label.</summary>
    public SceneObject inputAreaPrefab = null!;
    public Label nameText = null!;
    public SceneObject content = null!;
    public TunableAsset? privateVariable;
    public List<SceneObject> inputFields = new();
    /// <summary>Where a refused save is explained; empty otherwise.</summary>
    public Label? messageText;

    private readonly List<RowKind> _kinds = new();
    private readonly List<string> _labels = new();

    private static readonly CultureInfo Neutral = CultureInfo.InvariantCulture;

    // ---------------------------------------------------------------- filling

    public void Set(TunableAsset currentVariable)
    {
        privateVariable = currentVariable;
        nameText.Text = currentVariable?.Name ?? "";
        // Rows of an asset shown before are removed too, so a second open never stacks two forms.
        ClearAll();
        ShowMessage("");

        switch (currentVariable)
        {
            case IntListVariable v:
                Row("ID", RowKind.Integer, Text(v.Id));
                for (int i = 0; i < v.Value.Count; i++) Row("Value " + i, RowKind.Integer, Text(v.Value[i]));
                break;
            case FloatListVariable v:
                Row("ID", RowKind.Integer, Text(v.Id));
                for (int i = 0; i < v.Value.Count; i++) Row("Value " + i, RowKind.Decimal, Text(v.Value[i]));
                break;
            case BoolVariable v:
                Row("ID", RowKind.Integer, Text(v.Id));
                Row("Value", RowKind.Integer, "", BoolPlaceholder);
                break;
            case ClampVariable v:
                Row("ID", RowKind.Integer, Text(v.Id));
                Row("Max Value", RowKind.Decimal, Text(v.MaxValue));
                Row("Min Value", RowKind.Decimal, Text(v.MinValue));
                break;
            case FloatVariable v:
                Row("ID", RowKind.Integer, Text(v.Id));
                Row("Value", RowKind.Decimal, Text(v.Value));
                break;
            case IntVariable v:
                Row("ID", RowKind.Integer, Text(v.Id));
                Row("Value", RowKind.Integer, Text(v.Value));
                break;
            case StringVariable v:
                Row("ID", RowKind.Integer, Text(v.Id));
                Row("Value", RowKind.Text, v.Value);
                break;
            case UpgradeVariable v:
                Row("Name", RowKind.Text, v.UpgradeName);
                Row("Upgrade Max Level", RowKind.Integer, Text(v.UpgradeMaxLevel));
                Row("Initial Price", RowKind.Decimal, Text(v.InitialPrice));
                Row("Initial Value", RowKind.Decimal, Text(v.InitialValue));
                Row("Increase Per Level", RowKind.Decimal, Text(v.increasePerLevel));
                Row("Increase Of Increase", RowKind.Decimal, Text(v.increaseOfIncrease));
                for (int i = 0; i < v.upgradePrices.Length; i++) Row("Value " + i, RowKind.Decimal, Text(v.upgradePrices[i]));
                break;
        }
    }

    private void Row(string label, RowKind kind, string text, string? placeholder = null)
    {
        var row = World.Instantiate(inputAreaPrefab, content);
        var field = FieldOf(row);
        if (field != null)
        {
            if (kind == RowKind.Integer) field.ContentType = ContentType.IntegerNumber;
            else if (kind == RowKind.Decimal) field.ContentType = ContentType.DecimalNumber;
            field.Text = text;
            if (placeholder != null && PlaceholderOf(field) is { } hint) hint.Text = placeholder;
        }
        if (row.ChildCount > 1 && row.GetChild(1).GetComponent<Label>() is { } caption) caption.Text = label;
        inputFields.Add(row);
        _kinds.Add(kind);
        _labels.Add(label);
    }

    // ---------------------------------------------------------------- saving

    public void SaveVariables()
    {
        var asset = privateVariable;
        if (asset == null) { Close(); return; }
        // Every row is read before anything is written: one bad number leaves the asset as it was.
        if (!CheckRows(out var problem))
        {
            ShowMessage(problem + " Nothing was saved.");
            Log.Error($"Developer page: {asset.Name} not saved: {problem}");
            return;
        }

        switch (asset)
        {
            case IntListVariable v:
                ReadInt(0, ref v.Id);
                for (int k = 1; k < inputFields.Count && k - 1 < v.Value.Count; k++)
                    if (TryInt(k, out var n)) v.Value[k - 1] = n;
                break;
            case FloatListVariable v:
                ReadInt(0, ref v.Id);
                for (int k = 1; k < inputFields.Count && k - 1 < v.Value.Count; k++)
                    if (TryFloat(k, out var f)) v.Value[k - 1] = f;
                break;
            case BoolVariable v:
                ReadInt(0, ref v.Id);
                if (TryInt(1, out var b)) v.Value = b != 0;
                break;
            case ClampVariable v:
                ReadInt(0, ref v.Id);
                ReadFloat(1, ref v.MaxValue);
                ReadFloat(2, ref v.MinValue);
                break;
            case FloatVariable v:
                ReadInt(0, ref v.Id);
                ReadFloat(1, ref v.Value);
                break;
            case IntVariable v:
                ReadInt(0, ref v.Id);
                ReadInt(1, ref v.Value);
                break;
            case StringVariable v:
                ReadInt(0, ref v.Id);
                ReadText(1, ref v.Value);
                break;
            case UpgradeVariable v:
                ReadText(0, ref v.UpgradeName);
                ReadInt(1, ref v.UpgradeMaxLevel);
                ReadFloat(2, ref v.InitialPrice);
                ReadFloat(3, ref v.InitialValue);
                ReadFloat(4, ref v.increasePerLevel);
                ReadFloat(5, ref v.increaseOfIncrease);
                for (int i = 0; 6 + i < inputFields.Count && i < v.upgradePrices.Length; i++)
                    if (TryFloat(6 + i, out var price)) v.upgradePrices[i] = price;
                break;
        }
        Log.Info($"Developer page: saved {asset.Name}");
        Close();
    }

    /// <summary>Checks that every number row holds a number its field can take; says which one does not.</summary>
    private bool CheckRows(out string problem)
    {
        for (int i = 0; i < inputFields.Count; i++)
        {
            var text = RowText(i);
            if (text.Length == 0) continue;
            var kind = i < _kinds.Count ? _kinds[i] : RowKind.Text;
            if (kind == RowKind.Integer && !ParseInt(text, out _))
            {
                problem = $"\"{_labels[i]}\": \"{text}\" is not a whole number between {int.MinValue} and {int.MaxValue}.";
                return false;
            }
            if (kind == RowKind.Decimal && !ParseFloat(text, out _))
            {
                problem = $"\"{_labels[i]}\": \"{text}\" is not a number.";
                return false;
            }
        }
        problem = "";
        return true;
    }

    public void Back() => Close();

    private void Close()
    {
        ClearAll();
        Owner.SetActive(false);
    }

    public void ClearAll()
    {
        for (int i = content.ChildCount - 1; i >= 0; i--) World.Destroy(content.GetChild(i));
        inputFields.Clear();
        _kinds.Clear();
        _labels.Clear();
    }

    // ---------------------------------------------------------------- rows

    private static InputField? FieldOf(SceneObject row) => row.ChildCount > 0 ? row.GetChild(0).GetComponent<InputField>() : null;

    private static Label? PlaceholderOf(InputField field)
    {
        if (field.Placeholder != null) return field.Placeholder;
        var o = field.Owner;
        if (o.ChildCount == 0 || o.GetChild(0).ChildCount == 0) return null;
        return o.GetChild(0).GetChild(0).GetComponent<Label>();
    }

    private string RowText(int index)
    {
        if (index >= inputFields.Count || !inputFields[index].IsAlive) return "";
        return FieldOf(inputFields[index])?.Text.Trim() ?? "";
    }

    private bool TryInt(int index, out int value) => ParseInt(RowText(index), out value);
    private bool TryFloat(int index, out float value) => ParseFloat(RowText(index), out value);

    private void ReadInt(int index, ref int field) { if (TryInt(index, out var v)) field = v; }
    private void ReadFloat(int index, ref float field) { if (TryFloat(index, out var v)) field = v; }

    private void ReadText(int index, ref string field)
    {
        if (index >= inputFields.Count || !inputFields[index].IsAlive) return;
        // Text rows are taken as typed (spaces included); only an empty row keeps the old text.
        var text = FieldOf(inputFields[index])?.Text ?? "";
        if (text.Length > 0) field = text;
    }

    private static bool ParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, Neutral, out value);

    private static bool ParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, Neutral, out value) && float.IsFinite(value);

    private static string Text(int value) => value.ToString(Neutral);
    private static string Text(float value) => value.ToString(Neutral);

    private void ShowMessage(string text)
    {
        if (messageText != null) messageText.Text = text;
    }
}
