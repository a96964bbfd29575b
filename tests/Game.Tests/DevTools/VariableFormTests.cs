/*
 * Drives the developer page's edit form over a small library written out as text. The constructor
 * builds that library and a scene with only the page, then keeps the form; xUnit makes a new
 * instance for each test case, so edits do not carry over. The usual path is Open to fill the rows
 * from an asset, Field or Save to change their text, and SaveVariables to write them back, after
 * which the asset or the form is inspected. A successful save closes the form, so an asset must be
 * opened again before its next edit.
 */
using System.Globalization;
using Glowline.Content.DevTools;
using Glowline.Engine;
using Glowline.Engine.Hosting;
using Glowline.Engine.UI;
using Glowline.Game.DevTools;
using Glowline.Game.Framework;

namespace Glowline.Game.Tests.DevTools;

/// <summary>The edit form on assets of every editable type, in a scene that holds only the developer page.</summary>
public sealed class VariableFormTests
{
    private const string Assets = """
    {
      "Speed": { "type": "FloatVariable", "Id": 3, "Value": 7 },
      "Lives": { "type": "IntVariable", "Id": 4, "Value": 3 },
      "Flag": { "type": "BoolVariable", "Id": 5, "Value": true },
      "Title": { "type": "StringVariable", "Id": 6, "Value": "Salon" },
      "Limits": { "type": "ClampVariable", "Id": 7, "MaxValue": 2.5, "MinValue": -2.5 },
      "Steps": { "type": "IntListVariable", "Id": 8, "Value": [1, 2, 3] },
      "Weights": { "type": "FloatListVariable", "Id": 9, "Value": [0.5, 1.5] },
      "Power": {
        "type": "UpgradeVariable", "UpgradeName": "Power", "UpgradeMaxLevel": 5, "InitialPrice": 80,
        "InitialValue": 1, "valueIncreasePerLevel": 1, "upgradePrices": [10, 20, 30],
        "increasePerLevel": 60, "increaseOfIncrease": 20
      },
      "Slot": { "type": "MachinesData", "MachineName": "Slot1" },
      "Beep": { "type": "SimpleAudioEvent", "clips": ["pop"], "volume": 0.5, "pitch": 1.2, "ranges": { "volume": [0, 1] } },
      "Walk": { "type": "FloatVariable", "Id": 10, "Value": 6.5, "ranges": { "Value": [1, 12] }, "appliesAtLevelStart": true },
      "Needs": { "type": "IntListVariable", "Id": 11, "Value": [8, 6], "rows": ["Hut wood", "Well stone"], "ranges": { "Value": [1, 99] } },
      "Shop": {
        "type": "UpgradeVariable", "UpgradeName": "Shop", "UpgradeMaxLevel": -1, "InitialPrice": 10,
        "InitialValue": 1, "valueIncreasePerLevel": 1, "upgradePrices": [5], "increasePerLevel": 2, "increaseOfIncrease": 0,
        "ranges": { "InitialPrice": [0, 1000], "upgradePrices": [0, 1000], "UpgradeMaxLevel": [-1, 99] }
      }
    }
    """;

    private readonly AssetLibrary _library;
    private readonly HeadlessHost _host;
    private readonly SetVariables _form;

    /// <summary>
    /// The form exists only once the scene's build callback has run, so the host is created and
    /// stepped before the field is assigned.
    /// </summary>
    public VariableFormTests()
    {
        GameTestKit.Isolate();
        _library = AssetLibrary.FromText("test.json", Assets);
        var all = new List<TunableAsset>(_library.All);
        SetVariables? form = null;
        var scenes = new SceneList().Add("Form", w =>
        {
            var ui = w.Create("UI");
            ui.AddComponent<Canvas>();
            form = DeveloperPageLayout.Build(ui, all).setVaraible;
        });
        _host = new HeadlessHost(scenes, frameSeconds: GameTestKit.Frame);
        _host.Step(1);
        _form = form!;
    }

    private T Asset<T>(string name) where T : TunableAsset, new() => _library.Get<T>(name);

    /// <summary>
    /// Set fills the rows but the form must also be made active, as a page press would leave it;
    /// the step then lets the scene catch up.
    /// </summary>
    private void Open(TunableAsset asset)
    {
        _form.Set(asset);
        _form.Owner.SetActive(true);
        _host.Step(1);
    }

    /// <summary>
    /// In each row object, child 0 holds the input and child 1 the label. A change to the row's
    /// layout must be followed here.
    /// </summary>
    private InputField Field(int row) => _form.inputFields[row].GetChild(0).GetComponent<InputField>()!;
    private string Label(int row) => _form.inputFields[row].GetChild(1).GetComponent<Label>()!.Text;

    private List<(string Label, string Text, ContentType Type)> Rows()
    {
        var rows = new List<(string, string, ContentType)>();
        for (int i = 0; i < _form.inputFields.Count; i++) rows.Add((Label(i), Field(i).Text, Field(i).ContentType));
        return rows;
    }

    /// <summary>
    /// Rows that are not named keep the text they were opened with and are submitted too, so a call
    /// without edits saves the form as it stands.
    /// </summary>
    private void Save(params (int Row, string Text)[] edits)
    {
        foreach (var (row, text) in edits) Field(row).Text = text;
        _form.SaveVariables();
        _host.Step(1);
    }

    [Fact]
    public void Each_type_gets_its_labelled_rows_with_the_current_values_and_number_types()
    {
        const ContentType I = ContentType.IntegerNumber, D = ContentType.DecimalNumber, S = ContentType.Standard;
        var expected = new (string Asset, (string, string, ContentType)[] Rows)[]
        {
            ("Speed", new[] { ("ID", "3", I), ("Value", "7", D) }),
            ("Lives", new[] { ("ID", "4", I), ("Value", "3", I) }),
            ("Flag", new[] { ("ID", "5", I), ("Value", "", I) }),
            ("Title", new[] { ("ID", "6", I), ("Value", "Salon", S) }),
            ("Limits", new[] { ("ID", "7", I), ("Max Value", "2.5", D), ("Min Value", "-2.5", D) }),
            ("Steps", new[] { ("ID", "8", I), ("Value 0", "1", I), ("Value 1", "2", I), ("Value 2", "3", I) }),
            ("Weights", new[] { ("ID", "9", I), ("Value 0", "0.5", D), ("Value 1", "1.5", D) }),
            ("Power", new[]
            {
                ("Name", "Power", S), ("Upgrade Max Level", "5", I), ("Initial Price", "80", D), ("Initial Value", "1", D),
                ("Increase Per Level", "60", D), ("Increase Of Increase", "20", D), ("Level 1 price", "10", D), ("Level 2 price", "20", D), ("Level 3 price", "30", D),
            }),
            // Types without fixed rows show their data-file fields.
            ("Slot", new[] { ("MachineName", "Slot1", S) }),
            ("Beep", new[] { ("volume", "0.5", D), ("pitch", "1.2", D) }),
            // A list's entries take the names its data file gives them.
            ("Needs", new[] { ("ID", "11", I), ("Hut wood", "8", I), ("Well stone", "6", I) }),
        };
        foreach (var (name, rows) in expected)
        {
            _library.TryGet<TunableAsset>(name, out var asset);
            Open(asset);
            Assert.Equal(name, _form.nameText.Text);
            Assert.Equal(rows, Rows());
            // The rows are the only children of the form's content.
            Assert.Equal(rows.Length, _form.content.ChildCount);
            // Going back must both hide the form and remove its rows; otherwise the next asset in
            // the loop would be shown below the rows of this one.
            _form.Back();
            _host.Step(1);
            Assert.Equal(0, _form.content.ChildCount);
            Assert.False(_form.Owner.ActiveSelf);
        }
    }

    /// <summary>
    /// An empty row means "leave it as it is", which is why saving without typing keeps the flag
    /// true. The hint offers 0 or 1, yet 2 also counts as true, since only 0 reads as false.
    /// </summary>
    [Fact]
    public void The_bool_row_is_empty_with_a_hint_and_any_number_but_0_is_true()
    {
        var flag = Asset<BoolVariable>("Flag");
        Open(flag);
        var hint = _form.inputFields[1].GetChild(0).GetChild(0).GetChild(0).GetComponent<Label>()!;
        Assert.Equal("0 or 1", hint.Text);

        Save();
        Assert.True(flag.Value);
        Open(flag);
        Save((1, "0"));
        Assert.False(flag.Value);
        Open(flag);
        Save((1, "2"));
        Assert.True(flag.Value);
        Assert.Equal(5, flag.Id);
    }

    [Fact]
    public void An_upgrade_with_a_cleared_price_row_keeps_that_price_and_writes_the_rest()
    {
        var power = Asset<UpgradeVariable>("Power");
        Open(power);
        Assert.Equal(9, _form.inputFields.Count);
        // Rows 0 to 5 are the fixed fields and rows 6 to 8 the three prices. Row 7 is cleared, so
        // the second price stays 20 and the list becomes 11, 20, 33. Rows 3 and 4 are left alone,
        // and valueIncreasePerLevel has no row, so the save must not disturb it.
        Save((0, "Punch"), (1, "-1"), (2, "90.5"), (5, "25"), (6, "11"), (7, ""), (8, "33"));
        Assert.Equal("Punch", power.UpgradeName);
        Assert.Equal(-1, power.UpgradeMaxLevel);
        Assert.Equal(90.5f, power.InitialPrice);
        Assert.Equal(1f, power.InitialValue);
        Assert.Equal(25f, power.increaseOfIncrease);
        Assert.Equal(new[] { 11f, 20f, 33f }, power.upgradePrices);
        Assert.Equal(1f, power.valueIncreasePerLevel);
        Assert.False(_form.Owner.ActiveSelf);
    }

    [Fact]
    public void Lists_and_bounds_are_written_row_by_row_and_keep_their_length()
    {
        var steps = Asset<IntListVariable>("Steps");
        Open(steps);
        // Row 0 is the ID, so list entry n sits in row n + 1: row 2 writes entry 1, and the
        // emptied row 3 keeps entry 2 at 3 without shortening the list.
        Save((0, "80"), (2, "-20"), (3, ""));
        Assert.Equal(80, steps.Id);
        Assert.Equal(new List<int> { 1, -20, 3 }, steps.Value);

        var weights = Asset<FloatListVariable>("Weights");
        Open(weights);
        Save((1, "0.25"));
        Assert.Equal(new List<float> { 0.25f, 1.5f }, weights.Value);

        var limits = Asset<ClampVariable>("Limits");
        Open(limits);
        Save((1, "4"), (2, "-3.5"));
        Assert.Equal((4f, -3.5f), (limits.MaxValue, limits.MinValue));

        var title = Asset<StringVariable>("Title");
        Open(title);
        Save((1, "Glow Spa"));
        Assert.Equal("Glow Spa", title.Value);
    }

    /// <summary>
    /// The first three texts and the last are beginnings of a number that the input accepts while
    /// someone types but that do not parse. 99999999999 is all digits yet exceeds the int maximum
    /// of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("Speed", 1, "-")]
    [InlineData("Speed", 1, ".")]
    [InlineData("Speed", 1, "-.")]
    [InlineData("Lives", 1, "99999999999")]
    [InlineData("Power", 8, "-")]
    public void A_row_that_is_no_number_refuses_the_whole_save_and_says_which(string name, int row, string text)
    {
        _library.TryGet<TunableAsset>(name, out var asset);
        Open(asset);
        var label = Label(row);
        // An earlier row that does read is not written either: nothing is half-saved.
        Field(0).Text = asset is UpgradeVariable ? "Renamed" : "42";
        Field(row).Text = text;
        // Confirms that the input kept the text, so the refusal tested below comes from the save
        // and not from the typing filter.
        Assert.Equal(text, Field(row).Text);
        GameTestKit.Isolate();
        _form.SaveVariables();
        _host.Step(1);

        Assert.True(_form.Owner.ActiveSelf);
        Assert.Contains(label, _form.messageText!.Text);
        Assert.Contains("Nothing was saved", _form.messageText.Text);
        Assert.Single(GameTestKit.Errors());
        // Compares with the values in the library text: row 0 was given a readable new value
        // above, and it must not have been written either.
        switch (asset)
        {
            case FloatVariable f: Assert.Equal((3, 7f), (f.Id, f.Value)); break;
            case IntVariable i: Assert.Equal((4, 3), (i.Id, i.Value)); break;
            case UpgradeVariable u: Assert.Equal(("Power", 30f), (u.UpgradeName, u.upgradePrices[2])); break;
        }

        // Fixed, the same form saves and the message goes with it.
        Field(row).Text = "8";
        // Row 0 still holds the text typed before the refusal, so this save writes that as well as
        // the corrected row.
        _form.SaveVariables();
        _host.Step(1);
        Assert.False(_form.Owner.ActiveSelf);
        Open(asset);
        Assert.Equal("", _form.messageText.Text);
    }

    /// <summary>
    /// Ranges apply to each entry of a list, so 0 is refused for Needs entry 1, whose range is 1 to
    /// 99. A bound belongs to its own field: Upgrade Max Level allows -1 but not -2, while a price
    /// of -1 is already below its minimum of 0.
    /// </summary>
    [Theory]
    [InlineData("Walk", 1, "61", "Value")]
    [InlineData("Needs", 2, "0", "Well stone")]
    [InlineData("Shop", 2, "-5", "Initial Price")]
    [InlineData("Shop", 6, "-1", "Level 1 price")]
    [InlineData("Shop", 1, "-2", "Upgrade Max Level")]
    [InlineData("Beep", 0, "1.5", "volume")]
    public void A_value_outside_its_range_is_refused_with_the_row_named(string name, int row, string text, string label)
    {
        _library.TryGet<TunableAsset>(name, out var asset);
        Open(asset);
        var before = Rows();
        Field(row).Text = text;
        _form.SaveVariables();
        _host.Step(1);

        Assert.True(_form.Owner.ActiveSelf);
        Assert.StartsWith($"\"{label}\": {text} is outside", _form.messageText!.Text);
        // After the refusal the form still shows the typed text. Closing and opening it reads the
        // rows from the asset again, so equal rows prove that the asset was not changed.
        _form.Back();
        Open(asset);
        Assert.Equal(before, Rows());
    }

    /// <summary>
    /// The two notes follow the asset's appliesAtLevelStart setting, which Walk has in its data and
    /// Speed leaves out.
    /// </summary>
    [Fact]
    public void The_form_says_when_an_edit_takes_effect()
    {
        Open(Asset<FloatVariable>("Walk"));
        Assert.Equal(SetVariables.LevelStartNote, _form.noteText!.Text);
        Open(Asset<FloatVariable>("Speed"));
        Assert.Equal(SetVariables.AtOnceNote, _form.noteText.Text);
    }

    [Fact]
    public void Numbers_use_a_point_whatever_the_locale_and_small_ones_are_written_out()
    {
        var culture = CultureInfo.CurrentCulture;
        // A machine whose locale writes decimals with a comma.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // The shared invariant culture is read-only, so a clone is altered. With the point as
        // group separator, parsing "7.5" by the current culture would give 75 and not fail, which
        // makes a locale mistake visible in the value.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        try
        {
            var speed = Asset<FloatVariable>("Speed");
            // A plain ToString would write this float as 1E-05, and the form must show it without
            // an exponent.
            speed.Value = 0.00001f;
            Open(speed);
            Assert.Equal("0.00001", Field(1).Text);
            Save((1, "7,5"));   // the field turns a typed comma into a point
            Assert.Equal(7.5f, speed.Value);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Typing_into_a_row_goes_through_the_fields_filter()
    {
        var lives = Asset<IntVariable>("Lives");
        Open(lives);
        var field = Field(1);
        // The row opens with 3 in it, so it is emptied first, and it needs focus to receive typed
        // text. The integer filter then drops the letter and the point, which turns "1a2.5" into
        // 125.
        field.Text = "";
        field.Focus();
        UiInput.TypeText("1a2.5");
        Assert.Equal("125", field.Text);
        field.EndEdit();
        _form.SaveVariables();
        Assert.Equal(125, lives.Value);
    }

    /// <summary>
    /// Opens Speed without going back from Power, so nine rows must give way to two. The row list
    /// and the content's children are counted separately, because either could keep stale rows
    /// without the other.
    /// </summary>
    [Fact]
    public void Opening_a_second_asset_replaces_the_rows_of_the_first()
    {
        Open(Asset<UpgradeVariable>("Power"));
        Open(Asset<FloatVariable>("Speed"));
        Assert.Equal(2, _form.inputFields.Count);
        Assert.Equal(2, _form.content.ChildCount);
    }
}
