using Glowline.Engine.Storage;
using Glowline.Engine.UI;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.UI;

public sealed class EndPanelTests
{
    private readonly record struct Bar(string Text, string? Sprite, float From, float To, bool Shown);

    /// <summary>Completes the stored level on a fresh kit over <paramref name="store"/> and watches the reward bar fill.</summary>
    private static Bar Complete(Store store)
    {
        var kit = new GameTestKit(store: store);
        kit.StartLevel();
        kit.Controller.LevelCompleted();
        var panel = kit.Panel<LevelCompletedPanel>();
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

        Assert.Equal(("%33", pictures[0], true), (bars[0].Text, bars[0].Sprite, bars[0].Shown));
        Assert.Equal(0f, bars[0].From, 4);
        Assert.Equal(0.34f, bars[0].To, 2);
        Assert.Equal(("%66", pictures[0]), (bars[1].Text, bars[1].Sprite));
        Assert.Equal(1 / 3f, bars[1].From, 4);
        Assert.Equal(0.67f, bars[1].To, 2);
        Assert.Equal(("UNLOCKED", pictures[0]), (bars[2].Text, bars[2].Sprite));
        Assert.Equal(2 / 3f, bars[2].From, 4);
        Assert.Equal(1f, bars[2].To);
        Assert.Equal(("%33", pictures[1]), (bars[3].Text, bars[3].Sprite));
        Assert.Equal(1, store.GetInt("CurrentCharacter"));
        Assert.Equal(5, store.GetInt("Level"));
    }

    [Fact]
    public void Reward_bar_is_hidden_once_every_reward_is_earned()
    {
        int rewards = Glowline.Content.Panels.UiTheme.RewardPictures.Length;
        var store = Store.InMemory(("Version", 1f), ("Level", 3 * rewards + 1), ("CurrentCharacter", rewards));
        Assert.False(Complete(store).Shown);
    }

    [Fact]
    public void Game_over_shows_the_full_money_while_other_panels_use_the_compact_form()
    {
        var kit = new GameTestKit(store: Store.InMemory(("Version", 1f), ("TotalCurrency", 1234.5f), ("Level", 3)));
        Assert.Equal("1.2K", kit.Panel<StartPanel>().collectableText.Text);
        kit.Controller.GameOver();
        var over = kit.Panel<GameOverPanel>();
        Assert.Equal("1234.5", over.collectableText.Text);
        Assert.Equal("Level 3", over.levelText.Text);
    }

    [Fact]
    public void Level_completed_panel_shows_the_level_just_played_and_the_saved_money()
    {
        var kit = new GameTestKit(store: Store.InMemory(("Version", 1f), ("TotalCurrency", 2500f), ("Level", 7)));
        kit.StartLevel();
        kit.Controller.sessionCurrency.Value = 500;
        kit.Controller.LevelCompleted();
        var panel = kit.Panel<LevelCompletedPanel>();
        Assert.Equal("Level 7", panel.levelText.Text);
        Assert.Equal("2.5K", panel.collectableText.Text);
    }
}
