using System.Globalization;
using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.DevTools;

/// <summary>
/// The developer page's form: one labelled input row per editable field of one data asset. Saving writes
/// the typed values straight into the asset, which every holder shares, so the change shows at once
/// (prices on the upgrade cards are worked out again) and lasts until the game quits, or for good once
/// exported. An asset its data file marks as read when a level is built says so on the form. An empty
/// row keeps its field. A row that does not read as a number, or lies outside the range its data file
/// gives the field, refuses the whole save with a message naming the row, so no asset is left half-edited.
/// Numbers are written and read in the invariant format (a point for decimals), whatever the machine's locale.
/// </summary>
public sealed class SetVariables : Component, IWired
{
    /// <summary>The references its builder must hand it.</summary>
    public void CheckWiring(Wiring check)
    {
        check.Require(inputAreaPrefab, nameof(inputAreaPrefab));
        check.Require(nameText, nameof(nameText));
        check.Require(content, nameof(content));
    }

    /// <summary>What a row holds, which decides how its text is read back.</summary>
    public enum RowKind { Integer, Decimal, Text }

    public const string BoolPlaceholder = "0 or 1";
    public const string LevelStartNote = "Applies from the next level start.";
    public const string AtOnceNote = "Applies at once.";
    /// <summary>Marks the label of a row whose value comes from the override file.</summary>
    public const string OverriddenMark = "* ";

    /// <summary>One input row, carrying a <see cref="VariableRow"/> with its input field and label.</summary>
    public SceneObject inputAreaPrefab = null!;
    public Label nameText = null!;
    public SceneObject content = null!;
    public TunableAsset? privateVariable;
    public List<SceneObject> inputFields = new();
    /// <summary>Where a refused save is explained; empty otherwise.</summary>
    public Label? messageText;
    /// <summary>Says when the asset's changes take effect.</summary>
    public Label? noteText;
    /// <summary>The library the assets came from: it knows what the override file changed and can revert it.</summary>
    public AssetLibrary? library;

    // Per row, in creation order: how it reads, its label, the data-file field it edits (for its range),
    // and for assets without fixed rows the field entry it writes.
    private readonly List<RowKind> _kinds = new();
    private readonly List<string> _labels = new();
    private readonly List<string> _fields = new();
    private readonly List<AssetField> _generic = new();
    private readonly List<UpgradeButtonController> _buttons = new();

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
                Row("ID", RowKind.Integer, Text(v.Id), "Id");
                for (int i = 0; i < v.Value.Count; i++) Row(v.Editing.RowName(i, "Value " + i), RowKind.Integer, Text(v.Value[i]), "Value");
                break;
            case FloatListVariable v:
                Row("ID", RowKind.Integer, Text(v.Id), "Id");
                for (int i = 0; i < v.Value.Count; i++) Row(v.Editing.RowName(i, "Value " + i), RowKind.Decimal, Text(v.Value[i]), "Value");
                break;
            case BoolVariable v:
                Row("ID", RowKind.Integer, Text(v.Id), "Id");
                Row("Value", RowKind.Integer, "", "Value", BoolPlaceholder);
                break;
            case ClampVariable v:
                Row("ID", RowKind.Integer, Text(v.Id), "Id");
                Row("Max Value", RowKind.Decimal, Text(v.MaxValue), "MaxValue");
                Row("Min Value", RowKind.Decimal, Text(v.MinValue), "MinValue");
                break;
            case FloatVariable v:
                Row("ID", RowKind.Integer, Text(v.Id), "Id");
                Row("Value", RowKind.Decimal, Text(v.Value), "Value");
                break;
            case IntVariable v:
                Row("ID", RowKind.Integer, Text(v.Id), "Id");
                Row("Value", RowKind.Integer, Text(v.Value), "Value");
                break;
            case StringVariable v:
                Row("ID", RowKind.Integer, Text(v.Id), "Id");
                Row("Value", RowKind.Text, v.Value, "Value");
                break;
            case UpgradeVariable v:
                Row("Name", RowKind.Text, v.UpgradeName, "UpgradeName");
                Row("Upgrade Max Level", RowKind.Integer, Text(v.UpgradeMaxLevel), "UpgradeMaxLevel");
                Row("Initial Price", RowKind.Decimal, Text(v.InitialPrice), "InitialPrice");
                Row("Initial Value", RowKind.Decimal, Text(v.InitialValue), "InitialValue");
                Row("Increase Per Level", RowKind.Decimal, Text(v.increasePerLevel), "increasePerLevel");
                Row("Increase Of Increase", RowKind.Decimal, Text(v.increaseOfIncrease), "increaseOfIncrease");
                for (int i = 0; i < v.upgradePrices.Length; i++) Row(PriceRowName(i), RowKind.Decimal, Text(v.upgradePrices[i]), "upgradePrices");
                break;
            case null:
                break;
            default:
                // Sounds, machine slots and the modes' own records: their data-file fields, one row each.
                var fields = new List<AssetField>();
                AssetLibrary.DescribeFields(currentVariable, fields);
                foreach (var f in fields)
                {
                    string label = f.Index < 0 ? f.Name : currentVariable.Editing.RowName(f.Index, f.Name + " " + (f.Index + 1));
                    var kind = f.Kind switch { FieldKind.Integer or FieldKind.Flag => RowKind.Integer, FieldKind.Decimal => RowKind.Decimal, _ => RowKind.Text };
                    Row(label, kind, AssetLibrary.FieldText(currentVariable, f), f.Name, f.Kind == FieldKind.Flag ? BoolPlaceholder : null);
                    _generic.Add(f);
                }
                break;
        }
        if (noteText != null && currentVariable != null)
            noteText.Text = currentVariable.Editing.AppliesAtLevelStart ? LevelStartNote : AtOnceNote;
    }

    /// <summary>The row name of entry <paramref name="index"/> of an upgrade's price table: it is the price of level index + 1.</summary>
    public static string PriceRowName(int index) => "Level " + (index + 1).ToString(Neutral) + " price";

    private void Row(string label, RowKind kind, string text, string assetField, string? placeholder = null)
    {
        var row = World.Instantiate(inputAreaPrefab, content);
        var input = FieldOf(row);
        if (input != null)
        {
            if (kind == RowKind.Integer) input.ContentType = ContentType.IntegerNumber;
            else if (kind == RowKind.Decimal) input.ContentType = ContentType.DecimalNumber;
            input.Text = text;
            if (placeholder != null && PlaceholderOf(input) is { } hint) hint.Text = placeholder;
        }
        bool overridden = privateVariable != null && library != null && library.IsOverridden(privateVariable, assetField);
        if (row.GetComponent<VariableRow>()?.label is { } caption) caption.Text = overridden ? OverriddenMark + label : label;
        inputFields.Add(row);
        _kinds.Add(kind);
        _labels.Add(label);
        _fields.Add(assetField);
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
            default:
                for (int i = 0; i < _generic.Count && i < inputFields.Count; i++)
                {
                    var text = RowText(i);
                    if (text.Length > 0) AssetLibrary.TryWriteField(asset, _generic[i], text);
                }
                break;
        }
        Log.Info($"Developer page: saved {asset.Name}");
        Close();
        RefreshPrices();
    }

    /// <summary>Puts the asset's shipped values back (and takes it out of the override file), then shows them.</summary>
    public void RevertVariable()
    {
        var asset = privateVariable;
        if (asset == null || library == null) return;
        library.Revert(asset, out var message);
        Log.Info($"Developer page: {message}");
        Set(asset);
        ShowMessage(message);
        RefreshPrices();
    }

    // Upgrade cards work their price out when money changes; an edited price must show without waiting for that.
    private void RefreshPrices()
    {
        _buttons.Clear();
        World.FindAll(_buttons);
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].CheckAvailability();
        _buttons.Clear();
    }

    /// <summary>Checks that every number row holds a number its field can take; says which one does not.</summary>
    private bool CheckRows(out string problem)
    {
        for (int i = 0; i < inputFields.Count; i++)
        {
            var text = RowText(i);
            if (text.Length == 0) continue;
            var kind = i < _kinds.Count ? _kinds[i] : RowKind.Text;
            object? value = text;
            if (kind == RowKind.Integer)
            {
                if (!ParseInt(text, out var n))
                {
                    problem = $"\"{_labels[i]}\": \"{text}\" is not a whole number between {int.MinValue} and {int.MaxValue}.";
                    return false;
                }
                value = n;
            }
            if (kind == RowKind.Decimal)
            {
                if (!ParseFloat(text, out var f))
                {
                    problem = $"\"{_labels[i]}\": \"{text}\" is not a number.";
                    return false;
                }
                value = f;
            }
            var asset = privateVariable!;
            string? wrong = i < _generic.Count ? AssetLibrary.CheckField(asset, _generic[i], text)
                : AssetLibrary.InRange(asset, _fields[i], value, out var outside) ? null : outside;
            if (wrong != null)
            {
                problem = $"\"{_labels[i]}\": {wrong}.";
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
        _fields.Clear();
        _generic.Clear();
    }

    // ---------------------------------------------------------------- rows

    private static InputField? FieldOf(SceneObject row) => row.GetComponent<VariableRow>()?.field;

    private static Label? PlaceholderOf(InputField field) => field.Placeholder;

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
