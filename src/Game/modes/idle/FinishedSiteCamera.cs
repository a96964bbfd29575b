using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Game.Framework;

namespace Glowline.Game.Modes.Idle;

/// <summary>
/// When the level is won, takes the view over from the follow camera and frames the site finished
/// last, placed so its house stands clear of the end panel's reward card: the player sees what the
/// last trip built. A level won with no site finished in play (all restored from the save) keeps the view.
/// </summary>
public sealed class FinishedSiteCamera : Component, IWired
{
    /// <summary>The references its builder must hand it.</summary>
    public void CheckWiring(Wiring check) => check.Require(view, nameof(view));

    /// <summary>The camera that frames the site; disabled until the level is won, and of a higher priority than the follow camera.</summary>
    public VirtualCamera view = null!;
    public GenerateZoneController[] sites = Array.Empty<GenerateZoneController>();
    /// <summary>From the site's building to the camera, on world axes.</summary>
    public Vector3 offset;

    private Action? _frame;

    protected override void OnEnabled()
    {
        _frame ??= Frame;
        GameController.OnLevelCompleted += _frame;
    }

    protected override void OnDisabled()
    {
        if (_frame != null) GameController.OnLevelCompleted -= _frame;
    }

    private void Frame()
    {
        GenerateZoneController? last = null;
        for (int i = 0; i < sites.Length; i++)
        {
            var site = sites[i];
            if (site != null && site.IsAlive && site.FinishedFrame >= 0 && (last == null || site.FinishedFrame >= last.FinishedFrame)) last = site;
        }
        if (last == null) return;
        view.Follow = last.creationZoneTarget;
        view.FollowOffset = offset;
        view.UpdatePose();
        view.Enabled = true;
    }
}
