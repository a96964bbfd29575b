using System.Numerics;
using Glowline.Engine;

namespace Glowline.Game.UI;

/// <summary>
/// Money images flying over the heads-up display, kept for reuse: pickups and bursts show several a
/// second, and making and destroying a copy of the prefab for each one allocated on every such frame.
/// An image that lands is hidden and waits for the next flight of the same prefab; one that went with
/// its panel is dropped.
/// </summary>
internal sealed class FlyingImages
{
    private readonly SceneObject _parent;
    private readonly List<Flight> _waiting = new();

    public FlyingImages(SceneObject parent) => _parent = parent;

    /// <summary>A copy of <paramref name="prefab"/> under the panel at <paramref name="position"/>, drawn above
    /// the panel's other children, as a freshly made one would be.</summary>
    public Flight Take(SceneObject prefab, Vector3 position)
    {
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            var flight = _waiting[i];
            if (!flight.Image.IsAlive) { _waiting.RemoveAt(i); continue; }
            if (flight.Prefab != prefab) continue;
            _waiting.RemoveAt(i);
            var t = flight.Image.Transform;
            t.SetSiblingIndex(int.MaxValue);
            t.Position = position;
            t.Rotation = Quaternion.Identity;
            flight.Image.SetActive(prefab.ActiveSelf);
            return flight;
        }
        var world = _parent.World!;
        return new Flight(this, world, prefab, world.Instantiate(prefab, position, Quaternion.Identity, _parent));
    }

    /// <summary>Makes hidden copies of <paramref name="prefab"/> until <paramref name="count"/> wait for a
    /// flight, so the first pickups of a level reuse them instead of copying the prefab mid-play.</summary>
    public void Prepare(SceneObject prefab, int count)
    {
        int waiting = 0;
        for (int i = 0; i < _waiting.Count; i++)
            if (_waiting[i].Prefab == prefab && _waiting[i].Image.IsAlive) waiting++;
        var world = _parent.World!;
        for (; waiting < count; waiting++)
        {
            var image = world.Instantiate(prefab, _parent.Transform.Position, Quaternion.Identity, _parent);
            image.SetActive(false);
            _waiting.Add(new Flight(this, world, prefab, image));
        }
    }

    private void Land(Flight flight)
    {
        if (!flight.Image.IsAlive) return;
        flight.Image.SetActive(false);
        _waiting.Add(flight);
    }

    /// <summary>One image in the air; its callbacks are made once, so a flight allocates nothing.</summary>
    internal sealed class Flight
    {
        private readonly FlyingImages _owner;
        private readonly World _world;
        private readonly Action _land;
        private readonly Action _toTarget;
        private Transform? _target;
        private float _targetSeconds;

        public Flight(FlyingImages owner, World world, SceneObject prefab, SceneObject image)
        {
            _owner = owner;
            _world = world;
            Prefab = prefab;
            Image = image;
            _land = () => _owner.Land(this);
            _toTarget = ToTarget;
        }

        public SceneObject Prefab { get; }
        public SceneObject Image { get; }

        /// <summary>Straight to <paramref name="to"/> in game time, then gone.</summary>
        public void Fly(Vector3 to, float seconds) =>
            _world.Tweens.Move(Image.Transform, to, seconds).OnComplete(_land);

        /// <summary>In real time: out to <paramref name="spread"/>, then to wherever <paramref name="target"/>
        /// is by then, then gone.</summary>
        public void Scatter(Vector3 spread, float seconds, Transform target, float targetSeconds)
        {
            _target = target;
            _targetSeconds = targetSeconds;
            _world.Tweens.Move(Image.Transform, spread, seconds).SetRealTime().OnComplete(_toTarget);
        }

        private void ToTarget() =>
            _world.Tweens.Move(Image.Transform, _target!.Position, _targetSeconds).SetRealTime().OnComplete(_land);
    }
}
