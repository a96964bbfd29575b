using System.Numerics;
using Glowline.Engine;
using Glowline.Game.Framework;
using Glowline.Game.Runner;

namespace Glowline.Game.Salon;

/// <summary>
/// Strings two level segments together from a list of segment templates: the first at random, the
/// second fixed by the level number and never the same as the first; the last template is kept back.
/// The second segment's gate becomes an Amount gate worth 1 to 3.
/// </summary>
/// <remarks>
/// Each template carries a <see cref="TrackPiece"/> naming its gate. The manager stands on the track it
/// serves and places the segments relative to itself, so they land in the stretch the level keeps free
/// for them wherever the level puts it.
/// </remarks>
public sealed class LevelManager : Component
{
    public List<SceneObject> levelPrefabs = new();
    public List<SceneObject> levels = new();
    /// <summary>Where the first and the second segment go, from the manager.</summary>
    public Vector3 firstPlace;
    public Vector3 secondPlace;

    protected override void OnCreate()
    {
        int c = levelPrefabs.Count;
        // Two different segments from all but the last template: fewer than three cannot differ.
        if (c < 3)
        {
            if (c > 0) Log.Error($"Level manager '{Owner.Name}' has {c} segment templates; it needs at least 3 to place two different ones.");
            return;
        }
        var rng = World.Random;
        int current = rng.Range(0, c - 1);
        int first = current;
        for (int n = 0; n < 2; n++)
        {
            rng.Seed(Data.Store.GetInt(Data.Level, 0));
            levels.Add(World.Instantiate(levelPrefabs[current], Transform.Position, Transform.Rotation, Owner));
            do current = rng.Range(0, c - 1); while (current == first);
        }
        if (Owner.ChildCount == 0) return;
        levels[1].Transform.LocalPosition = secondPlace;
        levels[0].Transform.LocalPosition = firstPlace;
        SetGate(levels[1]);
    }

    private void SetGate(SceneObject segment)
    {
        var gate = segment.GetComponent<TrackPiece>()?.gate;
        if (gate == null) return;
        World.Random.Seed(SalonClock.Milliseconds(World));
        gate.currentGateBuffType = GateBuffType.Amount;
        gate.BuffAmount = World.Random.Range(1, 4);
        gate.AssignGateText();
    }
}

/// <summary>A stretch of track the level manager strings together, with the gate it may turn into an Amount gate.</summary>
public sealed class TrackPiece : Component
{
    /// <summary>The piece's gate (of a pair, the first).</summary>
    public GateController? gate;
}

/// <summary>A marker for editor-only tools in a scene; it does nothing in play.</summary>
public sealed class EditorController : Component { }
