using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Tweens;
using Glowline.Game.Framework;

namespace Glowline.Game.Modes.Idle;

/// <summary>
/// Shows a construction site's progress: the building rises out of the ground as the site's needs
/// fall, and gives a little bounce when it is finished, so a player sees at a glance what is left.
/// </summary>
public sealed class ConstructionView : Component, IWired
{
    /// <summary>The references its builder must hand it.</summary>
    public void CheckWiring(Wiring check)
    {
        check.Require(site, nameof(site));
        check.Require(building, nameof(building));
    }

    /// <summary>Share of the remaining height the building closes per second.</summary>
    public const float RiseRate = 6f;

    public GenerateZoneController site = null!;
    /// <summary>The solid building; its local y scale goes from 0 to <see cref="fullHeight"/>.</summary>
    public Transform building = null!;
    public float fullHeight = 1f;
    /// <summary>Shown until the building is finished (the outline of what is to come).</summary>
    public SceneObject? ghost;
    /// <summary>Shown once the building is finished.</summary>
    public SceneObject? roof;

    private int _total;
    private float _shown;
    private bool _finished;

    protected override void OnStart()
    {
        _total = site.FullItems;
        SetHeight(0);
    }

    protected override void OnFrame()
    {
        if (_finished || _total <= 0) return;
        float target = 1f - (float)site.RemainingItems() / _total;
        if (target <= _shown) return;
        _shown = MathF.Min(target, _shown + (target - _shown) * MathF.Min(1, RiseRate * World.Clock.Delta) + 0.002f);
        SetHeight(_shown);
        if (_shown >= 1f)
        {
            _finished = true;
            ghost?.SetActive(false);
            roof?.SetActive(true);
            World.Tweens.PunchScale(Transform, new Vector3(0.12f), 0.4f);
        }
    }

    private void SetHeight(float share)
    {
        var s = building.LocalScale;
        building.LocalScale = new Vector3(s.X, MathF.Max(share * fullHeight, 0.001f), s.Z);
        var p = building.LocalPosition;
        building.LocalPosition = new Vector3(p.X, share * fullHeight / 2, p.Z);
    }
}
