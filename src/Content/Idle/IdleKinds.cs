using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Game.Modes.Idle;
using static Glowline.Content.Idle.IdleLook;

namespace Glowline.Content.Idle;

/// <summary>
/// The resource kinds of the idle mode with their item models. Built once per process: the kinds are
/// shared by every idle level, as data assets are, and sites compare kinds by reference.
/// </summary>
public static class IdleKinds
{
    public const string Wood = "WOOD";
    public const string Stone = "STONE";
    public const string Brick = "BRICK";
    public const string Glass = "GLASS";

    // Each world gets its own kinds: their templates carry state that play changes.
    private sealed class Kinds { public Dictionary<string, ArcadeIdleResources>? All; }

    /// <summary>The kind labelled <paramref name="name"/>; an unknown name is reported and yields wood.</summary>
    public static ArcadeIdleResources Get(string name)
    {
        var held = World.Ambient<Kinds>();
        var all = held.All ??= Build();
        if (all.TryGetValue(name, out var kind)) return kind;
        Log.Error($"Idle level asks for the unknown resource '{name}'; using {Wood}.");
        return all[Wood];
    }

    /// <summary>The colour of a kind's zone ring and need lines.</summary>
    public static Color ColorOf(ArcadeIdleResources kind) => kind.resourceString switch
    {
        Stone => Color.FromHex("#A7B0BE"),
        Brick => Color.FromHex("#E0684B"),
        Glass => Color.FromHex("#7FD8F0"),
        _ => Color.FromHex("#C98A4B"),
    };

    private static Dictionary<string, ArcadeIdleResources> Build()
    {
        var kinds = new Dictionary<string, ArcadeIdleResources>(StringComparer.Ordinal);
        Add(kinds, Wood, 0.26f, Logs());
        Add(kinds, Stone, 0.32f, Block("Stone", new Vector3(0.52f, 0.3f, 0.5f), Color.FromHex("#A7B0BE"), Color.FromHex("#8C95A3")));
        Add(kinds, Brick, 0.24f, Block("Brick", new Vector3(0.54f, 0.22f, 0.38f), Color.FromHex("#E0684B"), Color.FromHex("#C4553B")));
        Add(kinds, Glass, 0.2f, Block("Glass", new Vector3(0.54f, 0.18f, 0.5f), Color.FromHex("#9BE3F5"), Color.FromHex("#DDF7FF")));
        return kinds;
    }

    private static void Add(Dictionary<string, ArcadeIdleResources> kinds, string name, float height, SceneObject prefab) =>
        kinds[name] = new ArcadeIdleResources { resourceString = name, resourceHeight = height, resourcePrefab = prefab, resourceScale = Vector3.One };

    // Two logs side by side, the item's origin at its bottom so stacks stand on their anchor. Items are
    // narrower than the builder's shoulders, so the carrying hands hold the stack's sides instead of
    // passing through it.
    private static SceneObject Logs()
    {
        var t = SceneObject.CreateTemplate("Wood");
        var r = t.AddComponent<Renderer>();
        r.SharedMaterials = new[] { Lit("Bark", Color.FromHex("#B07A45")), Lit("Cut", Color.FromHex("#E8C08A")) };
        var along = Rotations.FromEuler(0, 0, 90);
        for (int i = -1; i <= 1; i += 2)
        {
            r.Parts.Add(new MeshPart(MeshKind.Cylinder, new Vector3(0, 0.13f, i * 0.13f), new Vector3(0.25f, 0.52f, 0.25f), along));
            r.Parts.Add(new MeshPart(MeshKind.Cylinder, new Vector3(0.27f, 0.13f, i * 0.13f), new Vector3(0.2f, 0.02f, 0.2f), along, 1));
        }
        return t;
    }

    private static SceneObject Block(string name, Vector3 size, Color body, Color trim)
    {
        var t = SceneObject.CreateTemplate(name);
        var r = t.AddComponent<Renderer>();
        r.SharedMaterials = new[] { Lit(name, body), Lit(name + " Trim", trim) };
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, size.Y / 2, 0), size));
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, size.Y - 0.01f, 0), new Vector3(size.X * 0.8f, 0.03f, size.Z * 0.8f), 1));
        return t;
    }
}
