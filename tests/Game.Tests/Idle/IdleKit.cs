using System.Numerics;
using Glowline.Content.Idle;
using Glowline.Engine;
using Glowline.Engine.Storage;
using Glowline.Engine.UI;
using Glowline.Game.Modes.Idle;
using Glowline.Game.Tests.Runner;

namespace Glowline.Game.Tests.Idle;

/// <summary>
/// An idle level scene run headless from a fresh store, with counting sounds on the controller and
/// a hand on the gameplay panel's joystick.
/// </summary>
internal sealed class IdleKit
{
    /// <summary>Where the stick is pressed: low in the middle of the screen, inside the joystick's area.</summary>
    public static readonly Vector2 StickCentre = new(270, 250);

    public readonly GameTestKit Kit;
    public readonly IdleLevel Level;
    public readonly CountingSound Collect = new(), Drop = new();

    public IdleKit(int level = 1, bool start = true, Store? store = null)
    {
        GameTestKit.Isolate();
        var content = new IdleLevelContent();
        Kit = new GameTestKit(GameControllerScene(level), store ?? Store.InMemory(), scenes: IdleScenes.Build(content));
        Level = content.Current!;
        Controller.collectAudio = Collect;
        Controller.dropAudio = Drop;
        if (start) Kit.StartLevel();
    }

    private static string GameControllerScene(int level) => "Level " + level;

    public World World => Kit.World;
    public ArcadeIdleGameController Controller => ArcadeIdleGameController.Live ?? throw new InvalidOperationException("No idle controller.");
    public IdlePlayerController Player => Level.Player;
    public CollectZoneController Zone(int i = 0) => Level.Zones[i];
    public GenerateZoneController Site(int i = 0) => Level.Sites[i];

    public void Step(int frames = 1) => Kit.Step(frames);
    public void Seconds(float s) => Kit.RunSeconds(s);

    /// <summary>Presses the stick and pushes it to <paramref name="deflection"/> (each axis −1..1).</summary>
    public void Push(Vector2 deflection)
    {
        var stick = Kit.Panel<Glowline.Game.UI.GamePlayPanel>().idleJoystick!;
        float radius = stick.Radius * MathF.Abs(stick.Transform.LossyScale.X);
        var p = Kit.Pointer;
        if (!p.Down)
        {
            p.Position = StickCentre;
            p.Down = true;
            Step();
        }
        p.Position = StickCentre + deflection * radius;
        Step();
    }

    public void Release()
    {
        Kit.Pointer.Down = false;
        Step();
    }

    /// <summary>Walks the builder to <paramref name="target"/> (x, z on the ground) with the stick, steering every frame.</summary>
    public bool WalkTo(Vector2 target, float within = 0.3f, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            var at = Player.Transform.Position;
            var to = target - new Vector2(at.X, at.Z);
            float d = to.Length();
            if (d <= within) { Release(); return true; }
            // Slow down near the goal so the last step does not overshoot.
            Push(to / d * MathF.Min(1, MathF.Max(d, 0.2f)));
        }
        Release();
        return false;
    }

    /// <summary>A fresh item of <paramref name="kind"/> lying at the builder's feet.</summary>
    public SceneObject Item(ArcadeIdleResources kind) =>
        World.Instantiate(kind.resourcePrefab, Player.Transform.Position, Quaternion.Identity);

    public static Vector2 Ground(Vector3 p) => new(p.X, p.Z);
}
