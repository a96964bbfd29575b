using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.UI;

namespace Glowline.Game.UI;

/// <summary>
/// The start screen's teaching hand: it presses twice where a touch starts the level, then slides
/// left and right as a finger steers, and goes round again until the player touches the screen.
/// Driven from the panel's own clock so it allocates nothing and every frame of it can be reproduced.
/// </summary>
public sealed class TutorialHand : Component
{
    public const float PressSeconds = 0.55f;
    public const int Presses = 2;
    public const float TapSeconds = PressSeconds * Presses;
    public const float SwipeSeconds = 1.6f;
    public const float CycleSeconds = TapSeconds + SwipeSeconds;
    /// <summary>How far the swipe goes either side of where the hand rests, in reference units.</summary>
    public const float SwipeReach = 230;
    public const float PressedScale = 0.8f;

    private UiRect? _rect;
    private Vector2 _rest;
    private float _seconds;

    protected override void OnCreate()
    {
        _rect = Owner.GetComponent<UiRect>();
        if (_rect != null) _rest = _rect.Offset;
    }

    protected override void OnEnabled()
    {
        _seconds = 0;
        Pose(0);
    }

    protected override void OnFrame()
    {
        _seconds += World.Clock.RealDelta;
        Pose(_seconds);
    }

    /// <summary>Where the hand is (offset from its rest, in reference units) and its scale at <paramref name="seconds"/> into the loop.</summary>
    public static (Vector2 Offset, float Scale) At(float seconds)
    {
        float t = seconds % CycleSeconds;
        if (t < TapSeconds)
        {
            // Each press dips the hand and lets it spring back.
            float u = t % PressSeconds / PressSeconds;
            float press = MathF.Sin(MathF.PI * u);
            return (new Vector2(0, -18 * press), 1 - (1 - PressedScale) * press);
        }
        // The finger stays down through the swipe: one smooth sweep right, left and home.
        float s = (t - TapSeconds) / SwipeSeconds;
        return (new Vector2(SwipeReach * MathF.Sin(2 * MathF.PI * s), 0), PressedScale);
    }

    private void Pose(float seconds)
    {
        if (_rect == null) return;
        var (offset, scale) = At(seconds);
        _rect.Offset = _rest + offset;
        Transform.LocalScale = new Vector3(scale, scale, 1);
    }
}
