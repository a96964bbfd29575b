using System.Numerics;

namespace Glowline.Engine.Rendering;

/// <summary>A half-line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// The view the scene is drawn from: it looks along its object's +z with its +y up, in our
/// left-handed frame. The first live camera is the main one. Screen positions are pixels of
/// <see cref="World.Screen"/> from the bottom-left corner, y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;

    /// <summary>The colour behind everything, also the colour the horizon fades to.</summary>
    public Color ClearColor = Lighting.Default.FogColor;

    /// <summary>Seconds a switch between virtual cameras takes; 0 cuts.</summary>
    public float BlendSeconds = 0.6f;

    /// <summary>The main camera of the current world, if it has one.</summary>
    public static Camera? Main => World.HasCurrent ? World.Current.MainCamera : null;

    public float Aspect
    {
        get
        {
            var s = Owner.World?.Screen;
            return s == null ? 540f / 960f : (float)s.Width / s.Height;
        }
    }

    private (float W, float H) ScreenSize()
    {
        var s = Owner.World?.Screen;
        return s == null ? (540, 960) : (s.Width, s.Height);
    }

    private float TanHalf => MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * 0.5f * Rotations.DegToRad);

    /// <summary>
    /// Screen pixel of a world point; z is its depth in front of the camera in world units
    /// (negative behind it, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var (w, h) = ScreenSize();
        float t = TanHalf;
        float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        float nx = local.X / (z * t * (w / h));
        float ny = local.Y / (z * t);
        return new Vector3((nx + 1) * 0.5f * w, (ny + 1) * 0.5f * h, local.Z);
    }

    /// <summary>The world point under screen pixel (x, y) at depth z in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var (w, h) = ScreenSize();
        float t = TanHalf;
        float nx = screen.X / w * 2 - 1, ny = screen.Y / h * 2 - 1;
        var local = new Vector3(nx * t * (w / h) * screen.Z, ny * t * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen pixel, into the scene.</summary>
    public Ray ScreenRay(Vector2 screen)
    {
        var origin = ScreenToWorld(new Vector3(screen, Near));
        var direction = Vector3.Normalize(origin - Transform.Position);
        return new Ray(origin, direction);
    }

    protected internal override void OnEnabled() => World.Rendering.AddCamera(this);
    protected internal override void OnDisabled() => World.Rendering.RemoveCamera(this);

    // Followed objects have moved by now (frame hooks, sequences and tweens are done).
    protected internal override void OnAfterFrame()
    {
        if (World.Rendering.MainCamera == this) World.Rendering.Director.Update(this, World.Clock.Delta);
    }
}
