/*
 * Drives the developer page through real taps on scenes built with it switched on. A test usually
 * opens the page from the start panel, picks an asset's button from the scrolling list, edits a
 * row of the form and saves, then looks at what the running game holds. An edit changes the shared
 * asset object, so whoever holds that object sees it at once, while values read at level start
 * need a scene load. Other tests compare the list with the data files and check the start and
 * reset buttons and the page's place on screen.
 */
using System.Text.Json;
using Glowline.Content;
using Glowline.Content.DevTools;
using Glowline.Content.Runner;
using Glowline.Content.Salon;
using Glowline.Engine;
using Glowline.Engine.Storage;
using Glowline.Engine.UI;
using Glowline.Game.DevTools;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.DevTools;

/// <summary>The developer page as a developer reaches it with --dev: the start panel's button, the list, the form, start and reset.</summary>
public sealed class DeveloperPageTests
{
    private const string Page = "Developer UI/Developer Page";
    private const string Form = "Developer UI/Variable Form";

    /// <summary>The salon's level scenes (panels only, or with the runner's upgrade cards) built as --dev builds them.</summary>
    private static GameTestKit Dev(Store? store = null, bool upgradeCards = false) =>
        new(store: store, scenes: SalonScenes.Build(upgradeCards ? new RunnerLevelContent { DeveloperPage = true } : new SalonLevelContent { DeveloperPage = true }));

    /// <summary>
    /// Opens the page by its button instead of activating it directly, so it needs the start panel
    /// on screen and free of anything that covers the button.
    /// </summary>
    private static VariableManager OpenPage(GameTestKit kit)
    {
        kit.Tap(kit.Widget<Button>("UI/Start Panel/Developer Button"));
        var page = kit.Widget<VariableManager>(Page);
        Assert.True(page.Owner.ActiveInHierarchy);
        return page;
    }

    /// <summary>The list button of an asset, scrolled into view as a player would before tapping it.</summary>
    private static Button ListButton(GameTestKit kit, VariableManager page, string assetName)
    {
        for (int i = 0; i < page.content.ChildCount; i++)
        {
            var item = page.content.GetChild(i);
            // Matches the asset the item carries, not the text shown on it.
            if (item.GetComponent<ButtonData>()!.currentObject.Name != assetName) continue;
            // The scroll area sits on the content's parent, which is also the clipped view.
            var scroll = page.content.Transform.Parent!.Owner.GetComponent<ScrollArea>()!;
            var view = scroll.Owner.GetComponent<UiRect>()!;
            var rect = item.GetComponent<UiRect>()!;
            // y grows upwards, so a row whose lower edge is below the view's is still cut off at
            // the bottom. Scrolling goes only towards the end, so the list must not already be
            // past the wanted row. The cap of 100 notches ends the loop if the list can't move any
            // further.
            for (int k = 0; k < 100 && rect.ScreenRect.Y < view.ScreenRect.Y; k++) WheelOver(kit, view.ScreenRect);
            return item.GetComponent<Button>()!;
        }
        // A missing asset fails here by name instead of as a null reference in the caller.
        throw new InvalidOperationException($"No list button for '{assetName}'.");
    }

    /// <summary>One wheel notch towards the end of the list, over the middle of <paramref name="area"/>.</summary>
    private static void WheelOver(GameTestKit kit, ScreenRect area)
    {
        // The pointer is moved and one frame run before the wheel turns, so that the UI knows
        // which area is under it. The second step lets the scroll take effect before the caller
        // reads the rects again.
        kit.Pointer.Position = new System.Numerics.Vector2(area.X + area.Width / 2, area.Y + area.Height / 2);
        kit.Step();
        UiInput.Scroll(1);
        kit.Step();
    }

    /// <summary>
    /// A row's first child holds the input field and its second the label. Setting the text here
    /// only fills in the form; nothing reaches the asset before Save is tapped.
    /// </summary>
    private static InputField Row(SetVariables form, int row) => form.inputFields[row].GetChild(0).GetComponent<InputField>()!;

    /// <summary>
    /// Names come in list order, so a caller that compares sets has to sort them.
    /// </summary>
    private static List<string> Listed(VariableManager page)
    {
        var names = new List<string>();
        for (int i = 0; i < page.content.ChildCount; i++) names.Add(page.content.GetChild(i).GetComponent<ButtonData>()!.currentObject.Name);
        return names;
    }

    /// <summary>The asset names of the data files, read straight from the files: a mode's folder, or the top-level files.</summary>
    private static List<string> AssetsInFiles(string? folder)
    {
        // Reads the files without the asset library, so that an asset the library drops or the
        // page leaves out shows up as a difference.
        var dir = AssetLibrary.DefaultDirectory;
        // GetFiles doesn't look into subfolders, so the top-level case leaves the modes' own files
        // out.
        var files = new List<string>(folder == null ? Directory.GetFiles(dir, "*.json") : Directory.GetFiles(Path.Combine(dir, folder), "*.json"));
        // Shared files belong to every mode. At the top level some may already be in the list, and
        // adding them twice would make the expected names repeat.
        foreach (var shared in DeveloperPageLayout.SharedFiles)
            if (!files.Contains(Path.Combine(dir, shared))) files.Add(Path.Combine(dir, shared));
        var names = new List<string>();
        foreach (var file in files)
        {
            // The data files may hold comments and trailing commas, which the parser refuses by
            // default.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Each property of the root object is one asset, and its key is the asset's name.
            foreach (var entry in doc.RootElement.EnumerateObject()) names.Add(entry.Name);
        }
        return names;
    }

    /// <summary>
    /// Pairs a mode's name with its data folder. Null stands for the top-level files, and the
    /// folder names use underscores where the mode names have hyphens.
    /// </summary>
    public static TheoryData<string, string?> Modes => new()
    {
        { "salon", null }, { "idle", "idle" }, { "merge-clicker", "merge_clicker" }, { "merge-gate", "merge_gate" }, { "runner-merge", "runner_merge" },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Only_a_developer_build_has_the_page_and_it_lists_every_asset_of_its_mode_and_the_shared_ones(string mode, string? folder)
    {
        // The normal build has neither the page nor the button that leads to it, so there is
        // nothing to find rather than something hidden.
        var player = new GameTestKit(scenes: ModeCatalog.Find(mode)!);
        Assert.Null(player.World.FindByName("Developer UI"));
        Assert.Null(player.Find("UI/Start Panel").Find("Developer Button"));

        var kit = new GameTestKit(scenes: ModeCatalog.Find(mode, developerPage: true)!);
        var page = OpenPage(kit);
        kit.Step();
        var listed = Listed(page);
        var expected = AssetsInFiles(folder);
        // Both lists are sorted the same way because the order is not under test. Comparing them
        // whole also catches repeated and surplus entries.
        listed.Sort(StringComparer.Ordinal);
        expected.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, listed);
        Assert.Empty(GameTestKit.Errors());
    }

    [Fact]
    public void Every_number_a_designer_can_edit_in_the_shipped_data_has_a_range()
    {
        var fields = new List<AssetField>();
        // Gathers the gaps instead of stopping at the first, so one failed run names all the
        // fields that need a range.
        var missing = new List<string>();
        foreach (var asset in AssetLibrary.Load(AssetLibrary.DefaultDirectory).All)
        {
            // The list is reused for each asset and must not carry over the last one's fields.
            fields.Clear();
            AssetLibrary.DescribeFields(asset, fields);
            // The pattern "Integer or Decimal" is tested as a whole before the &&, so both kinds
            // need a range and other kinds are passed over.
            foreach (var f in fields)
                if (f.Kind is FieldKind.Integer or FieldKind.Decimal && !asset.Editing.TryGetRange(f.Name, out _)) missing.Add($"{asset.Name}.{f.Name}");
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void The_start_panels_button_opens_the_list_with_type_icons_over_every_other_canvas()
    {
        var kit = Dev(upgradeCards: true);
        // Noted before the taps, to show later that no card was bought.
        float money = kit.Store.GetFloat(Data.TotalCurrency);
        var page = OpenPage(kit);
        kit.Step();
        for (int i = 0; i < page.content.ChildCount; i++)
        {
            var item = page.content.GetChild(i);
            var icon = item.GetComponent<ButtonData>()!.icon!;
            Assert.Equal(page.Icons(item.GetComponent<ButtonData>()!.currentObject), icon.Sprite);
            // A type without an icon (sounds, machine slots) shows no blank square in its place.
            Assert.Equal(icon.Sprite != null, icon.Enabled);
        }
        // One asset known to have an icon and one known to have none, so the loop above can't pass
        // merely because the icons are all missing.
        Assert.Equal(page.floatIcon, page.Icons(kit.Controller.sessionCurrency));
        Assert.Null(page.Icons(kit.Controller.MachinesData[0]));

        // A tap where an upgrade card lies under the page buys nothing and starts nothing.
        var cards = new List<UpgradeButtonController>();
        kit.World.FindAll(cards);
        Assert.NotEmpty(cards);
        // Each tap goes to the card's place on screen, where the page is on top and has to take
        // it.
        foreach (var card in cards) kit.Tap(card);
        Assert.Equal(money, kit.Store.GetFloat(Data.TotalCurrency));
        Assert.True(PanelManager.IsPanelActive<StartPanel>());
        Assert.True(page.Owner.ActiveInHierarchy);

        // Back closes only the page; the start panel under it was never left.
        kit.Tap(kit.Widget<Button>(Page + "/Card/Back"));
        Assert.False(page.Owner.ActiveSelf);
        Assert.True(PanelManager.IsPanelActive<StartPanel>());
    }

    [Fact]
    public void An_edited_price_shows_on_its_card_at_once()
    {
        var kit = Dev(upgradeCards: true);
        var upgrade = kit.Controller.Upgrades[0];
        var card = kit.World.FindFirst<UpgradeButtonController>()!;
        // The card holds the very asset the form will edit, not a copy, or the new price could not
        // show on it.
        Assert.Same(upgrade, card.upgradeVar);
        // The edit changes the asset itself, so the old price is kept and put back whether the
        // test passes or not.
        float was = upgrade.upgradePrices[0];
        try
        {
            var page = OpenPage(kit);
            kit.Step();
            kit.Tap(ListButton(kit, page, upgrade.Name));
            var form = kit.Widget<SetVariables>(Form);
            // Makes sure row 6 is the first price before writing to it; a field added ahead of it
            // would shift the rows.
            Assert.Equal("Level 1 price", form.inputFields[6].GetChild(1).GetComponent<Label>()!.Text);
            Row(form, 6).Text = "42";
            kit.Tap(kit.Widget<Button>(Form + "/Card/Save"));
            // No scene is loaded in between, so the card has to redraw its price because of the
            // save.
            Assert.Equal("42", card.buttonPriceText!.Text);
        }
        finally { upgrade.upgradePrices[0] = was; }
    }

    [Fact]
    public void An_idle_timing_edit_reaches_the_running_level()
    {
        var kit = new GameTestKit(scenes: ModeCatalog.Find("idle", developerPage: true)!);
        // Taken after the kit is built, as the level in the kit's scenes is what puts the live
        // controller there.
        var controller = Glowline.Game.Modes.Idle.ArcadeIdleGameController.Live!;
        var fill = AssetLibrary.Shared.Get<FloatVariable>("IdleZoneFillSpeed");
        float was = fill.Value;
        try
        {
            var page = OpenPage(kit);
            kit.Step();
            kit.Tap(ListButton(kit, page, "IdleZoneFillSpeed"));
            var form = kit.Widget<SetVariables>(Form);
            // The form tells the user when an edit counts. This asset promises "at once", which
            // the last check holds it to.
            Assert.Equal(SetVariables.AtOnceNote, form.noteText!.Text);
            Row(form, 1).Text = "36";
            kit.Tap(kit.Widget<Button>(Form + "/Card/Save"));
            // Looks at the controller's own field, not at the asset: the running level must have
            // taken the value over.
            Assert.Equal(36f, controller.zoneFillSpeed);
        }
        finally { fill.Value = was; }
    }

    [Fact]
    public void A_named_list_row_and_a_title_edited_on_the_idle_page_reach_the_next_start_of_the_level_and_out_of_range_rows_are_refused()
    {
        var salon = Dev(upgradeCards: true);
        // The salon's page height with upgrade cards is the measure for the idle page. The idle
        // page should be taller by the raise the salon's needs, turned from reference units into
        // pixels: 250 units on a 960 px high screen would be 125 px.
        float shared = salon.Widget<UiRect>(Page + "/Card").ScreenRect.Height;
        var kit = new GameTestKit(scenes: ModeCatalog.Find("idle", developerPage: true)!);
        var page = OpenPage(kit);
        kit.Step();
        // Nothing else shares the idle start screen, so its page and form reach further down than the salon's.
        Assert.Equal(shared + VariableManager.RaisedPosition.Y * kit.World.Screen.Height / 1920f, kit.Widget<UiRect>(Page + "/Card").ScreenRect.Height, 0.5f);
        var dev = kit.Widget<UiRect>("UI/Start Panel/Developer Button").ScreenRect;
        // The page's lower edge stays above the developer button's upper edge, so the longer page
        // doesn't cover the button that opened it.
        Assert.True(kit.Widget<UiRect>(Page + "/Card").ScreenRect.Y > dev.Y + dev.Height);

        kit.Tap(ListButton(kit, page, "IdleLevel1SiteNeeds"));
        var form = kit.Widget<SetVariables>(Form);
        Assert.Equal(SetVariables.LevelStartNote, form.noteText!.Text);
        Assert.Equal("HUT wood", form.inputFields[1].GetComponent<VariableRow>()!.label!.Text);
        // Zero is outside the row's range. The save is refused with a message that names the row
        // by its label, and the form stays open so the value can be corrected.
        Row(form, 1).Text = "0";
        kit.Tap(kit.Widget<Button>(Form + "/Card/Save"));
        Assert.Contains("\"HUT wood\"", form.messageText!.Text);
        Assert.True(form.Owner.ActiveSelf);
        // The same form takes a valid value after the refusal, with no need to open it again.
        Row(form, 1).Text = "3";
        kit.Tap(kit.Widget<Button>(Form + "/Card/Save"));

        kit.Tap(ListButton(kit, page, "IdleLevel1Title"));
        Row(form, 1).Text = "Cabin";
        kit.Tap(kit.Widget<Button>(Form + "/Card/Save"));

        // These assets are marked as read at level start, so the level is loaded anew before the
        // results are checked.
        kit.World.Scenes.Load("Level 1");
        kit.Step(2);
        var site = kit.World.FindFirst<Glowline.Game.Modes.Idle.GenerateZoneController>()!;
        Assert.Equal(3, site.neededResources[0].need);
        // The title was typed as "Cabin", and the level's completed panel shows it in capitals
        // with "BUILT" added.
        Assert.Contains(LabelsOf(kit.Panel<LevelCompletedPanel>().Owner), t => t == "CABIN BUILT");
    }

    /// <summary>
    /// Includes inactive objects, because the completed panel's texts are wanted while the level
    /// has only just started.
    /// </summary>
    private static List<string> LabelsOf(SceneObject root)
    {
        var labels = new List<Label>();
        root.GetComponentsInChildren(labels, includeInactive: true);
        var texts = new List<string>();
        foreach (var l in labels) texts.Add(l.Text);
        return texts;
    }

    [Fact]
    public void Saving_a_value_reaches_every_holder_of_the_asset_at_once_and_lasts_across_scenes()
    {
        var kit = Dev();
        var page = OpenPage(kit);
        kit.Step();
        kit.Tap(ListButton(kit, page, "SessionCurrency"));
        var form = kit.Widget<SetVariables>(Form);
        Assert.True(form.Owner.ActiveInHierarchy);
        Assert.Equal("SessionCurrency", form.nameText.Text);

        Row(form, 1).Text = "7.5";
        kit.Tap(kit.Widget<Button>(Form + "/Card/Save"));
        // A save that is accepted closes the form.
        Assert.False(form.Owner.ActiveSelf);
        Assert.Equal(7.5f, kit.Controller.sessionCurrency.Value);
        // Controller and panel hold one object, which is why a single save reaches both.
        Assert.Same(kit.Controller.sessionCurrency, PanelManager.GetPanel<GamePlayPanel>()!.sessionCurrency);

        // The shared asset keeps the edit through a scene load (the controller's level start clears the
        // session money, so look at the Id, which nothing in the game writes).
        Assert.True(AssetLibrary.Shared.TryGet<FloatVariable>("StartingMoney", out var starting));
        starting.Id = 99;
        kit.World.Scenes.Load("Level 2");
        kit.Step(2);
        // The controller is looked up again after the load, so this shows that the new scene was
        // wired to the same asset object and not to a fresh one.
        Assert.Same(starting, kit.Controller.totalCurrency);
        Assert.Equal(99, kit.Controller.totalCurrency.Id);
    }

    [Fact]
    public void Start_shows_gameplay_reports_the_stored_level_and_hides_the_page()
    {
        // A stored level other than 1 shows that the event reports the saved value and not a
        // default.
        var kit = Dev(Store.InMemory(("Level", 4), ("Version", 1f)));
        var page = OpenPage(kit);
        kit.Tap(kit.Widget<Button>(Page + "/Card/Start"));
        Assert.True(PanelManager.IsPanelActive<GamePlayPanel>());
        Assert.False(page.Owner.ActiveInHierarchy);
        var last = kit.World.Analytics.Events.Last;
        Assert.Equal(("level_started", 4), (last.Name, last.Level));
    }

    [Fact]
    public void Reset_asks_first_then_erases_money_level_and_upgrades_and_the_first_level_writes_the_first_run_values_again()
    {
        // Each value differs from what a first run would write, so any that survives the reset
        // shows up below.
        var kit = Dev(Store.InMemory(
            ("Level", 3), ("Version", 1f), ("TotalCurrency", 5000f), ("Fire RateLevel", 7), ("Fire RateAmount", 1.6f), ("Sound", "Disabled")));
        var page = OpenPage(kit);
        kit.Step();
        // A starting-money edit made on the page is what the fresh store starts from.
        kit.Tap(ListButton(kit, page, "StartingMoney"));
        var form = kit.Widget<SetVariables>(Form);
        Row(form, 1).Text = "321";
        kit.Tap(kit.Widget<Button>(Form + "/Card/Save"));

        // RESET only asks; KEEP leaves everything as it was.
        kit.Tap(kit.Widget<Button>(Page + "/Card/Restart"));
        Assert.True(kit.Find(Page + "/Reset Confirm").ActiveSelf);
        // The question alone must not touch the store.
        Assert.Equal(3, kit.Store.GetInt("Level"));
        kit.Tap(kit.Widget<Button>(Page + "/Reset Confirm/Card/Keep"));
        Assert.False(kit.Find(Page + "/Reset Confirm").ActiveSelf);
        Assert.Equal(5000f, kit.Store.GetFloat("TotalCurrency"));

        kit.Tap(kit.Widget<Button>(Page + "/Card/Restart"));
        kit.Tap(kit.Widget<Button>(Page + "/Reset Confirm/Card/Erase"));
        // The erase leads to a scene load, and the first level then writes its starting values;
        // both need frames to run.
        kit.Step(2);

        Assert.Equal("Level 1", kit.World.Scenes.ActiveName);
        Assert.Equal(1, kit.Store.GetInt("Level"));
        // The amount comes from the asset edited above, so the reset clears the store but keeps
        // the edits made on the page.
        Assert.Equal(321f, kit.Store.GetFloat("TotalCurrency"));
        Assert.Equal(1, kit.Store.GetInt("Fire RateLevel"));
        Assert.Equal(1f, kit.Store.GetFloat("Fire RateAmount"));
        Assert.Equal("Enabled", kit.Store.GetString("Sound"));
        // The new values have been saved, not only set in memory.
        Assert.False(kit.Store.IsDirty);
        Assert.True(PanelManager.IsPanelActive<StartPanel>());
    }

    [Fact]
    public void With_upgrade_cards_on_the_start_screen_the_page_moves_up_clear_of_them_and_still_blocks_the_start_area()
    {
        var kit = Dev(upgradeCards: true);
        var page = OpenPage(kit);
        var form = kit.Widget<SetVariables>(Form);
        // Page and form are raised by the same amount, so the form covers the page's place and not
        // the cards.
        Assert.Equal(new System.Numerics.Vector2(0, 250), page.Owner.GetComponent<UiRect>()!.Offset);
        Assert.Equal(new System.Numerics.Vector2(0, 250), form.Owner.GetComponent<UiRect>()!.Offset);

        var card = kit.Widget<UiRect>(Page + "/Card").ScreenRect;
        var upgrades = kit.Widget<UiRect>("UI/Upgrade Panel/Buttons").ScreenRect;
        // y grows upwards, so the page's Y is its lower edge and has to be at or above the top of
        // the cards.
        Assert.True(card.Y >= upgrades.Y + upgrades.Height, $"card bottom {card.Y} overlaps the upgrade cards' top {upgrades.Y + upgrades.Height}");
        // The raise must not push the page's upper edge off the screen.
        Assert.True(card.Y + card.Height <= kit.World.Screen.Height);

        // A tap below the raised page, away from the cards, does not start play.
        kit.Pointer.Position = new System.Numerics.Vector2(kit.World.Screen.Width - 10, 10);
        // Works the pointer directly, as the point belongs to no widget that could be tapped by
        // name.
        kit.Pointer.Down = true;
        kit.Step();
        kit.Pointer.Down = false;
        kit.Step();
        Assert.True(PanelManager.IsPanelActive<StartPanel>());
        Assert.True(page.Owner.ActiveInHierarchy);
    }
}
