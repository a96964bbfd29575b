using System.Numerics;
using Glowline.Content.Runner;
using Glowline.Content.Salon.Stations;
using Glowline.Engine;
using Glowline.Engine.Hosting;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using Glowline.Game.Salon;
using Glowline.Game.UI;

namespace Glowline.Balance;

/// <summary>
/// Plays salon levels the way a keen casual player does: on the start screen it buys the cheapest
/// upgrade it can afford until nothing is affordable, then it runs the track taking the better gate of
/// each pair, keeping clear of blocks, lining up with the creams, sweeping the tool over each face,
/// and going for the middle of the wall.
/// </summary>
internal sealed class SalonBot
{
    private const float LookAhead = 14;
    private const float PixelsPerUnit = PlayerController.PixelsPerUnit;
    private const float MaxDragPerFrame = 60;

    private readonly HeadlessHost _host;
    private readonly SalonRunnerContent _content;
    private readonly BotPointer _pointer = new();
    private readonly List<DoubleGateManager> _pairs = new();
    private readonly List<GateController> _gates = new();
    private readonly List<ObstacleController> _obstacles = new();
    private readonly List<CreamController> _creams = new();
    private readonly List<UpgradeButtonController> _buttons = new();
    private float _sweep;

    public SalonBot(HeadlessHost host, SalonRunnerContent content)
    {
        _host = host;
        _content = content;
        host.World.Pointer.Source = _pointer;
    }

    private World World => _host.World;

    /// <summary>Buys upgrades greedily; returns how many it bought.</summary>
    public int BuyUpgrades()
    {
        int bought = 0;
        for (int guard = 0; guard < 100; guard++)
        {
            _buttons.Clear();
            World.FindAll(_buttons);
            UpgradeButtonController? cheapest = null;
            foreach (var b in _buttons)
                if (b.CanBuy() && (cheapest == null || b.CurrentUpgradePrice < cheapest.CurrentUpgradePrice)) cheapest = b;
            if (cheapest == null) return bought;
            Tap(cheapest);
            bought++;
        }
        return bought;
    }

    public void Tap(Component widget)
    {
        var rect = widget.Owner.GetComponent<UiRect>()!.ScreenRect;
        _pointer.Position = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        _pointer.Down = true;
        _host.Step();
        _pointer.Down = false;
        _host.Step(2);
    }

    /// <summary>Taps the start area, then steers until the level has ended; false when it never ended.</summary>
    public bool PlayRun(int maxFrames)
    {
        var start = World.FindByName("UI")!.Find("Start Panel/Start Area")!.GetComponent<PressArea>()!;
        Tap(start);
        _pairs.Clear();
        World.FindAll(_pairs);
        _gates.Clear();
        World.FindAll(_gates);
        _creams.Clear();
        World.FindAll(_creams);
        var player = _content.Current!.Player;
        _pointer.Down = false;
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (player.IsLevelEnd && !PanelManager.IsPanelActive<GamePlayPanel>() || PanelManager.Live?.CurrentPanel is LevelCompletedPanel or ToolUpgradePanel)
            {
                // The finger leaves the screen with the run, so the next tap is a press of its own.
                _pointer.Down = false;
                _host.Step();
                return true;
            }
            Steer(player);
            _host.Step();
        }
        _pointer.Down = false;
        return false;
    }

    private void Steer(PlayerController player)
    {
        float x = player.Transform.LocalPosition.X;
        float target = player.isPlayerHand ? RunTarget(player) : StationTarget();
        // Keep the finger on the screen: it lifts near an edge and comes down again in the middle.
        if (!_pointer.Down)
        {
            _pointer.Down = true;
            _pointer.Position = new Vector2(World.Screen.Width / 2f, World.Screen.Height * 0.3f);
            return;
        }
        if (_pointer.Position.X < 40 || _pointer.Position.X > World.Screen.Width - 40)
        {
            _pointer.Down = false;
            return;
        }
        float multiplier = player.MiniGameSlideMultiplier <= 0 ? 1 : player.MiniGameSlideMultiplier;
        float drag = Math.Clamp((target - x) * PixelsPerUnit / multiplier, -MaxDragPerFrame, MaxDragPerFrame);
        _pointer.Position += new Vector2(drag, 0);
    }

    // A slow sweep across the face, wide enough for every treatment.
    private float StationTarget()
    {
        _sweep += _host.FrameSeconds;
        return 1.7f * MathF.Sin(_sweep * 2.2f);
    }

    private float RunTarget(PlayerController player)
    {
        float z = player.Transform.Position.Z;
        float target = 0;
        float nearest = LookAhead;
        // The better gate of the next pair, or a single gate worth having.
        foreach (var pair in _pairs)
        {
            if (pair.Gates.Count < 2) continue;
            var a = pair.Gates[0].GetComponent<GateController>()!;
            var b = pair.Gates[1].GetComponent<GateController>()!;
            if (a.IsDeactivated || b.IsDeactivated) continue;
            float dz = a.Transform.Position.Z - z;
            if (dz < -0.5f || dz > nearest) continue;
            nearest = dz;
            target = (a.GetBuffAmount() >= b.GetBuffAmount() ? a : b).Transform.Position.X;
        }
        foreach (var g in _gates)
        {
            if (g.IsDeactivated || g.Owner.Parent?.GetComponent<DoubleGateManager>() != null) continue;
            float dz = g.Transform.Position.Z - z;
            if (dz < -0.5f || dz > nearest) continue;
            nearest = dz;
            float gx = g.Transform.Position.X;
            target = g.GetBuffAmount() > 0 ? gx : (gx <= 0 ? 1.1f : -1.1f);
        }
        foreach (var c in _creams)
        {
            float dz = c.Transform.Position.Z - z;
            if (c.passed || dz < 0 || dz > nearest) continue;
            nearest = dz;
            target = c.Transform.Position.X;
        }
        return AvoidBlocks(z, target);
    }

    // A block ahead in the chosen lane moves the target to the nearest lane that is clear.
    private float AvoidBlocks(float z, float target)
    {
        _obstacles.Clear();
        World.FindAll(_obstacles);
        float[] lanes = { target, RunnerLevels.Centre, RunnerLevels.Left, RunnerLevels.Right };
        float best = target;
        float bestCost = float.MaxValue;
        foreach (var lane in lanes)
        {
            bool blocked = false;
            foreach (var o in _obstacles)
            {
                if (o.IsEndGameObstacle || o.IsBroken) continue;
                float dz = o.Transform.Position.Z - z;
                if (dz < -1 || dz > 9) continue;
                if (MathF.Abs(o.Transform.Position.X - lane) < 1.0f) { blocked = true; break; }
            }
            if (blocked) continue;
            float cost = MathF.Abs(lane - target);
            if (cost < bestCost) { bestCost = cost; best = lane; }
        }
        return best;
    }
}
