using System.Collections;
using System.Reflection;

namespace Glowline.Engine;

/// <summary>
/// Deep-copies an object tree. Components are copied field by field; fields that point at objects,
/// transforms or components inside the copied tree are redirected to their copies, and lists and
/// arrays of them are copied too. Everything else (data assets, materials, outside objects) stays shared.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject original, World world, out List<Component> components)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        components = new List<Component>();
        var root = CopyTree(original, world, map, components);
        for (int i = 0; i < components.Count; i++) Remap(components[i], map);
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, World world, Dictionary<object, object> map, List<Component> components)
    {
        var dst = new SceneObject(src.Name, world) { Tag = src.Tag };
        SceneObject.SetInitialActivity(dst, src.ActiveSelf);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var list = src.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsDestroyed) continue;
            var c = list[i].CloneShallow();
            c.Owner = dst;
            dst.Components.Add(c);
            map[list[i]] = c;
            components.Add(c);
        }
        for (int i = 0; i < src.ChildCount; i++)
        {
            var child = CopyTree(src.GetChild(i), world, map, components);
            child.Transform.SetParent(dst.Transform, keepWorld: false);
        }
        return dst;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        var fields = FieldsOf(c.GetType());
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            var value = f.GetValue(c);
            if (value == null) continue;
            if (map.TryGetValue(value, out var mapped)) { f.SetValue(c, mapped); continue; }
            if (value is Array array)
            {
                // Arrays and collections are copied so clones never share run-time state.
                var copy = (Array)array.Clone();
                if (IsSceneType(array.GetType().GetElementType()!))
                    for (int k = 0; k < copy.Length; k++)
                    {
                        var e = copy.GetValue(k);
                        if (e != null && map.TryGetValue(e, out var m)) copy.SetValue(m, k);
                    }
                f.SetValue(c, copy);
            }
            else if (value.GetType().IsGenericType && value.GetType().Namespace == "System.Collections.Generic")
            {
                f.SetValue(c, CopyCollection(value, map));
            }
        }
    }

    private static object CopyCollection(object value, Dictionary<object, object> map)
    {
        var type = value.GetType();
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var e in (IList)value) copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
            return copy;
        }
        if (def == typeof(Stack<>))
        {
            var items = new ArrayList();
            foreach (var e in (IEnumerable)value) items.Insert(0, e);
            var ctor = type.GetConstructor(new[] { typeof(IEnumerable<>).MakeGenericType(type.GetGenericArguments()[0]) })!;
            var typed = Array.CreateInstance(type.GetGenericArguments()[0], items.Count);
            items.CopyTo(typed);
            return ctor.Invoke(new object[] { typed });
        }
        foreach (var ctor in type.GetConstructors())
        {
            var ps = ctor.GetParameters();
            if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(type)) return ctor.Invoke(new[] { value });
        }
        return value;
    }

    private static bool IsSceneType(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var result = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType || f.FieldType.IsGenericType) result.Add(f);
            cached = result.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }
}
