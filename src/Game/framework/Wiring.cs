using Glowline.Engine;

namespace Glowline.Game.Framework;

/// <summary>A component that a builder hands its references; it names the ones it cannot work without.</summary>
public interface IWired
{
    void CheckWiring(Wiring check);
}

/// <summary>
/// The one check of what builders wired: run over a finished tree before it is switched on, so a
/// missing reference stops the build with the object's name instead of failing mid-level.
/// </summary>
public sealed class Wiring
{
    private readonly List<string> _missing = new();
    private Component? _current;

    /// <summary>Notes <paramref name="name"/> as missing when <paramref name="value"/> is null.</summary>
    public void Require(object? value, string name)
    {
        if (value != null || _current == null) return;
        _missing.Add($"'{_current.Owner.Name}' {_current.GetType().Name}.{name} is not set");
    }

    /// <summary>Notes <paramref name="name"/> as too short when it has fewer than <paramref name="count"/> entries.</summary>
    public void RequireCount(int actual, int count, string name)
    {
        if (actual >= count || _current == null) return;
        _missing.Add($"'{_current.Owner.Name}' {_current.GetType().Name}.{name} has {actual} of {count}");
    }

    /// <summary>Checks every wired component in <paramref name="root"/>'s tree (inactive ones too) and
    /// throws naming each missing reference.</summary>
    public static void Check(SceneObject root)
    {
        var wired = new List<IWired>();
        root.GetComponentsInChildren(wired, includeInactive: true);
        var check = new Wiring();
        foreach (var w in wired)
        {
            check._current = (Component)w;
            w.CheckWiring(check);
        }
        if (check._missing.Count > 0)
            throw new InvalidOperationException("Scene wiring is incomplete: " + string.Join("; ", check._missing) + ".");
    }
}
