/*
 * Tests the panel shown during play: the money counter and its flying coin images, the level
 * slider, the retry button and the parts that flags turn off. Playing starts a level and returns
 * its kit and panel; the tests then call the panel or controller and move time on with RunSeconds.
 * The waits follow one timeline: a stacked amount shows on the counter, a burst starts 1.2 s after
 * the last stack, its credit lands 0.75 s later and its images at 1 s. The class shares a
 * collection with ScriptedLevelBytesTests, so xUnit does not run the two side by side while bytes
 * are counted.
 */
using Glowline.Engine;
using Glowline.Engine.Storage;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.UI;

[Collection(GameTestKit.AllocationChecks)]
public sealed class GamePlayPanelTests
{
    private static (GameTestKit Kit, GamePlayPanel Panel) Playing(Store? store = null)
    {
        var kit = new GameTestKit(store: store);
        kit.StartLevel();
        return (kit, kit.Panel<GamePlayPanel>());
    }

    // Landed images stay under the panel, hidden, for the next flight.
    private static bool IsShownCoin(SceneObject o) => o.Name == "Collectable Image" && o.IsAlive && o.ActiveSelf;

    /// <summary>
    /// Counts the images in flight. Landed ones are still children, so ChildCount alone would not
    /// tell the two apart.
    /// </summary>
    private static int CoinImages(GamePlayPanel panel)
    {
        int n = 0;
        for (int i = 0; i < panel.Owner.ChildCount; i++)
            if (IsShownCoin(panel.Owner.GetChild(i))) n++;
        return n;
    }

    [Fact]
    public void Stacked_collections_show_a_running_total_then_one_burst_and_one_credit()
    {
        var (kit, panel) = Playing();
        var prefab = kit.Controller.collectableImagePrefab;
        float before = kit.Store.GetFloat("TotalCurrency");
        int credits = 0;
        GameController.OnTotalMoneyChanged += () => credits++;

        // With true as the last argument the money goes to the saved TotalCurrency; with false, as
        // in the damaged-text test, it goes to the session money.
        panel.StackCollectableOnUI(prefab, 5, 1, true);
        Assert.Equal("+5", panel.collectableCounterText.Text);
        // Shorter than the 1.2 s before a burst, so the next stack joins the running total instead
        // of starting a second one.
        kit.RunSeconds(0.3f);
        panel.StackCollectableOnUI(prefab, 5, 1, true);
        Assert.Equal("+10", panel.collectableCounterText.Text);
        kit.RunSeconds(0.3f);
        panel.StackCollectableOnUI(prefab, 10, 1, true);
        Assert.Equal("+20", panel.collectableCounterText.Text);
        Assert.True(panel.collectableCounter.ActiveSelf);

        // 0.2 s punch, then 1 s wait: the burst starts and the counter resets.
        kit.RunSeconds(1.25f);
        Assert.False(panel.collectableCounter.ActiveSelf);
        Assert.Equal("+0", panel.collectableCounterText.Text);
        // The number of images does not follow the amount: 20 gives six here, and a stack of 5
        // gives six in the reuse test.
        Assert.Equal(6, CoinImages(panel));
        Assert.Equal(0, credits);

        // The credit lands 0.75 s into the burst, before the images reach the icon at 1 s.
        kit.RunSeconds(0.76f);
        Assert.Equal(1, credits);
        Assert.Equal(before + 20, kit.Store.GetFloat("TotalCurrency"));
        Assert.Equal(Kestrel(before + 20), panel.collectableText.Text);
        // About 2.01 s after the last stack, so 0.81 s into the burst. Had the wait run from the
        // first stack, 0.6 s earlier, the images would have landed by now; this shows that every
        // stack restarts it.
        Assert.Equal(6, CoinImages(panel));
        kit.RunSeconds(0.3f);
        Assert.Equal(0, CoinImages(panel));
        // The images landing must not pay a second time.
        Assert.Equal(1, credits);
    }

    private static string Kestrel(float v) => KestrelSDK.Kestrel.ConvertNumberToString(v, true);

    [Fact]
    public void A_pause_holds_the_burst_wait_but_a_started_burst_credits_on_real_time()
    {
        var (kit, panel) = Playing();
        float before = kit.Store.GetFloat("TotalCurrency");
        panel.StackCollectableOnUI(kit.Controller.collectableImagePrefab, 8, 1, true);
        kit.RunSeconds(1.25f);                      // burst under way
        // The burst is about 0.05 s old here. Another 0.8 s passes its 0.75 s credit point
        // although game time stands still.
        kit.World.Clock.TimeScale = 0;
        kit.RunSeconds(0.8f);
        Assert.Equal(before + 8, kit.Store.GetFloat("TotalCurrency"));

        kit.World.Clock.TimeScale = 1;
        panel.StackCollectableOnUI(kit.Controller.collectableImagePrefab, 4, 1, true);
        kit.RunSeconds(0.3f);
        kit.World.Clock.TimeScale = 0;
        // Wait and credit together need 1.95 s, so 3 s would be plenty if the wait ran on real
        // time. The counter still showing +4 proves that it is held.
        kit.RunSeconds(3);
        Assert.Equal(before + 8, kit.Store.GetFloat("TotalCurrency"));
        Assert.Equal("+4", panel.collectableCounterText.Text);
    }

    [Fact]
    public void Leaving_play_with_money_still_on_the_counter_credits_it_at_once()
    {
        var (kit, panel) = Playing();
        float before = kit.Store.GetFloat("TotalCurrency");
        panel.StackCollectableOnUI(kit.Controller.collectableImagePrefab, 15, 1, true);
        // Still inside the 1.2 s wait, so no burst has started and the 15 exists only on the
        // counter.
        kit.RunSeconds(0.5f);
        kit.Controller.LevelCompleted();
        Assert.Equal(before + 15, kit.Store.GetFloat("TotalCurrency"));
        // Long enough for the abandoned wait and its burst to have paid out, which would show up
        // as a second credit of 15.
        kit.RunSeconds(3);
        Assert.Equal(before + 15, kit.Store.GetFloat("TotalCurrency"));
    }

    [Fact]
    public void A_damaged_counter_text_counts_from_zero_instead_of_failing()
    {
        var (kit, panel) = Playing();
        // The running total is read back from the label's text, so text that is not a number
        // reaches the sum. It is logged and taken as 0, giving 0 + 3.
        panel.collectableCounterText.Text = "+12x";
        panel.StackCollectableOnUI(kit.Controller.collectableImagePrefab, 3, 1, false);
        Assert.Equal("+3", panel.collectableCounterText.Text);
        Assert.Contains(GameTestKit.Errors(), e => e.Contains("'+12x'"));
        kit.RunSeconds(2.5f);
        Assert.Equal(3, kit.Controller.sessionCurrency.Value);
    }

    /// <summary>
    /// Returns the first shown image in child order, or null when none is in flight; callers use it
    /// right after a launch.
    /// </summary>
    private static SceneObject? CoinImage(GamePlayPanel panel)
    {
        for (int i = 0; i < panel.Owner.ChildCount; i++)
            if (IsShownCoin(panel.Owner.GetChild(i))) return panel.Owner.GetChild(i);
        return null;
    }

    [Fact]
    public void Slid_pickup_image_starts_on_the_pickup_eases_to_the_slide_point_and_is_gone_when_credited()
    {
        var (kit, panel) = Playing();
        var camera = kit.World.Create("Main Camera").AddComponent<Engine.Rendering.Camera>();
        var pickup = kit.World.Create("Pickup", new System.Numerics.Vector3(2, -1, 10));
        var onScreen = camera.WorldToScreen(pickup.Transform.Position);
        // A pickup near the centre could not tell an image that starts on the pickup from one that
        // starts mid-screen.
        Assert.True(onScreen.X > kit.World.Screen.Width * 0.6f, "the pickup sits right of the screen's centre");

        kit.Controller.Collect(pickup, 5, false, true);
        var image = CoinImage(panel)!;
        // A slid pickup sends a single image, unlike the six of a burst.
        Assert.Equal(1, CoinImages(panel));
        var start = image.Transform.Position;
        Assert.Equal(onScreen.X, start.X, 1);
        Assert.Equal(onScreen.Y, start.Y, 1);
        var end = panel.slidePoint.Transform.Position;

        // Out-quad over 0.5 s: three quarters of the way at half time.
        kit.RunSeconds(0.25f);
        var mid = start + (end - start) * 0.75f;
        Assert.True(System.Numerics.Vector3.Distance(mid, image.Transform.Position) < 2f, $"at half time {image.Transform.Position}, expected {mid}");
        kit.RunSeconds(0.3f);
        Assert.Equal(0, CoinImages(panel));
        // The flight is over at 0.55 s, and with false as its third argument Collect has paid the
        // session money.
        Assert.Equal(5, kit.Controller.sessionCurrency.Value);
    }

    [Fact]
    public void Landed_images_are_reused_on_top_of_the_panel_and_a_warm_flight_allocates_almost_nothing()
    {
        var (kit, panel) = Playing();
        var prefab = kit.Controller.collectableImagePrefab;
        var pickup = kit.World.Create("Pickup", new System.Numerics.Vector3(0, 0, 10));
        panel.StackCollectableOnUI(prefab, 5, 1, true);
        // The full flight takes 2.2 s, so the six images have landed and wait hidden. The child
        // count taken next includes them.
        kit.RunSeconds(2.5f);
        int children = panel.Owner.ChildCount;

        // Something added to the panel meanwhile must not cover the next images.
        kit.World.Create("Later Child").Transform.SetParent(panel.Owner.Transform, keepWorld: false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        panel.SlideCollectableImageOnScreen(pickup.Transform, prefab, 0.5f);
        long launch = GC.GetAllocatedBytesForCurrentThread() - before;
        var flying = CoinImage(panel)!;
        // The reused image has to become the last child again, after Later Child, to be drawn on
        // top.
        Assert.Same(flying, panel.Owner.GetChild(panel.Owner.ChildCount - 1).Transform.Owner);
        Assert.Equal(System.Numerics.Quaternion.Identity, flying.Transform.Rotation);
        kit.RunSeconds(0.6f);

        Assert.Equal(0, CoinImages(panel));
        // The one extra child is Later Child; a new image would have made it two.
        Assert.Equal(children + 1, panel.Owner.ChildCount);
        Assert.True(launch < 1024, $"a flight on a warm panel allocated {launch} B");
        panel.StackCollectableOnUI(prefab, 5, 1, true);
        kit.RunSeconds(1.25f);
        // A whole burst also runs on the six landed images, so the child count stays the same.
        Assert.Equal(6, CoinImages(panel));
        Assert.Equal(children + 1, panel.Owner.ChildCount);
    }

    [Fact]
    public void Hud_shows_level_and_money_and_hides_what_its_flags_turn_off()
    {
        // Level 12 plays in scene 2 of five.
        var kit = new GameTestKit("Level 2", Store.InMemory(("Version", 1f), ("Level", 12), ("TotalCurrency", 1500f)));
        var panel = kit.Panel<GamePlayPanel>();
        // Both flags are set before StartLevel because the panel applies them when it is shown.
        panel.activateCollectable = false;
        panel.showRetryButton = false;
        kit.StartLevel();
        Assert.Equal("Level 12", panel.levelText.Text);
        Assert.False(panel.collectable.ActiveSelf);
        Assert.False(panel.retryButton.Owner.ActiveSelf);
        Assert.True(panel.pauseButton.Owner.ActiveSelf);
        var slider = panel.levelSlider;
        Assert.Equal(("12", "13"), (slider.Find("Current Level")!.GetComponent<Label>()!.Text, slider.Find("Next Level")!.GetComponent<Label>()!.Text));
    }

    [Fact]
    public void Retry_reloads_the_level_with_the_session_money_cleared()
    {
        var (kit, panel) = Playing();
        kit.Controller.sessionCurrency.Value = 9;
        kit.Tap(kit.Widget<Button>("UI/GamePlay Panel/Retry"));
        kit.Step();
        Assert.Equal("Level 1", kit.World.Scenes.ActiveName);
        // A different panel object proves that the scene was rebuilt, not just reset. The
        // controller is read again through Live for the same reason.
        Assert.NotSame(panel, PanelManager.GetPanel<GamePlayPanel>());
        Assert.True(PanelManager.IsPanelActive<StartPanel>());
        Assert.Equal(0, GameController.Live!.sessionCurrency.Value);
    }

    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(5f, 10f, 0.5f)]
    [InlineData(20f, 10f, 1f)]
    [InlineData(3f, 0f, 1f)]     // no total: any progress fills the bar
    public void Level_slider_fills_by_progress_over_total(float value, float max, float fill)
    {
        var (kit, panel) = Playing();
        // Both values are static and reach the bar on the next frame, hence the Step. 5 of 10
        // fills half, and 20 of 10 is held at 1.
        LevelSliderController.value = value;
        LevelSliderController.maxValue = max;
        kit.Step();
        Assert.Equal(fill, panel.levelSlider.GetChild(0).GetComponent<Image>()!.FillAmount, 4);
    }

    [Fact]
    public void Economy_button_shows_only_when_the_remote_parameter_allows_it()
    {
        var (kit, panel) = Playing();
        Assert.False(panel.economyButton!.ActiveSelf);
        RemoteVariables.show_economy_button = true;
        // The remote value is looked at when the panel is shown, so changing it has no effect
        // until the panel is opened again.
        panel.Hide();
        panel.Show();
        Assert.True(panel.economyButton.ActiveSelf);
        _ = kit;
    }
}
