namespace Glowline.Desktop.Rendering;

/// <summary>
/// Scenes are framed for a 9:16 phone held upright. A wider window keeps the camera's vertical field
/// of view and simply sees more at the sides; a narrower one widens the vertical field so the sides
/// of the track stay in view instead of being cut off.
/// </summary>
public static class ViewAspect
{
    public const float FramedAspect = 9f / 16f;

    /// <summary>The vertical field of view, in degrees, to draw <paramref name="fieldOfView"/> at <paramref name="aspect"/> (width / height).</summary>
    public static float VerticalFieldOfView(float fieldOfView, float aspect)
    {
        float fov = Math.Clamp(fieldOfView, 1f, 179f);
        if (!(aspect > 0) || aspect >= FramedAspect) return fov;
        float halfTan = MathF.Tan(fov * MathF.PI / 360f) * FramedAspect / aspect;
        return Math.Clamp(MathF.Atan(halfTan) * 360f / MathF.PI, 1f, 179f);
    }
}
