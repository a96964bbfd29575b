using Glowline.Content.Runner;
using Glowline.Content.Salon;
using Glowline.Engine;
using Glowline.Engine.Storage;
using Glowline.Engine.UI;
using Glowline.Game.DevTools;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.DevTools;

/// <summary>The developer page as a player reaches it: the start panel's button, the list, the form, start and reset.</summary>
[Collection("Serial")]
public sealed class DeveloperPageTests
{
    private const string Page = "UI/Start Panel/Developer Page";
    private const string Form = "UI/Start Panel/Variable Form";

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
            if (item.GetComponent<ButtonData>()!.currentObject.Name != assetName) continue;
            var scroll = page.content.Transform.Parent!.Owner.GetComponent<ScrollArea>()!;
            var view = scroll.Owner.GetComponent<UiRect>()!;
            var rect = item.GetComponent<UiRect>()!;
            for (int k = 0; k < 100 && rect.ScreenRect.Y < view.ScreenRect.Y; k++) WheelOver(kit, view.ScreenRect);
            return item.GetComponent<Button>()!;
        }
        throw new InvalidOperationException($"No list button for '{assetName}'.");
    }

    /// <summary>One wheel notch towards the end of the list, over the middle of <paramref name="area"/>.</summary>
    private static void WheelOver(GameTestKit kit, ScreenRect area)
    {
        kit.Pointer.Position = new System.Numerics.Vector2(area.X + area.Width / 2, area.Y + area.Height / 2);
        kit.Step();
        UiInput.Scroll(1);
        kit.Step();
    }

    private static InputField Row(SetVariables form, int row) => form.inputFields[row].GetChild(0).GetComponent<InputField>()!;

    [Fact]
    public void The_start_panels_button_opens_a_list_of_the_editable_assets_with_type_icons()
    {
        var kit = new GameTestKit();
        var page = OpenPage(kit);
        kit.Step();

        var names = new List<string>();
        for (int i = 0; i < page.content.ChildCount; i++)
        {
            var item = page.content.GetChild(i);
            names.Add(item.GetComponentInChildren<Label>()!.Text);
            Assert.Equal(page.Icons(item.GetComponent<ButtonData>()!.currentObject), item.GetChild(1).GetComponent<Image>()!.Sprite);
        }
        // Money and upgrades are listed; machine slots and sounds are not editable here.
        Assert.Contains("SessionCurrency", names);
        Assert.Contains("FireRateUpgrade", names);
        Assert.DoesNotContain("MachineSlot1", names);
        Assert.DoesNotContain("ButtonSound", names);
        Assert.Equal(page.floatIcon, page.Icons(kit.Controller.sessionCurrency));
        Assert.Null(page.Icons(kit.Controller.MachinesData[0]));

        kit.Tap(kit.Widget<Button>(Page + "/Card/Back"));
        Assert.False(page.Owner.ActiveSelf);
        Assert.True(PanelManager.IsPanelActive<StartPanel>());
    }

    [Fact]
    public void Saving_a_value_reaches_every_holder_of_the_asset_at_once_and_lasts_across_scenes()
    {
        var kit = new GameTestKit();
        var page = OpenPage(kit);
        kit.Step();
        kit.Tap(ListButton(kit, page, "SessionCurrency"));
        var form = kit.Widget<SetVariables>(Form);
        Assert.True(form.Owner.ActiveInHierarchy);
        Assert.Equal("SessionCurrency", form.nameText.Text);

        Row(form, 1).Text = "7.5";
        kit.Tap(kit.Widget<Button>(Form + "/Card/Save"));
        Assert.False(form.Owner.ActiveSelf);
        Assert.Equal(7.5f, kit.Controller.sessionCurrency.Value);
        Assert.Same(kit.Controller.sessionCurrency, PanelManager.GetPanel<GamePlayPanel>()!.sessionCurrency);

        // The shared asset keeps the edit through a scene load (the controller's level start clears the
        // session money, so look at the Id, which nothing in the game writes).
        Assert.True(AssetLibrary.Shared.TryGet<FloatVariable>("StartingMoney", out var starting));
        starting.Id = 99;
        kit.World.Scenes.Load("Level 2");
        kit.Step(2);
        Assert.Same(starting, kit.Controller.totalCurrency);
        Assert.Equal(99, kit.Controller.totalCurrency.Id);
    }

    [Fact]
    public void Start_shows_gameplay_reports_the_stored_level_and_hides_the_page()
    {
        var kit = new GameTestKit(store: Store.InMemory(("Level", 4), ("Version", 1f)));
        var page = OpenPage(kit);
        kit.Tap(kit.Widget<Button>(Page + "/Card/Start"));
        Assert.True(PanelManager.IsPanelActive<GamePlayPanel>());
        Assert.False(page.Owner.ActiveInHierarchy);
        var last = kit.World.Analytics.Events.Last;
        Assert.Equal(("level_started", 4), (last.Name, last.Level));
    }

    [Fact]
    public void Reset_erases_money_level_and_upgrades_and_the_first_level_writes_the_first_run_values_again()
    {
        var kit = new GameTestKit(store: Store.InMemory(
            ("Level", 3), ("Version", 1f), ("TotalCurrency", 5000f), ("Fire RateLevel", 7), ("Fire RateAmount", 1.6f), ("Sound", "Disabled")));
        var page = OpenPage(kit);
        kit.Step();
        // A starting-money edit made on the page is what the fresh store starts from.
        kit.Tap(ListButton(kit, page, "StartingMoney"));
        var form = kit.Widget<SetVariables>(Form);
        Row(form, 1).Text = "321";
        kit.Tap(kit.Widget<Button>(Form + "/Card/Save"));

        kit.Tap(kit.Widget<Button>(Page + "/Card/Restart"));
        kit.Step(2);

        Assert.Equal("Level 1", kit.World.Scenes.ActiveName);
        Assert.Equal(1, kit.Store.GetInt("Level"));
        Assert.Equal(321f, kit.Store.GetFloat("TotalCurrency"));
        Assert.Equal(1, kit.Store.GetInt("Fire RateLevel"));
        Assert.Equal(1f, kit.Store.GetFloat("Fire RateAmount"));
        Assert.Equal("Enabled", kit.Store.GetString("Sound"));
        Assert.False(kit.Store.IsDirty);
        Assert.True(PanelManager.IsPanelActive<StartPanel>());
    }

    [Fact]
    public void With_upgrade_cards_on_the_start_screen_the_page_moves_up_clear_of_them_and_still_blocks_the_start_area()
    {
        var kit = new GameTestKit(scenes: SalonScenes.Build(new RunnerLevelContent()));
        var page = OpenPage(kit);
        var form = kit.Widget<SetVariables>(Form);
        Assert.Equal(new System.Numerics.Vector2(0, 250), page.Owner.GetComponent<UiRect>()!.Offset);
        Assert.Equal(new System.Numerics.Vector2(0, 250), form.Owner.GetComponent<UiRect>()!.Offset);

        var card = kit.Widget<UiRect>(Page + "/Card").ScreenRect;
        var upgrades = kit.Widget<UiRect>("UI/Upgrade Panel/Buttons").ScreenRect;
        Assert.True(card.Y >= upgrades.Y + upgrades.Height, $"card bottom {card.Y} overlaps the upgrade cards' top {upgrades.Y + upgrades.Height}");
        Assert.True(card.Y + card.Height <= kit.World.Screen.Height);

        // A tap below the raised page, away from the cards, does not start play.
        kit.Pointer.Position = new System.Numerics.Vector2(kit.World.Screen.Width - 10, 10);
        kit.Pointer.Down = true;
        kit.Step();
        kit.Pointer.Down = false;
        kit.Step();
        Assert.True(PanelManager.IsPanelActive<StartPanel>());
        Assert.True(page.Owner.ActiveInHierarchy);
    }
}
