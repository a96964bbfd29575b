using System.Numerics;
using Glowline.Engine;

namespace Glowline.Game.Fx;

/// <summary>
/// Effects shown for a moment where something happened (a gate taken, a tool upgraded). A copy of the
/// template is hidden when its time is up and shown again for the next one, instead of making a copy
/// per event and destroying it: the copy's emitters allocate their buffers once. Showing a hidden copy
/// starts its emitters afresh, so it looks like a new one. Copies go with their scene.
/// </summary>
public sealed class ShortEffects
{
    private readonly Dictionary<SceneObject, List<Copy>> _waiting = new();

    /// <summary>Shows <paramref name="template"/> at the pose for <paramref name="seconds"/> of game time.</summary>
    public static SceneObject Show(World world, SceneObject template, Vector3 position, Quaternion rotation, float seconds) =>
        world.Service<ShortEffects>().Take(world, template, position, rotation, seconds);

    /// <summary>Makes hidden copies of <paramref name="template"/> now, when the level is built, until
    /// <paramref name="count"/> wait, so an effect shown in play (up to that many at once) reuses a copy
    /// instead of making one.</summary>
    public static void Prepare(World world, SceneObject template, int count = 1) => world.Service<ShortEffects>().PrepareCopies(world, template, count);

    private void PrepareCopies(World world, SceneObject template, int count)
    {
        int waiting = 0;
        if (_waiting.TryGetValue(template, out var list))
            for (int i = 0; i < list.Count; i++)
                if (list[i].Object.IsAlive && list[i].Object.World == world) waiting++;
        for (; waiting < count; waiting++)
        {
            var copy = new Copy(this, template, world.Instantiate(template, template.Transform.Position, template.Transform.Rotation));
            copy.Object.SetActive(false);
            Put(copy);
        }
    }

    private SceneObject Take(World world, SceneObject template, Vector3 position, Quaternion rotation, float seconds)
    {
        Copy? copy = null;
        if (_waiting.TryGetValue(template, out var list))
            for (int i = list.Count - 1; i >= 0 && copy == null; i--)
            {
                var c = list[i];
                list.RemoveAt(i);
                if (c.Object.IsAlive && c.Object.World == world) copy = c;
            }
        if (copy == null) copy = new Copy(this, template, world.Instantiate(template, position, rotation));
        else
        {
            copy.Object.Transform.Position = position;
            copy.Object.Transform.Rotation = rotation;
            copy.Object.SetActive(template.ActiveSelf);
        }
        world.Tweens.DelayedCall(seconds, copy.Retire);
        return copy.Object;
    }

    private void Put(Copy copy)
    {
        if (!_waiting.TryGetValue(copy.Template, out var list))
        {
            ForgetLeftScenes();
            _waiting[copy.Template] = list = new List<Copy>();
        }
        list.Add(copy);
    }

    // Templates of scenes already left; rare, so the scan only runs when a new template comes.
    private readonly List<SceneObject> _gone = new();

    private void ForgetLeftScenes()
    {
        foreach (var template in _waiting.Keys)
            if (!template.IsAlive) _gone.Add(template);
        for (int i = 0; i < _gone.Count; i++) _waiting.Remove(_gone[i]);
        _gone.Clear();
    }

    private sealed class Copy
    {
        public readonly SceneObject Template;
        public readonly SceneObject Object;
        public readonly Action Retire;

        public Copy(ShortEffects owner, SceneObject template, SceneObject obj)
        {
            Template = template;
            Object = obj;
            Retire = () =>
            {
                if (!Object.IsAlive) return;
                Object.SetActive(false);
                owner.Put(this);
            };
        }
    }
}
