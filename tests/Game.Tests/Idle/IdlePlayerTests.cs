/*
 * Checks the builder: walking by stick, standing still outside play, staying on the ground,
 * carrying a stack and setting off zones. The tests drive it through IdleKit, either with the
 * pointer on the joystick or by calling GetResource and RequestResource directly. Items fly to
 * their places over time, so tests that look at positions or hand items on first let some frames
 * pass.
 */
using System.Numerics;
using Glowline.Content.Idle;
using Glowline.Engine;
using Glowline.Engine.Physics;
using Glowline.Engine.UI;
using Glowline.Game.Modes.Idle;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.Idle;

public sealed class IdlePlayerTests
{
    /// <summary>
    /// The cases cover a full push, a half push and a diagonal. Speed follows the stick's length:
    /// (0, 0.5) gives half of playerSpeed, while (-0.6, 0.8) has length 1 and gives all of it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-0.6f, 0.8f)]
    public void The_builder_walks_at_the_stick_deflection_times_its_speed_and_faces_the_way(float h, float v)
    {
        var kit = new IdleKit();
        float speed = kit.Player.playerSpeed.Value;
        Assert.True(speed > 0);
        kit.Push(new Vector2(h, v));
        kit.Step(3);
        var expected = new Vector3(h, 0, v) * speed;
        Assert.True(Vector3.Distance(expected, kit.Player.rb.Velocity) < 1e-3f, $"velocity {kit.Player.rb.Velocity}, expected {expected}");
        Assert.True(Vector3.Dot(kit.Player.Transform.Forward, Vector3.Normalize(new Vector3(h, 0, v))) > 0.999f);
        Assert.True(kit.Player.anim.GetBool(IdlePlayerController.RunParameter));

        var before = kit.Player.Transform.Position;
        kit.Seconds(0.5f);
        // Half a second of travel should cover half the velocity's length; 5% either way allows
        // for frame steps.
        Assert.InRange(Vector3.Distance(before, kit.Player.Transform.Position), expected.Length() * 0.5f * 0.95f, expected.Length() * 0.5f * 1.05f);
        Assert.Equal(0, kit.Player.Transform.Position.Y, 3);
    }

    [Fact]
    public void Lifting_the_finger_stops_the_builder_at_once()
    {
        var kit = new IdleKit();
        kit.Push(new Vector2(0, 1));
        kit.Step(10);
        kit.Release();
        // Release has already run one frame, so a builder that coasted on would move during the
        // next ten and fail the comparison.
        var stopped = kit.Player.Transform.Position;
        kit.Step(10);
        Assert.Equal(Vector3.Zero, kit.Player.rb.Velocity);
        Assert.Equal(stopped, kit.Player.Transform.Position);
    }

    /// <summary>
    /// The player's joystick reference follows the play state: null before the start and under the
    /// pause panel, and the panel's own stick during play.
    /// </summary>
    [Fact]
    public void The_builder_stands_before_play_and_while_the_pause_panel_covers_play()
    {
        var kit = new IdleKit(start: false);
        var stick = kit.Kit.Panel<GamePlayPanel>().idleJoystick!;
        Assert.False(stick.Owner.ActiveSelf);
        Assert.Null(kit.Player.joystick);
        var start = kit.Player.Transform.Position;
        kit.Kit.Pointer.Position = IdleKit.StickCentre;
        kit.Step(30);
        Assert.Equal(start, kit.Player.Transform.Position);

        kit.Kit.StartLevel();
        Assert.True(stick.Owner.ActiveInHierarchy);
        Assert.Same(stick, kit.Player.joystick);
        kit.Push(new Vector2(1, 0));
        kit.Step(5);
        kit.Release();
        // The stick is still held when the pause comes, so it is the pause that stops the builder
        // and not a lifted finger.
        kit.Push(new Vector2(1, 0));
        kit.Kit.Panel<GamePlayPanel>().PauseButtonClicked();
        kit.Step(3);
        Assert.Null(kit.Player.joystick);
        Assert.False(kit.Player.canPlayerMove);
        Assert.Equal(Vector3.Zero, kit.Player.rb.Velocity);
        Assert.False(kit.Player.anim.GetBool(IdlePlayerController.RunParameter));

        // The finger is down from the last push and has to come up before the tap can count as a
        // new press.
        kit.Release();
        kit.Kit.Tap(kit.Kit.Widget<Button>("UI/Pause Panel/Tap To Continue"));
        Assert.Same(stick, kit.Player.joystick);
        Assert.True(kit.Player.canPlayerMove);
    }

    [Fact]
    public void Physics_keeps_the_builder_on_the_ground_and_the_fence_keeps_it_in()
    {
        var kit = new IdleKit();
        Assert.Equal((BodyConstraints)116, kit.Player.rb.Constraints);
        kit.Push(new Vector2(-1, 0));
        kit.Seconds(4);
        // The ground is centred on x = 0, so its edge lies half its width away. Four seconds of
        // pushing left must not carry the builder past it.
        float edge = IdleLevels.ForScene(1).Ground.X / 2;
        Assert.InRange(kit.Player.Transform.Position.X, -edge, 0);
    }

    /// <summary>
    /// There is room while the count is below the capacity. At 5 the fifth item fills the stack and
    /// the label shows; at 5.5 a sixth is taken because 5 &lt; 5.5, and the label stays hidden
    /// because 6 is not equal to 5.5.
    /// </summary>
    [Theory]
    [InlineData(5f, 5, true)]
    [InlineData(5.5f, 6, false)]
    public void The_stack_takes_items_up_to_the_capacity_and_the_label_shows_exactly_at_it(float capacity, int holds, bool labelShows)
    {
        var kit = new IdleKit();
        var p = kit.Player;
        p.maxResourceCapacity = capacity;
        var wood = IdleKinds.Get(IdleKinds.Wood);
        for (int i = 0; i < holds; i++)
        {
            Assert.True(p.isAvailableForResource());
            Assert.False(p.maxText.ActiveSelf);
            p.GetResource(kit.Item(wood), wood);
            kit.Step();
        }
        Assert.False(p.isAvailableForResource());
        Assert.Equal(holds, kit.Collect.Plays);
        Assert.Equal(labelShows, p.maxText.ActiveSelf);
        kit.Seconds(0.5f);
        Assert.True(p.anim.GetBool(IdlePlayerController.HoldParameter) || p.joystick == null);

        // The stack stands on the anchor, newest lowest, each item one height above the next.
        for (int i = 0; i < holds; i++)
        {
            // The index sets the height: item 0 sits on the anchor and item 3 three item heights
            // above it.
            var item = p.collectedResources[i].Item.Transform;
            Assert.Same(p.collectedResourceTarget, item.Parent);
            Assert.True(Vector3.Distance(new Vector3(0, i * wood.resourceHeight, 0), item.LocalPosition) < 1e-3f, $"item {i} at {item.LocalPosition}");
        }
        if (labelShows) Assert.Equal(p.Transform.Position + IdlePlayerController.MaxTextOffset, p.maxText.Transform.Position);

        // Giving one item away must make room again in both cases: 5 drops to 4, below 5, and 6
        // drops to 5, below 5.5.
        p.RequestResource(kit.Site());
        Assert.False(p.maxText.ActiveSelf);
        Assert.True(p.isAvailableForResource());
    }

    [Fact]
    public void A_site_gets_the_newest_matching_item_and_nothing_when_nothing_matches()
    {
        var kit = new IdleKit(level: 2);
        var p = kit.Player;
        var wood = IdleKinds.Get(IdleKinds.Wood);
        var stone = IdleKinds.Get(IdleKinds.Stone);
        // The three items are kept in variables so that the checks can tell the two logs apart by
        // identity, not just by kind.
        var oldWood = kit.Item(wood);
        var oldStone = kit.Item(stone);
        var newWood = kit.Item(wood);
        p.GetResource(oldWood, wood);
        p.GetResource(oldStone, stone);
        p.GetResource(newWood, wood);
        // Lets the items settle on the back before a site asks for them.
        kit.Seconds(0.5f);

        var workshop = kit.Site(1); // wood 6, stone 4: the newest item, wood, matches first
        p.RequestResource(workshop);
        Assert.Same(newWood, workshop.resourceBuildingZoneResources[0].Item);
        Assert.Equal(5, workshop.neededResources[0].need);

        var well = kit.Site(0); // stone only: the stone under the old wood goes
        p.RequestResource(well);
        Assert.Same(oldStone, well.resourceBuildingZoneResources[0].Item);
        Assert.Equal(2, kit.Drop.Plays);

        // A request without a match leaves the stack alone and plays no drop sound, so the count
        // stays at 2.
        p.RequestResource(well); // only wood is left
        Assert.Single(p.collectedResources);
        Assert.Same(oldWood, p.collectedResources[0].Item);
        Assert.Equal(2, kit.Drop.Plays);
    }

    [Fact]
    public void Only_triggers_tagged_as_zones_start_a_zone()
    {
        var kit = new IdleKit();
        var zone = kit.Zone();
        var at = kit.Player.Transform.Position;

        // The decoy zone is put right where the builder stands, so only the missing tag can keep
        // it from starting.
        var untagged = kit.World.Create("Puddle");
        untagged.Transform.Position = at;
        untagged.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), Center = new Vector3(0, 1, 0) });
        // It borrows the real zone's ring renderer and resource, but gets a parent of its own for
        // the items it creates.
        var decoy = (CollectZoneController)untagged.AddComponent(new CollectZoneController
        {
            zoneSpriteRenderer = zone.zoneSpriteRenderer,
            createdResorucesParent = untagged.Transform,
            resourceData = zone.resourceData,
        });
        kit.Step(5);
        Assert.False(decoy.isZoneEnabled);

        untagged.Tag = ZoneController.Tag;
        // The builder has not moved, so switching the object off and on makes the overlap begin
        // again, this time with the tag in place.
        untagged.SetActive(false);
        untagged.SetActive(true);
        kit.Step(5);
        Assert.True(decoy.isZoneEnabled);
        Assert.Same(kit.Player.Owner, decoy.detectedPlayer);
    }
}
