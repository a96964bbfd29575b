/*
 * Tests what the panels at the end of a level show: the reward bar, the level and money texts, and
 * the count of what the level paid. Most tests seed a store, build a GameTestKit over it, end the
 * level through the controller and read the widgets; the salon test plays a whole level from a
 * script instead. Progress passes from one level to the next through the store, so the reward test
 * hands the same store to several kits in turn.
 */
using Glowline.Engine.Storage;
using Glowline.Engine.UI;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.UI;

public sealed class EndPanelTests
{
    /// <summary>
    /// From and Text are taken as the bar starts to fill; To, Sprite and Shown after it has had
    /// time to finish.
    /// </summary>
    private readonly record struct Bar(string Text, string? Sprite, float From, float To, bool Shown);

    /// <summary>Completes the stored level on a fresh kit over <paramref name="store"/> and watches the reward bar fill.</summary>
    private static Bar Complete(Store store)
    {
        var kit = new GameTestKit(store: store);
        kit.StartLevel();
        kit.Controller.LevelCompleted();
        var panel = kit.Panel<LevelCompletedPanel>();
        // The slider's first child is the fill image, and that image's first child is the
        // percentage label.
        var fill = panel.progressSlider.GetChild(0).GetComponent<Image>()!;
        // The fill sequence takes its first 0.01 step as soon as it starts.
        float from = fill.FillAmount - 0.01f;
        var text = panel.progressSlider.GetChild(0).GetChild(0).GetComponent<Label>()!.Text;
        kit.RunSeconds(1.2f);
        return new Bar(text, fill.Sprite, from, fill.FillAmount, panel.progressSlider.ActiveSelf);
    }

    [Fact]
    public void Reward_bar_fills_a_third_per_level_and_unlocks_every_third_with_the_next_picture()
    {
        var store = Store.InMemory();
        var pictures = Glowline.Content.Panels.UiTheme.RewardPictures;
        var bars = new List<Bar>();
        for (int i = 0; i < 4; i++) bars.Add(Complete(store));

        // Each level adds a third. 0.34 is the first multiple of 0.01 past 1/3, and 1/3 plus 34
        // such steps is 0.673, which rounds to the 0.67 expected after the second level.
        Assert.Equal(("%33", pictures[0], true), (bars[0].Text, bars[0].Sprite, bars[0].Shown));
        Assert.Equal(0f, bars[0].From, 4);
        Assert.Equal(0.34f, bars[0].To, 2);
        Assert.Equal(("%66", pictures[0]), (bars[1].Text, bars[1].Sprite));
        Assert.Equal(1 / 3f, bars[1].From, 4);
        Assert.Equal(0.67f, bars[1].To, 2);
        Assert.Equal(("UNLOCKED", pictures[0]), (bars[2].Text, bars[2].Sprite));
        Assert.Equal(2 / 3f, bars[2].From, 4);
        Assert.Equal(1f, bars[2].To);
        // The fourth level begins the next reward, so the text is back at a third and the picture
        // index moves from 0 to 1.
        Assert.Equal(("%33", pictures[1]), (bars[3].Text, bars[3].Sprite));
        // Three completed levels earned one reward; four took the stored level from 1 to 5.
        Assert.Equal(1, store.GetInt("CurrentCharacter"));
        Assert.Equal(5, store.GetInt("Level"));
    }

    [Fact]
    public void Reward_bar_is_hidden_once_every_reward_is_earned()
    {
        int rewards = Glowline.Content.Panels.UiTheme.RewardPictures.Length;
        // With 4 pictures this would be level 13 and CurrentCharacter 4, one past the last picture
        // index, so there is nothing left to fill towards.
        var store = Store.InMemory(("Version", 1f), ("Level", 3 * rewards + 1), ("CurrentCharacter", rewards));
        Assert.False(Complete(store).Shown);
    }

    [Fact]
    public void Game_over_shows_the_full_money_while_other_panels_use_the_compact_form()
    {
        var kit = new GameTestKit("Level 3", Store.InMemory(("Version", 1f), ("TotalCurrency", 1234.5f), ("Level", 3)));
        Assert.Equal("1.2K", kit.Panel<StartPanel>().collectableText.Text);
        kit.Controller.GameOver();
        var over = kit.Panel<GameOverPanel>();
        Assert.Equal("1234.5", over.collectableText.Text);
        Assert.Equal("Level 3", over.levelText.Text);
    }

    [Fact]
    public void Level_completed_panel_shows_the_level_just_played_and_the_saved_money()
    {
        // Level 7 plays in scene 2 of five.
        var kit = new GameTestKit("Level 2", Store.InMemory(("Version", 1f), ("TotalCurrency", 2500f), ("Level", 7)));
        kit.StartLevel();
        // The panel is expected to show the 2500 already saved, so these 500 must not turn its
        // text into 3K.
        kit.Controller.sessionCurrency.Value = 500;
        kit.Controller.LevelCompleted();
        var panel = kit.Panel<LevelCompletedPanel>();
        // Completing a level raises the stored number, so the label has to keep the level that was
        // played, 7 and not 8.
        Assert.Equal("Level 7", panel.levelText.Text);
        Assert.Equal("2.5K", panel.collectableText.Text);
    }

    [Fact]
    public void The_completed_panel_counts_up_what_this_level_paid_including_a_credit_that_lands_after_the_win()
    {
        // Money saved before the level and a purchase on the start screen are not this level's earnings.
        var kit = new GameTestKit(store: Store.InMemory(("Version", 1f), ("TotalCurrency", 500f)));
        // Spent before StartLevel, so it lowers the saved total but must stay out of the count: 30
        // + 12 + 8 = 50, not 0.
        kit.Controller.SetCollectable(-50);
        kit.StartLevel();
        kit.Controller.SetCollectable(30);          // pickups, saved as they land
        kit.Controller.sessionCurrency.Value = 12;  // money the win itself saves
        kit.Controller.LevelCompleted();
        kit.Controller.SetCollectable(8);           // a burst still flying when the level was won
        var amount = kit.Widget<Label>("UI/Level Completed Panel/Earned/Amount");
        var seen = new List<int>();
        for (int f = 0; f < 60; f++)
        {
            // Read before each step, so the first sample is the text as it stands right after the
            // win.
            seen.Add(int.Parse(amount.Text.TrimStart('+'), System.Globalization.CultureInfo.InvariantCulture));
            kit.Step();
        }
        Assert.True(seen[0] < 10, $"the count starts near zero, not at {seen[0]}");
        // The late credit raises the target while the count is running; it must not make the count
        // start over or drop.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"the count went back from {seen[i - 1]} to {seen[i]}");
        Assert.Equal("+50", amount.Text);
        Assert.Equal(500 - 50 + 50, kit.Store.GetFloat("TotalCurrency"));
    }

    [Fact]
    public void After_a_salon_level_the_count_waits_under_the_tool_card_then_reaches_what_the_level_saved()
    {
        var rig = new Salon.SalonRig(store: Salon.SalonRig.Saved());
        var kit = rig.Kit;
        var script = Engine.Input.PointerScript.Load(GameTestKit.ScriptPath("salon-level1.txt"));
        kit.World.Pointer.Source = script;
        // The script may end before the level does, so the wait goes on for up to 1800 frames more
        // before it counts as a failure.
        Assert.True(kit.Host.RunUntil(() => kit.Current is Glowline.Game.Salon.ToolUpgradePanel, script.LastFrame + 60 * 30), "Level 1 did not end");
        var amount = kit.Widget<Label>("UI/Level Completed Panel/Earned/Amount");
        kit.RunSeconds(2);
        // Two seconds under the open tool card must not use up the count, or the player would miss
        // it.
        Assert.Equal("+0", amount.Text);
        // The script is still the world's pointer source; the kit's own pointer has to be put back
        // before Tap can press the button.
        kit.World.Pointer.Source = kit.Pointer;
        kit.Tap(kit.Panel<Glowline.Game.Salon.ToolUpgradePanel>().nextButton);
        kit.RunSeconds(Glowline.Game.Modes.LevelEarnings.CountUpSeconds + 0.1f);
        // The whole saved total is compared with this level's earnings, which works because the
        // rig's store starts without money.
        float saved = kit.Store.GetFloat(Glowline.Game.Framework.Data.TotalCurrency);
        Assert.True(saved > 0, "the level paid nothing");
        Assert.Equal("+" + KestrelSDK.Kestrel.ConvertNumberToString(saved, true), amount.Text);
    }
}
