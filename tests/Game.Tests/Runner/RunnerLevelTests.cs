/*
 * Runs whole salon-built runner levels through GameTestKit, from the start panel to the
 * level-completed panel, and checks the level table and wall data behind them. Most tests get a
 * kit and its built level from the Level helper, then call StartLevel and let the host run.
 * Progress is judged by the panel on show, the follower's position and the values in the store.
 * The upgrade tests stay on the start panel, because the buttons disappear once the run starts.
 */
using Glowline.Content.Runner;
using Glowline.Content.Salon;
using Glowline.Engine;
using Glowline.Engine.Storage;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.Runner;

public class RunnerLevelTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _out;
    public RunnerLevelTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    /// <summary>
    /// The content object goes into the scene list before the kit exists, and its Current is read
    /// only after the kit has loaded the scene, since building the level is what fills it.
    /// </summary>
    private static (GameTestKit Kit, RunnerLevel Level) Level(string scene = "Level 1", Store? store = null)
    {
        var content = new RunnerLevelContent();
        var kit = new GameTestKit(scene, store, scenes: SalonScenes.Build(content));
        return (kit, content.Current!);
    }

    [Fact]
    public void The_level_table_has_one_scene_per_entry_and_refuses_a_scene_past_it()
    {
        Assert.Equal(RunnerLevels.All.Length, SalonScenes.LevelCount);
        for (int n = 1; n <= RunnerLevels.All.Length; n++)
            Assert.Equal(5, RunnerLevels.ForScene(n).Wall.Count); // one segment per tool stage, from the shipped data
        // Scene numbers start at 1, so 0 and one past the table's length are the nearest invalid
        // values on either side.
        Assert.Throws<ArgumentOutOfRangeException>(() => RunnerLevels.ForScene(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => RunnerLevels.ForScene(RunnerLevels.All.Length + 1));
    }

    [Fact]
    public void A_level_s_wall_is_read_from_its_data_asset_and_a_ragged_one_keeps_the_segments_it_describes()
    {
        GameTestKit.Isolate();
        var library = AssetLibrary.FromText("walls (test)", """
        {
          "RunnerLevel2Wall": { "type": "RunnerWall", "highscoreSegment": 1, "rows": [4, 0, 3], "startHealth": [9, 1, 2, 8],
            "healthIncrease": [2, 1, 5], "increaseOfIncrease": [1] }
        }
        """);
        // The lists are read by shared index, and rows decides how many segments there are. The
        // fourth startHealth, 8, has no row count and is ignored.
        var wall = RunnerLevels.ForScene(2, library).Wall;
        Assert.Equal(2, wall.Count); // the segment with no rows is left out
        Assert.Equal(new WallSegment(4, 9, 2, IncreaseOfIncrease: 1), wall[0]);
        // These values come from index 2, so dropping the empty segment does not shift the other
        // lists. Its missing increaseOfIncrease takes the record's default.
        Assert.Equal(new WallSegment(3, 2, 5), wall[1]);
        Assert.Equal(2, GameTestKit.Errors().Count); // the ragged lists and the empty segment
    }

    [Fact]
    public void Every_level_builds_without_errors_and_ends_at_its_wall_when_nobody_steers()
    {
        for (int n = 1; n <= SalonScenes.LevelCount; n++)
        {
            var (kit, level) = Level("Level " + n);
            Assert.Empty(GameTestKit.Errors());
            kit.StartLevel();
            // The frame limit makes a stuck level fail with its position in the message instead of
            // hanging the run.
            bool done = kit.Host.RunUntil(() => kit.Current is LevelCompletedPanel, 60 * 90);
            var z = level.Player.Transform.Position.Z;
            Assert.True(done, $"Level {n} did not complete; the hand stopped at z {z:0.0}.");
            // One unit of slack, because the hand stops in front of the obstacle it meets and not
            // exactly at the wall's start.
            Assert.True(z >= RunnerLevels.ForScene(n).WallZ - 1, $"Level {n} ended at z {z:0.0}, before its wall.");
            Assert.Empty(GameTestKit.Errors());
            _out.WriteLine($"Level {n}: stopped at z {z:0.0} (wall from {RunnerLevels.ForScene(n).WallZ}), saved money {kit.Store.GetFloat(Data.TotalCurrency)}");
        }
    }

    [Fact]
    public void The_level_bar_fills_with_the_hands_way_to_the_wall()
    {
        var (kit, level) = Level();
        var fill = kit.Panel<GamePlayPanel>().levelSlider.GetChild(0).GetComponent<Image>()!;
        float wall = RunnerLevels.ForScene(1).WallZ;
        kit.StartLevel();
        kit.Step();
        Assert.Equal(0f, fill.FillAmount, 2);

        float last = 0;
        for (int second = 0; second < 60 && kit.Current is GamePlayPanel; second++)
        {
            kit.RunSeconds(1);
            // The level may have ended during that second, and then the bar is no longer compared
            // with the hand.
            if (kit.Current is not GamePlayPanel) break;
            float z = level.Follower.Transform.Position.Z;
            // The expected fill is the hand's share of the way, so half of WallZ gives 0.5; the
            // clamp covers positions behind the start or past the wall.
            Assert.Equal(Math.Clamp(z / wall, 0, 1), fill.FillAmount, 2);
            Assert.True(fill.FillAmount >= last, $"the bar went back from {last} to {fill.FillAmount}");
            last = fill.FillAmount;
        }
        Assert.True(last > 0.9f, $"the bar stood at {last} when the level ended");
    }

    [Fact]
    public void The_end_wall_completes_the_level_once_and_announces_the_obstacle()
    {
        var (kit, level) = Level();
        var ends = new List<SceneObject>();
        // Collects the object passed with each end event, so the list gives both the number of
        // endings and the obstacle that caused them.
        PlayerController.OnLevelEnd += ends.Add;
        kit.StartLevel();
        Assert.True(kit.Host.RunUntil(() => ends.Count > 0, 60 * 60));
        Assert.Equal(0f, level.Follower.FollowSpeed);
        Assert.False(level.Player.CanShoot);
        Assert.IsType<LevelCompletedPanel>(kit.Current);
        // Extra time after the end, in which a second ending would add another entry to the list.
        kit.RunSeconds(3);
        Assert.Single(ends);
        Assert.True(ends[0].GetComponent<ObstacleController>()!.IsEndGameObstacle);
        Assert.Equal(2, kit.Store.GetInt(Data.Level));
        Assert.True(level.Player.IsLevelEnd); // the camera trigger came first
        // The sign marks the row the run reached.
        var sign = level.Segments[0].highscoreSign!;
        Assert.Equal(ends[0].Transform.Position.Z, sign.Transform.Position.Z, 2);
    }

    [Fact]
    public void The_upgrade_buttons_show_with_the_start_panel_and_a_tap_buys()
    {
        var (kit, level) = Level();
        var card = kit.Widget<Button>("UI/Upgrade Panel/Buttons/Range Upgrade");
        Assert.True(card.Owner.ActiveInHierarchy);
        Assert.True(card.Interactable); // the starting money buys a first level
        float range = level.Shooter.range;
        float money = kit.Store.GetFloat(Data.TotalCurrency);
        kit.Tap(card);
        // One level bought is worth 0.1 of range, and the stored level moves from 1 to 2.
        Assert.Equal(range + 0.1f, level.Shooter.range, 4);
        Assert.Equal(2, kit.Store.GetInt("RangeLevel"));
        Assert.True(kit.Store.GetFloat(Data.TotalCurrency) < money);
        Assert.IsType<StartPanel>(kit.Current); // buying did not start the run
        var paid = kit.Widget<Label>("UI/Upgrade Panel/Buttons/Range Upgrade/Price Paid");
        Assert.True(paid.Owner.ActiveInHierarchy);
        // The price is worked out from the money that left the store, so the test holds when
        // prices change.
        Assert.Equal("-" + (money - kit.Store.GetFloat(Data.TotalCurrency)), paid.Text);
        float startY = paid.Owner.GetComponent<UiRect>()!.Offset.Y;
        kit.RunSeconds(PricePop.Seconds / 2);
        Assert.True(paid.Owner.GetComponent<UiRect>()!.Offset.Y > startY + 10); // it rises away
        // Together with the half before it, this runs one and a half times the label's lifetime,
        // enough for it to be hidden.
        kit.RunSeconds(PricePop.Seconds);
        Assert.False(paid.Owner.ActiveInHierarchy);
        kit.StartLevel();
        Assert.False(card.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void A_button_meant_only_for_the_gameplay_panel_stays_hidden_with_the_start_panel()
    {
        var (kit, _) = Level();
        var panel = kit.Panel<UpgradePanel>();
        Assert.Equal(3, panel.upgradeButtons.Count);
        var range = kit.Widget<RangeUpgradeController>("UI/Upgrade Panel/Buttons/Range Upgrade");
        // Changing the panel setting has no effect until SetButtons applies it. The untouched fire
        // rate button is the control: it must stay visible.
        range.upgradeButtonShownPanels = Panel.SidePanels.gamePlayPanel;
        panel.SetButtons();
        Assert.False(range.Owner.ActiveSelf);
        Assert.True(kit.Find("UI/Upgrade Panel/Buttons/Fire Rate Upgrade").ActiveSelf);
    }

    [Fact]
    public void A_restarted_level_plays_again_from_the_start_with_one_shot_per_animation_event()
    {
        // The content object is kept here, unlike in the Level helper, because the restart builds
        // a new level and Current has to be read again afterwards.
        var content = new RunnerLevelContent();
        var kit = new GameTestKit("Level 1", scenes: SalonScenes.Build(content));
        kit.StartLevel();
        kit.RunSeconds(3);
        kit.Controller.RestartGame();
        kit.Step(2);
        var level = content.Current!;
        Assert.Equal(0f, level.Follower.Percent);
        var manager = level.Shooter.Owner.GetComponent<ThrowablePoolManager>()!;
        // Calls the shot directly in place of the animation event. A shooter left over from before
        // the restart would raise the active count to 2.
        level.Player.Shooting();
        Assert.Equal(1, manager.ThrowablePool.CountActive); // one projectile per shot: the old scene's shooter is gone
        kit.StartLevel();
        Assert.True(kit.Host.RunUntil(() => kit.Current is LevelCompletedPanel, 60 * 60));
        Assert.Empty(GameTestKit.Errors());
    }
}
