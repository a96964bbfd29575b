/*
 * Checks a camera's conversions between world points, screen pixels and rays, and how a world
 * picks its main camera. Each test builds a World, poses cameras through MakeCamera and compares
 * vectors with Near, which allows for rounding. Screen points carry the pixel position in X and Y
 * and the depth along the view in Z.
 */
using System.Numerics;
using Glowline.Engine.Rendering;

namespace Glowline.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(World w, Vector3 position, Vector3 euler, float fov = 60f)
    {
        var o = w.Create("Main Camera");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// At 90 degrees the half-width of the view equals the depth, so x maps to 50 + 50 * x / z
    /// pixels: -0.5 at depth 2 gives 50 - 12.5 = 37.5.
    /// </summary>
    [Theory]
    // A 90-degree square view 100 px wide: one unit off-axis at depth one lands on the edge.
    [InlineData(0, 0, 1, 50, 50)]
    [InlineData(1, 0, 1, 100, 50)]   // +x is on the right
    [InlineData(0, 1, 1, 50, 100)]   // +y is at the top (screen y grows upwards)
    [InlineData(-0.5f, -0.5f, 2, 37.5f, 37.5f)]
    public void ProjectsInTheLeftHandedFrame(float x, float y, float z, float sx, float sy)
    {
        var w = new World();
        w.Screen.Resize(100, 100);
        var cam = MakeCamera(w, Vector3.Zero, Vector3.Zero, fov: 90);
        var s = cam.WorldToScreen(new Vector3(x, y, z));
        Near(new Vector3(sx, sy, z), s);
    }

    [Fact]
    public void PointsBehindTheCameraHaveNegativeDepth()
    {
        var w = new World();
        var cam = MakeCamera(w, new Vector3(0, 0, 5), Vector3.Zero);
        // The camera stands at z = 5 and looks along +z, so the origin lies 5 units behind it.
        Assert.True(cam.WorldToScreen(Vector3.Zero).Z < 0);
        // Turned round (yaw 180) the same point is ahead of it.
        cam.Transform.EulerAngles = new Vector3(0, 180, 0);
        Assert.Equal(5f, cam.WorldToScreen(Vector3.Zero).Z, 3);
    }

    /// <summary>
    /// The round trip proves only that the two conversions undo each other. A sign error shared by
    /// both would pass here, and the fixed pixel values in ProjectsInTheLeftHandedFrame guard
    /// against that.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 15)]
    [InlineData(540, 960, 270, 480, 7)]
    [InlineData(1280, 720, 1279, 5, 0.5f)]
    [InlineData(300, 900, 12.5f, 880, 300)]
    public void ScreenToWorldAndBackRoundTrips(int width, int height, float sx, float sy, float depth)
    {
        var w = new World();
        w.Screen.Resize(width, height);
        var cam = MakeCamera(w, new Vector3(3, 12, -15), new Vector3(35, -20, 5), fov: 50);
        var world = cam.ScreenToWorld(new Vector3(sx, sy, depth));
        Near(new Vector3(sx, sy, depth), cam.WorldToScreen(world), 2e-3f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(270, 480)]
    [InlineData(500, 900)]
    public void ScreenRayStartsOnTheNearPlaneAndStaysUnderThePixel(float sx, float sy)
    {
        var w = new World();
        var cam = MakeCamera(w, new Vector3(0, 10, -10), new Vector3(40, 10, 0));
        var ray = cam.ScreenRay(new Vector2(sx, sy));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The ray starts on the near plane and not at the camera's position, so the depth of its
        // origin must equal cam.Near.
        Near(new Vector3(sx, sy, cam.Near), cam.WorldToScreen(ray.Origin), 0.01f);
        foreach (var d in new[] { 1f, 25f, 300f })
        {
            // Points at different distances along the ray must fall on the same pixel. Depth is
            // left out of the check because it grows with d.
            var s = cam.WorldToScreen(ray.GetPoint(d));
            Assert.True(MathF.Abs(s.X - sx) < 0.05f && MathF.Abs(s.Y - sy) < 0.05f, $"at {d}: {s}");
        }
    }

    [Fact]
    public void FirstLiveCameraIsMain_AndTheNextTakesOverWhenItGoes()
    {
        var w = new World();
        Assert.Null(w.MainCamera);
        var a = MakeCamera(w, Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(w, Vector3.One, Vector3.Zero);
        Assert.Same(a, w.MainCamera);
        // Deactivating the owner is enough to lose the role, although the camera still exists.
        a.Owner.SetActive(false);
        Assert.Same(b, w.MainCamera);
        w.Destroy(b.Owner);
        // Destruction is checked after a step. Camera a is still inactive, so no live camera is
        // left.
        w.Step(1 / 60f);
        Assert.Null(w.MainCamera);
    }
}
