using System.Numerics;

namespace Glowline.Engine.Animation;

/// <summary>A named moment of a clip that calls the animator's handler of that name.</summary>
public readonly record struct ClipEvent(float Time, string Name);

/// <summary>A local pose of one part at one time of a clip.</summary>
public readonly record struct PoseKey(float Time, Vector3 Position, Quaternion Rotation);

/// <summary>The keyed poses of one part, found from the animator's object by a slash path ("" is the object itself).</summary>
public sealed class PoseTrack
{
    private readonly List<PoseKey> _keys = new();

    internal PoseTrack(string path) { Path = path; }

    public string Path { get; }
    public IReadOnlyList<PoseKey> Keys => _keys;

    internal void Add(PoseKey key)
    {
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > key.Time) i--;
        _keys.Insert(i, key);
    }

    /// <summary>The pose at <paramref name="time"/>, blended linearly between the keys around it.</summary>
    public void Sample(float time, out Vector3 position, out Quaternion rotation)
    {
        if (time <= _keys[0].Time) { position = _keys[0].Position; rotation = _keys[0].Rotation; return; }
        for (int i = 1; i < _keys.Count; i++)
        {
            var b = _keys[i];
            if (time > b.Time) continue;
            var a = _keys[i - 1];
            float span = b.Time - a.Time;
            float f = span > 0 ? (time - a.Time) / span : 1;
            position = Vector3.Lerp(a.Position, b.Position, f);
            rotation = Quaternion.Slerp(a.Rotation, b.Rotation, f);
            return;
        }
        position = _keys[^1].Position;
        rotation = _keys[^1].Rotation;
    }
}

/// <summary>
/// An animation made in code: a length in seconds, whether it loops, named events at times within
/// it, and optional poses for parts of the animated object (a recoil of the hand, a tool's swing).
/// Clips are shared data; animators keep their own play state.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipEvent> _events = new();
    private readonly List<PoseTrack> _tracks = new();

    public AnimationClip(string name, float length, bool loop = true)
    {
        Name = name;
        // A clip of length 0 is a still pose.
        if (!(length >= 0) || !float.IsFinite(length))
        {
            Log.Error($"Clip '{name}' needs a length of 0 or more seconds, not {length}; it is kept as a still pose.");
            length = 0;
        }
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<ClipEvent> Events => _events;
    public IReadOnlyList<PoseTrack> Tracks => _tracks;

    /// <summary>Calls the handler named <paramref name="name"/> each time play passes <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, string name)
    {
        if (Length <= 0)
        {
            Log.Error($"Clip '{Name}' is a still pose; event '{name}' would never be reached and is left out.");
            return this;
        }
        if (!(time >= 0) || time > Length)
        {
            Log.Error($"Clip '{Name}': event '{name}' at {time} s lies outside 0..{Length} s; it is placed at the nearest end.");
            time = float.IsNaN(time) || time < 0 ? 0 : Length;
        }
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time) i--;
        _events.Insert(i, new ClipEvent(time, name));
        return this;
    }

    /// <summary>Keys the local pose of the part at <paramref name="path"/> at <paramref name="time"/>.</summary>
    public AnimationClip AddPose(string path, float time, Vector3 localPosition, Vector3 localEulerDegrees) =>
        AddPose(path, time, localPosition, Rotations.FromEuler(localEulerDegrees));

    public AnimationClip AddPose(string path, float time, Vector3 localPosition, Quaternion localRotation)
    {
        PoseTrack? track = null;
        for (int i = 0; i < _tracks.Count; i++)
            if (_tracks[i].Path == path) track = _tracks[i];
        if (track == null) _tracks.Add(track = new PoseTrack(path));
        track.Add(new PoseKey(Math.Clamp(time, 0, Length), localPosition, localRotation));
        return this;
    }
}
