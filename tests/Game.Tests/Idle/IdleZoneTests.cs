/*
 * Checks collection zones, building sites, the controller's settings and the level's progress
 * display. A zone first fills its ring while the builder stands in it, then hands over items one
 * at a time; a site lowers its need when an item leaves the builder, but updates its text and
 * completes the level only when the item arrives. Many checks therefore sit just before and just
 * after a computed moment. Some tests call the trigger methods directly to start at a known frame,
 * others move the builder into the zone and let physics do it.
 */
using System.Numerics;
using Glowline.Content.Idle;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Game.Modes.Idle;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.Idle;

public sealed class IdleZoneTests
{
    [Fact]
    public void The_ring_fills_at_the_fill_speed_and_the_hand_over_starts_when_it_is_full()
    {
        var kit = new IdleKit();
        // At 180 degrees a second the ring takes two seconds: about 180 after 1 s, 351 after 1.95
        // s, and full by 2.05 s. The ring then goes back to 0 and the hand-over coroutine starts.
        kit.Controller.zoneFillSpeed = 180;
        var zone = kit.Zone();
        zone.TriggerEnterWithPlayer(kit.Player.Owner);
        Assert.True(zone.isZoneEnabled);
        kit.Seconds(1);
        Assert.InRange(zone.RingArc, 175, 185);
        Assert.Null(zone.gateCoroutine);
        kit.Seconds(0.95f);
        Assert.Null(zone.gateCoroutine);
        kit.Seconds(0.1f);
        Assert.Equal(0, zone.RingArc);
        Assert.True(zone.gateCoroutine is { IsRunning: true });
    }

    /// <summary>
    /// Leaving must discard the arc already filled. Had the first second's 180 degrees been kept,
    /// the second visit would be done after 1 s; instead nothing has started at 1.9 s and the
    /// hand-over runs by 2.05 s.
    /// </summary>
    [Fact]
    public void Leaving_half_way_resets_the_ring_and_coming_back_takes_the_full_time_again()
    {
        var kit = new IdleKit();
        kit.Controller.zoneFillSpeed = 180;
        var zone = kit.Zone();
        zone.TriggerEnterWithPlayer(kit.Player.Owner);
        kit.Seconds(1);
        zone.TriggerExitWithPlayer();
        Assert.False(zone.isZoneEnabled);
        Assert.Null(zone.detectedPlayer);
        Assert.Equal(ZoneController.RingAtRest, zone.RingArc);
        // The ring must also stay at rest while nobody is in the zone, not just at the moment of
        // leaving.
        kit.Seconds(1.5f);
        Assert.Equal(ZoneController.RingAtRest, zone.RingArc);

        zone.TriggerEnterWithPlayer(kit.Player.Owner);
        kit.Seconds(1.9f);
        Assert.Null(zone.gateCoroutine);
        kit.Seconds(0.15f);
        Assert.NotNull(zone.gateCoroutine);
    }

    [Fact]
    public void Standing_in_a_full_zone_fills_the_back_one_item_per_hand_over_from_the_bottom_of_the_pile()
    {
        var kit = new IdleKit();
        var zone = kit.Zone();
        kit.Seconds(5); // the pile fills up meanwhile
        Assert.Equal(zone.totalCapacity, zone.createdResources.Count);
        // Remembered before the hand-over, because taking an item changes which one is first in
        // the list.
        var bottom = zone.createdResources[0];
        Assert.True(kit.WalkTo(IdleKit.Ground(zone.Transform.Position) - new Vector2(0, 2.2f)));
        Assert.False(zone.isZoneEnabled);
        // Placing the builder straight on the zone fixes the frame of entry, which the timing
        // below counts from; the walk before it only showed that standing in front does not start
        // the zone.
        kit.Player.Transform.Position = zone.Transform.Position;
        kit.Step();
        Assert.True(zone.isZoneEnabled);

        // The time for a full circle at the zone's fill speed, plus a little more than one frame.
        // By then exactly one item has been handed over.
        kit.Seconds(360 / kit.Controller.zoneFillSpeed + 0.02f);
        Assert.Single(kit.Player.collectedResources);
        Assert.Same(bottom, kit.Player.collectedResources[0].Item);
        // One more each hand-over time plus a frame, until the back is full.
        float pace = kit.Controller.resourceCollectTime + GameTestKit.Frame;
        kit.Seconds(pace * 2);
        Assert.Equal(3, kit.Player.collectedResources.Count);
        // Ten more turns would exceed the capacity, so the count shows that the hand-over stops at
        // a full back.
        kit.Seconds(pace * 10);
        Assert.Equal((int)kit.Player.maxResourceCapacity, kit.Player.collectedResources.Count);
        Assert.True(kit.Player.maxText.ActiveSelf);
        // One sound per item taken; turns that find the back full play nothing.
        Assert.Equal((int)kit.Player.maxResourceCapacity, kit.Collect.Plays);
    }

    [Fact]
    public void With_a_full_back_in_a_full_zone_only_the_zone_says_MAX_and_the_builder_says_it_again_outside()
    {
        var kit = new IdleKit();
        var zone = kit.Zone();
        // The label's component is switched apart from its object: inside the full zone the object
        // stays active while the component is off, so both states are checked.
        var own = kit.Player.maxText.GetComponent<Label3D>()!;
        kit.Player.Transform.Position = zone.Transform.Position;
        kit.Seconds(12); // the back fills, then the pile grows full again
        Assert.True(kit.Player.maxText.ActiveSelf);
        Assert.True(zone.maxText!.ActiveSelf);
        Assert.False(own.Enabled);

        // Leaving the zone must bring the builder's own label back, since its back is still full.
        Assert.True(kit.WalkTo(IdleKit.Ground(zone.Transform.Position) - new Vector2(0, 4f)));
        kit.Step(2);
        Assert.True(kit.Player.maxText.ActiveSelf);
        Assert.True(own.Enabled);
    }

    [Fact]
    public void A_pile_never_holds_more_than_its_capacity_and_its_label_shows_while_it_is_full()
    {
        var kit = new IdleKit(level: 3); // piles of ten
        var zone = kit.Zone();
        Assert.Equal(10, zone.totalCapacity);
        Assert.Equal(IdleKinds.Wood, zone.resourceTextField!.Text);
        // One second plus eight creation times is too short for ten items, so the label must still
        // be hidden.
        kit.Seconds(1 + 8 * kit.Controller.resourceCreationTime);
        Assert.False(zone.maxText!.ActiveSelf);
        kit.Seconds(20);
        Assert.Equal(10, zone.createdResources.Count);
        // The list and the scene have to agree: an item under the parent but not in the list would
        // be missed by the count above.
        Assert.Equal(10, zone.createdResorucesParent.ChildCount);
        Assert.True(zone.maxText.ActiveSelf);
        // Column from the bottom up, one item height apart.
        var h = zone.resourceData.resourceHeight;
        // Item i rests i heights above initialPosition, so the tenth is nine heights up.
        for (int i = 0; i < 10; i++)
            Assert.True(Math.Abs(zone.initialPosition.Y + i * h - zone.createdResources[i].Transform.LocalPosition.Y) < 1e-3f);

        zone.TriggerEnterWithPlayer(kit.Player.Owner);
        // Long enough for the ring and one hand-over, while the pile has not yet grown back; nine
        // items are left and the label goes at once.
        kit.Seconds(1.1f);
        Assert.Equal(9, zone.createdResorucesParent.ChildCount);
        Assert.False(zone.maxText.ActiveSelf);
    }

    /// <summary>
    /// One delivered log is subtracted from each entry of its kind, so needs of 3 and 2 become 2
    /// and 1, not 2 and 2.
    /// </summary>
    [Fact]
    public void A_site_with_two_entries_of_one_kind_counts_both_down_for_each_item()
    {
        var kit = new IdleKit();
        var wood = IdleKinds.Get(IdleKinds.Wood);
        var site = kit.Site();
        site.neededResources = new[] { new GenerateZoneController.NeededResources(wood, 3), new GenerateZoneController.NeededResources(wood, 2) };
        kit.Player.GetResource(kit.Item(wood), wood);
        kit.Seconds(0.3f);
        kit.Player.RequestResource(site);
        Assert.Equal((2, 1), (site.neededResources[0].need, site.neededResources[1].need));
    }

    [Fact]
    public void The_last_item_completes_the_level_when_it_arrives_and_the_lines_change_only_on_arrival()
    {
        var kit = new IdleKit();
        var wood = IdleKinds.Get(IdleKinds.Wood);
        var site = kit.Site();
        Assert.Equal("WOOD 8", site.neededResourcesTexts[0].Text);
        // Writing the need directly leaves the text at WOOD 8. That makes a text changed too early
        // easy to spot in the checks before arrival.
        site.neededResources[0].need = 1;
        kit.Player.GetResource(kit.Item(wood), wood);
        kit.Seconds(0.3f);

        var endView = kit.World.FindByName("Finished Site Camera")!.GetComponent<VirtualCamera>()!;
        // The need falls as soon as the item is promised, so no second item can be sent for the
        // same place. Text, panel and camera wait until it lands.
        kit.Player.RequestResource(site);
        Assert.Equal(0, site.neededResources[0].need);
        Assert.False(site.CheckNeeds());
        Assert.Equal("WOOD 8", site.neededResourcesTexts[0].Text);
        Assert.True(site.neededResourcesTexts[0].Owner.ActiveInHierarchy);
        kit.Step();
        Assert.IsType<GamePlayPanel>(kit.Kit.Current);

        // The item's flight takes resourceCollectTime; the extra 0.02 s is a little over one
        // frame.
        kit.Seconds(kit.Controller.resourceCollectTime + 0.02f);
        Assert.Equal("WOOD 0", site.neededResourcesTexts[0].Text);
        // A finished site asks for nothing: its lines go once the last item has landed.
        Assert.False(site.neededResourcesTexts[0].Owner.ActiveInHierarchy);
        Assert.IsType<LevelCompletedPanel>(kit.Kit.Current);
        // The end view frames the site just finished instead of the builder.
        Assert.True(endView.Enabled);
        Assert.Same(site.creationZoneTarget, endView.Follow);
        Assert.True(Vector3.Distance(site.creationZoneTarget.Position, site.resourceBuildingZoneResources[0].Item.Transform.Position) < 1e-3f);
        // A second arrival after completion does nothing more.
        Assert.True(kit.Controller.CheckBuildings());
        // Completing once moves the stored level from 1 to 2; a repeated completion would show up
        // here as a higher number.
        Assert.Equal(2, kit.Kit.Store.GetInt("Level"));
    }

    [Fact]
    public void Need_lines_lie_flat_in_front_of_the_site_one_unit_apart()
    {
        var kit = new IdleKit(level: 4);
        var hall = kit.Site(3);
        // The lines follow the order of the site's needs, kind in capitals and then the number.
        Assert.Equal(new[] { "STONE 10", "BRICK 6", "GLASS 6" }, Array.ConvertAll(hall.neededResourcesTexts, t => t.Text));
        for (int i = 0; i < 3; i++)
        {
            var t = hall.neededResourcesTexts[i].Transform;
            // As children of the site the lines move with it, and line i sits at local z = -(i +
            // 1).
            Assert.Same(hall.Transform, t.Parent);
            // On a plate, so a little above the ground.
            Assert.True(Vector3.Distance(new Vector3(0, t.LocalPosition.Y, -(i + 1)), t.LocalPosition) < 1e-4f);
            Assert.InRange(t.LocalPosition.Y, 0.01f, 0.2f);
            // Forward points straight down, so the text lies flat and reads from above.
            Assert.True(Vector3.Dot(t.Forward, -Axes.Up) > 0.999f);
        }
    }

    [Fact]
    public void Bad_timings_are_reported_and_replaced_by_ones_that_work()
    {
        GameTestKit.Isolate();
        // A bare world is used here because IdleKit would bring a controller with working
        // settings.
        var world = new Glowline.Engine.World();
        world.Store.SetFloat(Glowline.Game.Framework.Data.Version, 1);
        var host = world.Create("Controller");
        host.SetActive(false);
        var c = (ArcadeIdleGameController)host.AddComponent(new ArcadeIdleGameController
        {
            sessionCurrency = new Glowline.Game.Framework.FloatVariable(),
            resourceCollectTime = -1,
            resourceCreationTime = 0,
            zoneFillSpeed = 0,
        });
        host.SetActive(true);
        // One error for each bad value. A negative collect time becomes 0, a creation time of 0 is
        // raised to the minimum, and a fill speed of 0 becomes infinite, so the ring fills at once
        // instead of never.
        Assert.Equal(3, GameTestKit.Errors().Count);
        Assert.Equal(0, c.resourceCollectTime);
        Assert.Equal(ArcadeIdleGameController.MinCreationTime, c.resourceCreationTime);
        Assert.True(float.IsPositiveInfinity(c.zoneFillSpeed));
        Assert.Same(c, ArcadeIdleGameController.instance);

        // A second controller removes itself and leaves the slot to the first.
        var second = world.Create("Second").AddComponent(new ArcadeIdleGameController { sessionCurrency = c.sessionCurrency });
        // The second controller's removal is checked after a step has run.
        world.Step(1 / 60f);
        Assert.False(second.IsAlive);
        Assert.Same(c, ArcadeIdleGameController.instance);
    }
}

/// <summary>
/// Checks that a zone limits its hand-over by what the sites still need, and not only by the room
/// on the builder's back.
/// </summary>
public sealed class IdleUnneededItemTests
{
    [Fact]
    public void A_collection_zone_hands_over_no_more_than_the_sites_still_need()
    {
        var kit = new IdleKit();
        var zone = kit.Zone();
        kit.Site().neededResources[0].need = 3;
        kit.Seconds(5);
        kit.Player.Transform.Position = zone.Transform.Position;
        kit.Seconds(3);
        // Room for five, but the hut takes only three more logs: a back full of logs nobody needs could never be emptied.
        Assert.Equal(3, kit.Player.collectedResources.Count);
        // Three carried items leave room, so it was the need and not the capacity that ended the
        // hand-over.
        Assert.True(kit.Player.isAvailableForResource());

        // The builder is still in the zone: raising the need by one must let one more log through
        // without leaving and coming back.
        kit.Site().neededResources[0].need = 4;
        kit.Seconds(0.5f);
        Assert.Equal(4, kit.Player.collectedResources.Count);
    }
}

/// <summary>
/// Checks that the level bar and the building's look follow the arrival of items.
/// </summary>
public sealed class IdleProgressTests
{
    [Fact]
    public void The_level_bar_and_the_building_rise_with_each_item_that_arrives()
    {
        var kit = new IdleKit(level: 2);
        // The bar's range is the number of items the whole level asks for; the workshop's six wood
        // and four stone are ten of the 16.
        Assert.Equal(16, LevelSliderController.maxValue);
        Assert.Equal(0, LevelSliderController.value);
        var workshop = kit.Site(1);
        var walls = workshop.Owner.Find("Building/Walls")!.Transform;
        float before = walls.LocalScale.Y;

        var stone = IdleKinds.Get(IdleKinds.Stone);
        kit.Player.GetResource(kit.Item(stone), stone);
        kit.Seconds(0.3f);
        kit.Player.RequestResource(workshop);
        // Gives the item time to arrive, since the bar and the walls change on arrival.
        kit.Seconds(1);
        Assert.Equal(1, LevelSliderController.value);
        Assert.True(walls.LocalScale.Y > before);
        // One item of ten raises the walls a little, but is too few to bring out the roof.
        Assert.False(workshop.Owner.Find("Building/Roof")!.ActiveSelf);
    }
}
