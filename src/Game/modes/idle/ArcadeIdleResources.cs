using System.Numerics;
using Glowline.Engine;

namespace Glowline.Game.Modes.Idle;

/// <summary>One resource kind of the idle mode: its model, its label and how it stacks.</summary>
public sealed class ArcadeIdleResources
{
    /// <summary>The model of one item.</summary>
    public SceneObject resourcePrefab = null!;
    /// <summary>Shown on the collection zone and in a site's need lines.</summary>
    public string resourceString = "";
    /// <summary>Vertical step one item takes in a stack or pile.</summary>
    public float resourceHeight = 0.3f;
    /// <summary>Full scale of an item, reached when it has grown in at its zone.</summary>
    public Vector3 resourceScale = Vector3.One;

    public override string ToString() => $"resource '{resourceString}'";
}

/// <summary>A kind paired with a count, for designers' notes on a building; the sites keep their own needs.</summary>
public sealed class BuildingGoals
{
    public ArcadeIdleResources resourcePrefab = null!;
    public int need;
}

/// <summary>An item in a stack or pile together with its kind.</summary>
public readonly record struct ResourceItem(SceneObject Item, ArcadeIdleResources Kind);
