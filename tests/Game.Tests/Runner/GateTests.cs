/*
 * Checks how a gate shows its amount, how hits and level growth change that amount, and how the
 * two gates of a pair exclude each other. Every test builds its own RunnerRig, and the stored
 * level has to be set through the rig's constructor because growth is applied when the gate is
 * created. The pair tests go at the rule from two sides: one deactivates a gate directly, the
 * other lets a running player pass through it.
 */
using Glowline.Engine.Physics;
using Glowline.Game.Framework;
using Glowline.Game.Runner;

namespace Glowline.Game.Tests.Runner;

public class GateTests
{
    [Theory]
    [InlineData(0f, "+0\nAmount", true)]
    [InlineData(2.5f, "+2.50\nRange", true)]
    [InlineData(1500f, "+1.5K\nFire Rate", true)]
    [InlineData(-3f, "-3\nSpeed", false)]
    public void Text_and_model_follow_the_sign(float amount, string text, bool positive)
    {
        var rig = new RunnerRig();
        // The buff type is read from the last word of the expected text, so a row cannot disagree
        // with itself; any other ending falls through to Speed.
        var type = text.EndsWith("Amount") ? GateBuffType.Amount : text.EndsWith("Range") ? GateBuffType.Range
            : text.EndsWith("Rate") ? GateBuffType.FireRate : GateBuffType.Speed;
        var gate = rig.Gate(type, amount, 10);
        Assert.Equal(text, gate.GateText!.Text);
        Assert.Equal(positive, gate.PositiveModel!.ActiveSelf);
        Assert.Equal(!positive, gate.NegativeModel!.ActiveSelf);
    }

    [Fact]
    public void Hits_raise_the_amount_and_turn_a_negative_gate_positive_without_growing_it()
    {
        var rig = new RunnerRig(s => s.SetInt(Data.Level, 9));
        var gate = rig.Gate(GateBuffType.Amount, -3, 10, grow: true);
        Assert.Equal(-9f, gate.GetBuffAmount()); // grown once at creation: -3 + -3 * 2
        gate.BuffGateAmount(5);
        Assert.Equal(-4f, gate.GetBuffAmount());
        Assert.False(gate.PositiveModel!.ActiveSelf);
        // Two hits of 5 take the amount from -9 to -4 to 1. Only the second crosses zero, so only
        // then may the model change.
        gate.BuffGateAmount(5);
        Assert.Equal(1f, gate.GetBuffAmount());
        Assert.Equal("+1\nAmount", gate.GateText!.Text);
        Assert.True(gate.PositiveModel.ActiveSelf);
    }

    /// <summary>
    /// At level 9 the 5 grows to 5 + 5 * 2 = 15, while at level 3 it stays 5.
    /// </summary>
    [Theory]
    [InlineData(9, 15f)]
    [InlineData(3, 5f)]
    public void Growth_is_applied_once_at_creation_and_once_per_assignment(int level, float expected)
    {
        var rig = new RunnerRig(s => s.SetInt(Data.Level, level));
        var gate = rig.Gate(GateBuffType.Range, 5, 10, grow: true);
        Assert.Equal(expected, gate.GetBuffAmount());
        gate.AssignGateText(); // a plain refresh does not grow it again
        Assert.Equal(expected, gate.GetBuffAmount());
        gate.BuffAmount = 5; // a layout assigning a new amount gets it scaled once, and shown
        gate.AssignGateText();
        Assert.Equal(expected, gate.GetBuffAmount());
        Assert.StartsWith("+" + expected, gate.GateText!.Text);
    }

    [Fact]
    public void Taking_one_gate_of_a_pair_switches_the_partner_off_without_effects()
    {
        var rig = new RunnerRig();
        var pair = rig.GatePair(10, (GateBuffType.Range, 2), (GateBuffType.Amount, 4));
        rig.Step();
        var left = pair.GetChild(0).GetComponent<GateController>()!;
        var right = pair.GetChild(1).GetComponent<GateController>()!;
        left.DeactivateGate(true);
        Assert.True(left.IsDeactivated && right.IsDeactivated);
        // The partner's collider has to go as well as its flag, since the object itself stays
        // active and in the player's way.
        Assert.False(right.Owner.GetComponent<Collider>()!.Enabled);
        rig.Seconds(0.5f);
        Assert.False(left.Owner.ActiveSelf);   // shrunk away
        Assert.True(right.Owner.ActiveSelf);   // still standing, unscaled
        Assert.Equal(1f, right.Transform.LocalScale.X);
    }

    [Fact]
    public void Player_takes_one_gate_of_a_pair_and_passing_the_other_has_no_effect()
    {
        var rig = new RunnerRig();
        rig.AddPlayer(range: 10);
        rig.GatePair(5, (GateBuffType.Range, 10), (GateBuffType.Range, 20));
        // Lines the player up with the first gate, at x -1; its partner is passed later at x 1.
        rig.Player.Transform.LocalPosition = new(-1, 0, 0);
        rig.StartRun();
        rig.Player.CanShoot = false; // no shot buffs the gates on the way
        rig.Player.EndShoot();
        rig.Seconds(1.2f);
        // A range gate adds 0.3 per point: 10 + 10 * 0.3 = 13. The partner's 20 would have added
        // another 6.
        Assert.Equal(13f, rig.Shooter.range, 3);
        Assert.Equal(1, rig.Positive.Plays);
        // Back through the partner: nothing more.
        rig.Player.Transform.LocalPosition = new(1, 0, 0);
        // Rewinding the follower sends the player past the same pair again, this time on the
        // partner's side.
        rig.Follower.Percent = 0;
        rig.Seconds(1.2f);
        Assert.Equal(13f, rig.Shooter.range, 3);
        Assert.Equal(1, rig.Positive.Plays);
    }
}
