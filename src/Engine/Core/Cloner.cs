namespace Glowline.Engine;

/// <summary>
/// Deep-copies an object tree: objects and transforms are rebuilt, components are copied member for
/// member and then have their fields moved onto the copy by the code their assembly registered (see
/// <see cref="CloneMap"/> for the rules and <see cref="ComponentTypes"/> for the registration).
/// </summary>
internal static class Cloner
{
    /// <summary>Copies <paramref name="original"/> into <paramref name="world"/>; the copied components are
    /// appended to <paramref name="components"/>. <paramref name="map"/> comes in empty.</summary>
    public static SceneObject Clone(SceneObject original, World world, CloneMap map, List<Component> components)
    {
        var root = CopyTree(original, world, map, components);
        for (int i = 0; i < components.Count; i++) ComponentTypes.Remap(components[i], map);
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, World world, CloneMap map, List<Component> components)
    {
        var dst = new SceneObject(src.Name, world) { Tag = src.Tag };
        SceneObject.SetInitialActivity(dst, src.ActiveSelf);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map.Add(src, dst);
        map.Add(src.Transform, dst.Transform);
        var list = src.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsDestroyed) continue;
            var c = list[i].CloneShallow();
            c.Owner = dst;
            dst.Components.Add(c);
            map.Add(list[i], c);
            components.Add(c);
        }
        for (int i = 0; i < src.ChildCount; i++)
        {
            var child = CopyTree(src.GetChild(i), world, map, components);
            child.Transform.SetParent(dst.Transform, keepWorld: false);
        }
        return dst;
    }
}
