namespace Glowline.Engine.Animation;

/// <summary>
/// One state of an animator: the clip it plays, when it applies and how fast it runs. The animator
/// plays the first of its states, in the order they were added, whose conditions all hold; a state
/// without conditions therefore serves as the default when added last.
/// </summary>
public sealed class AnimatorState
{
    internal enum Test : byte { IsTrue, IsFalse, Above, Below }

    internal readonly record struct Condition(string Parameter, Test Kind, float Threshold);

    private readonly List<Condition> _conditions = new();

    internal AnimatorState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }

    /// <summary>Base pace; 1 plays the clip at its own length.</summary>
    public float Speed { get; set; } = 1;

    /// <summary>A float parameter that multiplies the pace, or null.</summary>
    public string? SpeedParameter { get; private set; }

    internal IReadOnlyList<Condition> Conditions => _conditions;

    public AnimatorState WhenTrue(string boolParameter) => With(boolParameter, Test.IsTrue, 0);
    public AnimatorState WhenFalse(string boolParameter) => With(boolParameter, Test.IsFalse, 0);
    public AnimatorState WhenAbove(string floatParameter, float threshold) => With(floatParameter, Test.Above, threshold);
    public AnimatorState WhenBelow(string floatParameter, float threshold) => With(floatParameter, Test.Below, threshold);

    /// <summary>Multiplies the pace by the float parameter <paramref name="floatParameter"/> (a fire rate, a run speed).</summary>
    public AnimatorState PaceFrom(string floatParameter)
    {
        SpeedParameter = floatParameter;
        return this;
    }

    private AnimatorState With(string parameter, Test kind, float threshold)
    {
        _conditions.Add(new Condition(parameter, kind, threshold));
        return this;
    }
}
