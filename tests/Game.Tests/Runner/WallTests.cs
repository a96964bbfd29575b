/*
 * Checks the block wall that ends a runner level, the builder that lays out such walls, and the
 * coin pickup. Wall tests take a scene from RunnerRig, damage a block, let time pass and read back
 * health, text, colliders and positions. Builder tests go through Builder, which assembles a
 * segment, lets the test adjust the manager and only then calls CreateLevelEnd; Built turns the
 * result into comparable tuples. Stored values are seeded before the scene exists, because the
 * sign and the level-based health start from them.
 */
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Game.Framework;
using Glowline.Game.Runner;

namespace Glowline.Game.Tests.Runner;

public class WallTests
{
    /// <summary>
    /// Depends on child order: segments are the wall's children and blocks come first in a segment,
    /// so index 2 is the third block across.
    /// </summary>
    private static ObstacleController Block(SceneObject wall, int segment, int index = 0) =>
        wall.GetChild(segment).GetChild(index).GetComponent<ObstacleController>()!;

    /// <summary>
    /// Counts the active children of one fixed node, the container's child 2 and then its child 0,
    /// so reordering the container breaks this count.
    /// </summary>
    private static int ShownPieces(ObstacleController o)
    {
        var holder = o.Container!.GetChild(2).GetChild(0);
        int n = 0;
        for (int i = 0; i < holder.ChildCount; i++) if (holder.GetChild(i).ActiveSelf) n++;
        return n;
    }

    /// <summary>
    /// The block starts with 3 health. Two damage leaves 1 and shows 2 pieces; two more would give
    /// -1, but health stops at 0 and the collider goes off at once, before the shrink has run.
    /// </summary>
    [Fact]
    public void Damage_reveals_a_piece_per_point_and_the_breaking_hit_drops_the_money()
    {
        var rig = new RunnerRig();
        var wall = rig.LevelEnd(1, 20, 10, 3, 0);
        rig.Step();
        var block = Block(wall, 0);
        Assert.True(block.IsEndGameObstacle);
        Assert.Equal(2, block.moneyList.Count);
        // A low pile on the block's top (the block is 1.3 tall here, from 0.5 up), not floating over it.
        float top = 0.5f + 0.5f * 1.3f;
        // The top is 0.5 + 0.65 = 1.15, so the first money lies between 1.15 and 1.25, and the
        // second no lower than the first and no higher than 1.40.
        Assert.InRange(block.moneyList[0].Transform.Position.Y, top, top + 0.1f);
        Assert.InRange(block.moneyList[1].Transform.Position.Y, block.moneyList[0].Transform.Position.Y, top + 0.25f);

        block.DecreaseHealth(2);
        Assert.Equal("1", block.healthText!.Text);
        Assert.Equal(2, ShownPieces(block));
        block.DecreaseHealth(2);
        Assert.Equal("0", block.healthText.Text);
        Assert.Equal(0f, block.currentHealth);
        Assert.False(block.colliders[0].Enabled);
        rig.Seconds(0.5f);
        Assert.False(block.Container!.ActiveSelf); // shrunk away
        // The money stays active although the container is now off, and rests stacked at 0.41 and
        // 0.65.
        for (int i = 0; i < 2; i++)
        {
            var money = block.moneyList[i];
            Assert.True(money.ActiveInHierarchy);
            Assert.Equal(0.41f + 0.24f * i, money.Transform.Position.Y, 3);
            Assert.InRange(money.Transform.Position.X, -0.31f, 0.31f);
        }
    }

    /// <summary>
    /// A base health of 10 becomes 10, 14, 22 and 93 over four segments, and the text must show the
    /// raised value. X offsets of -1.5, 0 and 1.5 end at -2.5, 0 and 2.5, so the centre block stays
    /// put.
    /// </summary>
    [Fact]
    public void Later_segments_get_more_health_and_the_wall_spreads_from_the_centre()
    {
        var rig = new RunnerRig();
        var wall = rig.LevelEnd(4, 20, 10, 10, -1.5f, 0, 1.5f);
        rig.Step();
        Assert.Equal(10f, Block(wall, 0).maxHealth);
        Assert.Equal(14f, Block(wall, 1).maxHealth);
        Assert.Equal(22f, Block(wall, 2).maxHealth);
        Assert.Equal(93f, Block(wall, 3).currentHealth);
        Assert.Equal("93", Block(wall, 3).healthText!.Text);
        Assert.Equal(-2.5f, Block(wall, 0, 0).Transform.Position.X, 4);
        Assert.Equal(0f, Block(wall, 0, 1).Transform.Position.X, 4);
        Assert.Equal(2.5f, Block(wall, 0, 2).Transform.Position.X, 4);
    }

    [Fact]
    public void Wall_health_grows_with_the_stored_level_when_asked()
    {
        var rig = new RunnerRig(s => s.SetInt(Data.Level, 8));
        var root = rig.World.Create(ObstacleController.LevelEndRootName);
        // The root stays inactive until the flag and the sibling nodes are in place, so the block
        // comes up with its final settings.
        root.SetActive(false);
        var seg = root.CreateChild("Segment");
        var block = RunnerRig.WallObstacle(seg, 0, 5);
        block.shouldIncreaseHealthPerLevel = true;
        root.CreateChild("Money").SetActive(false);
        root.CreateChild("Back");
        root.SetActive(true);
        rig.Step();
        Assert.Equal(15f, block.maxHealth); // 5 + 5 * 2 steps; the only segment gets no bonus
    }

    /// <summary>
    /// Five damage against 1 health would break an ordinary obstacle; the flag keeps both health
    /// and collider as they were.
    /// </summary>
    [Fact]
    public void An_immune_obstacle_never_breaks()
    {
        var rig = new RunnerRig();
        var o = rig.TrackObstacle(10, 1);
        o.isObstacleImmune = true;
        o.DecreaseHealth(5);
        Assert.Equal(1f, o.currentHealth);
        Assert.True(o.colliders[0].Enabled);
    }

    /// <summary>
    /// Despite the name, the damage still counts: health falls from 4 to 3, and the missing text
    /// only leads to a log line naming the object.
    /// </summary>
    [Fact]
    public void A_missing_health_text_is_reported_and_changes_nothing()
    {
        var rig = new RunnerRig();
        var o = rig.TrackObstacle(10, 4);
        o.healthText = null;
        o.DecreaseHealth(1);
        Assert.Equal(3f, o.currentHealth);
        Assert.Contains(GameTestKit.LogLines(), l => l.Contains("Health text of object Obstacle 10 is not assigned."));
    }

    /// <summary>
    /// New Tool and Highscore are added first and take child indexes 0 and 1, so built rows start
    /// at 2. The set callback runs after the defaults, so a test can even clear a template, and
    /// before CreateLevelEnd, so its values shape the rows.
    /// </summary>
    private static (RunnerRig, EndGameManager) Builder(Action<EndGameManager> set, Action<Glowline.Engine.Storage.Store>? seed = null)
    {
        var rig = new RunnerRig(seed);
        var root = rig.World.Create(ObstacleController.LevelEndRootName);
        var seg = root.CreateChild("Segment");
        seg.CreateChild("New Tool");
        var sign = seg.CreateChild("Highscore");
        sign.Tag = RunnerTags.Highscore;
        var text = sign.AddComponent<Label3D>();
        var obstacle = SceneObject.CreateTemplate("Block");
        obstacle.AddComponent<ObstacleController>();
        var big = SceneObject.CreateTemplate("Big Block");
        big.AddComponent<ObstacleController>();
        var manager = (EndGameManager)seg.AddComponent(new EndGameManager
        {
            obstaclePrefab = obstacle,
            bigObstaclePrefab = big,
            highscoreSign = sign,
            highscoreText = text,
            useHighscorePost = true,
        });
        set(manager);
        manager.CreateLevelEnd();
        return (rig, manager);
    }

    /// <summary>
    /// Skips the two fixed children. A child without an ObstacleController, such as the prize, gets
    /// health -1 and cannot pass for a block.
    /// </summary>
    private static List<(string Name, float Health, float Z)> Built(EndGameManager m)
    {
        var list = new List<(string, float, float)>();
        for (int i = 2; i < m.Owner.ChildCount; i++)
        {
            var c = m.Owner.GetChild(i);
            list.Add((c.Name, c.GetComponent<ObstacleController>()?.maxHealth ?? -1, c.Transform.LocalPosition.Z));
        }
        return list;
    }

    /// <summary>
    /// The increase itself grows by 1 per row, so row health runs 5, 7, 10, 14, 19, 25, 32. Rows
    /// start at Z 0 and stand 2 apart.
    /// </summary>
    [Fact]
    public void The_builder_lays_rows_of_rising_health_with_big_rows_and_a_prize()
    {
        var (_, m) = Builder(m =>
        {
            m.obstacleLength = 7;
            m.obstacleStartHealth = 5;
            m.obstacleHealthIncrease = 2;
            m.obstacleHealthIncreaseOfIncrease = 1;
            m.bigObstacleAppearanceNumber = 3;
            m.bigObstacleExtraHealth = 100;
            m.obstacleZAmount = 2;
            m.bigPrizePrefab = SceneObject.CreateTemplate("Prize");
            m.showBigPrize = true;
        });
        var built = Built(m);
        // Rows 1, 2, 4, 5, 7 are three obstacles; rows 3 and 6 one big one.
        Assert.Equal(5 * 3 + 2 + 1, built.Count);
        Assert.Equal(new[] { 5f, 5f, 5f, 7f, 7f, 7f }, built.Take(6).Select(b => b.Health));
        // Rows 1 and 2 fill indexes 0 to 5, so index 6 is row 3 with 10 + 100 health at Z 4. Rows
        // 4 and 5 take 7 to 12, which puts row 6 at 13.
        Assert.Equal(("Big Block", 110f, 4f), built[6]);
        Assert.Equal(("Big Block", 125f, 10f), built[13]); // row 6: 5 + 10 + 10, plus 100
        Assert.Equal(("Prize", -1f, 7 * 2 + 10f), built[^1]);
    }

    [Fact]
    public void Building_again_replaces_the_rows_and_keeps_the_sign()
    {
        var (rig, m) = Builder(m => m.obstacleLength = 2);
        m.obstacleLength = 1;
        m.CreateLevelEnd();
        rig.Step();
        // The two fixed children plus one row of three; blocks left from the first, two-row build
        // would raise the count.
        Assert.Equal(2 + 3, m.Owner.ChildCount);
        Assert.Equal("Highscore", m.Owner.GetChild(1).Name);
    }

    [Fact]
    public void A_missing_obstacle_template_builds_nothing_and_says_so()
    {
        var (_, m) = Builder(m => m.obstaclePrefab = null);
        Assert.Equal(2, m.Owner.ChildCount);
        Assert.Contains(GameTestKit.LogLines(), l => l.Contains("You did not assign obstaclePrefab. Cannot create level end."));
    }

    /// <summary>
    /// The first call moves the sign from 4 to 9.6 and shows the value cut to 9, not rounded to 10.
    /// The later 20 is further still but ignored, since the one move is spent.
    /// </summary>
    [Fact]
    public void The_highscore_sign_moves_forward_once_per_level_and_is_stored()
    {
        var (rig, m) = Builder(m => m.obstacleLength = 1, s => s.SetFloat(Data.HighscoreZPos, 4));
        var sign = m.highscoreSign!;
        Assert.Equal(4f, sign.Transform.LocalPosition.Z);
        Assert.Equal("4", m.highscoreText!.Text);
        m.SetHighscorePosition(9.6f);
        rig.Seconds(0.5f);
        Assert.Equal(9.6f, sign.Transform.Position.Z, 3);
        Assert.Equal(9.6f, rig.World.Store.GetFloat(Data.HighscoreZPos), 3);
        Assert.Equal("9", m.highscoreText.Text);
        m.SetHighscorePosition(20);
        rig.Seconds(0.5f);
        Assert.Equal(9.6f, sign.Transform.Position.Z, 3);
    }

    /// <summary>
    /// The call with 3 moves nothing, yet it uses up the single move, so 30 is refused although it
    /// beats the stored 6.
    /// </summary>
    [Fact]
    public void A_smaller_highscore_leaves_the_sign_and_blocks_later_moves()
    {
        var (rig, m) = Builder(m => m.obstacleLength = 1, s => s.SetFloat(Data.HighscoreZPos, 6));
        m.SetHighscorePosition(3);
        m.SetHighscorePosition(30);
        rig.Seconds(0.5f);
        Assert.Equal(6f, m.highscoreSign!.Transform.LocalPosition.Z);
        Assert.Equal(6f, rig.World.Store.GetFloat(Data.HighscoreZPos));
    }
}

/// <summary>
/// Two touches in a row must pay once: 100 + 7 = 107, not 114. The collider and the sound react at
/// the first touch, while the credit comes later, so the store is read only after 0.6 seconds.
/// </summary>
public class MoneyPickupTests
{
    [Fact]
    public void A_pickup_pays_once_saves_and_goes_even_when_touched_twice()
    {
        var rig = new RunnerRig(s => s.SetFloat(Data.TotalCurrency, 100));
        var coin = rig.World.Create("Coin");
        coin.Tag = RunnerTags.Collectable;
        var box = (Glowline.Engine.Physics.BoxCollider)coin.AddComponent(new Glowline.Engine.Physics.BoxCollider());
        var pickup = (MoneyCollectableController)coin.AddComponent(new MoneyCollectableController { moneyAmount = 7 });
        rig.Step();
        pickup.MoneyCollected();
        pickup.MoneyCollected();
        Assert.False(box.Enabled);
        Assert.Equal(1, rig.Collect.Plays);
        rig.Seconds(0.6f); // credited on real time after the slide to the counter
        Assert.Equal(107f, rig.World.Store.GetFloat(Data.TotalCurrency));
        Assert.False(coin.IsAlive);
    }
}
