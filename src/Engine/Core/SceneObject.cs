using System.Numerics;

namespace Glowline.Engine;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, a transform, children in order and components.
/// An object that belongs to no world is a template: it never runs hooks and only serves to be cloned.
/// </summary>
public sealed class SceneObject
{
    public const string DefaultTag = "Untagged";

    private bool _activeSelf = true;
    private readonly List<Component> _components = new();

    internal SceneObject(string name, World? world)
    {
        Name = name;
        World = world;
        Transform = new Transform(this);
    }

    /// <summary>Makes a template root (an object in no world) to build and later clone.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    public string Name { get; set; }
    public string Tag { get; set; } = DefaultTag;
    public Transform Transform { get; }

    /// <summary>The world this object lives in; null for templates.</summary>
    public World? World { get; internal set; }

    public bool IsTemplate => World == null;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Index in the world's root list, or -1 when not a root.</summary>
    internal int RootSlot = -1;

    /// <summary>True while the object exists and is not waiting for destruction at the end of the frame.</summary>
    public bool IsAlive => !IsDestroyed && !DestroyPending;

    public SceneObject? Parent => Transform.Parent?.Owner;
    public int ChildCount => Transform.ChildCount;
    public SceneObject GetChild(int index) => Transform.GetChild(index).Owner;
    internal List<Component> Components => _components;
    public int ComponentCount => _components.Count;
    public Component GetComponentAt(int index) => _components[index];

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active; only such objects run hooks.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Creates a child with the same world (or template-ness) as this object.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name, World);
        child.Transform.SetParent(Transform, keepWorld: false);
        return child;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Component component)
    {
        if (component.Owner != null) throw new InvalidOperationException("A component belongs to one object only.");
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        c.Owner = this;
        _components.Add(c);
        if (World != null && !IsDestroyed) World.Register(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < ChildCount; i++)
        {
            var found = GetChild(i).GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Adds every matching component of this object and its descendants, depth first, in child order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < ChildCount; i++) GetChild(i).GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a direct child by name, or a deeper one with a slash-separated path ("Arm/Hand").</summary>
    public SceneObject? Find(string path)
    {
        var node = this;
        int start = 0;
        while (node != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            SceneObject? next = null;
            for (int i = 0; i < node.ChildCount; i++)
                if (part.SequenceEqual(node.GetChild(i).Name)) { next = node.GetChild(i); break; }
            node = next;
            if (slash < 0) return node;
            start = slash + 1;
        }
        return node;
    }

    /// <summary>Finds this object or a descendant by name, depth first.</summary>
    public SceneObject? FindInDescendants(string name)
    {
        if (Name == name) return this;
        for (int i = 0; i < ChildCount; i++)
        {
            var found = GetChild(i).FindInDescendants(name);
            if (found != null) return found;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActivity();
    }

    internal void OnParentChanged()
    {
        if (World != null && !IsDestroyed)
        {
            World.HierarchyVersion++;
            if (Parent == null) World.AddRoot(this); else World.RemoveRoot(this);
        }
        RefreshActivity();
    }

    private void RefreshActivity()
    {
        bool parentActive = Parent?.ActiveInHierarchy ?? true;
        ApplyActivity(parentActive && _activeSelf);
    }

    private void ApplyActivity(bool active)
    {
        if (ActiveInHierarchy == active) return;
        ActiveInHierarchy = active;
        if (World != null && !IsDestroyed)
        {
            if (active) World.OnObjectActivated(this);
            else World.OnObjectDeactivated(this);
        }
        for (int i = 0; i < ChildCount; i++)
        {
            var child = GetChild(i);
            child.ApplyActivity(active && child._activeSelf);
        }
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => $"SceneObject '{Name}'";

    /// <summary>Path from the root, for log lines.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    internal static void SetInitialActivity(SceneObject o, bool activeSelf)
    {
        o._activeSelf = activeSelf;
        o.ActiveInHierarchy = activeSelf && (o.Parent?.ActiveInHierarchy ?? true);
    }

    internal void SetPose(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
    }
}
