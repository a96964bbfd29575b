using System.Numerics;
using Glowline.Engine.Rendering;

namespace Glowline.Engine.Tests.Rendering;

public class ViewVolumeTests
{
    // A camera at the origin looking along +z, 90 degrees tall and as wide (aspect 1), seeing 1 to 100.
    private static readonly ViewVolume Straight = new(Vector3.Zero, Quaternion.Identity, 90, 1, 1, 100);

    [Theory]
    [InlineData(0, 0, 10, 0.1f, true)]      // straight ahead
    [InlineData(0, 0, -10, 5f, false)]      // behind, even when large
    [InlineData(0, 0, 0.2f, 0.5f, false)]   // wholly before the near plane
    [InlineData(0, 0, 0.2f, 1f, true)]      // reaching through the near plane
    [InlineData(0, 0, 101.5f, 1f, false)]   // beyond the far plane
    [InlineData(0, 0, 100.5f, 1f, true)]    // straddling it
    [InlineData(11, 0, 10, 0.5f, false)]    // right of the 45-degree edge (distance ~0.71)
    [InlineData(11, 0, 10, 0.8f, true)]     // ... but big enough to poke in
    [InlineData(-11, 0, 10, 0.5f, false)]   // left
    [InlineData(0, 11, 10, 0.5f, false)]    // above
    [InlineData(0, -10.5f, 10, 0.5f, true)] // below, touching the edge
    public void SpheresOutsideArePassedOverAndTouchingOnesKept(float x, float y, float z, float radius, bool shows) =>
        Assert.Equal(shows, Straight.MayShow(new Vector3(x, y, z), radius));

    [Fact]
    public void TheVolumeTurnsWithTheCameraAndWidensWithTheAspect()
    {
        // Turned to look along +x: what was ahead is now to the left, out of view.
        var turned = new ViewVolume(Vector3.Zero, Rotations.FromEuler(0, 90, 0), 90, 1, 1, 100);
        Assert.True(turned.MayShow(new Vector3(10, 0, 0), 0.1f));
        Assert.False(turned.MayShow(new Vector3(0, 0, 10), 0.1f));
        // A wide window sees further sideways at the same height.
        var wide = new ViewVolume(Vector3.Zero, Quaternion.Identity, 90, 2, 1, 100);
        Assert.False(Straight.MayShow(new Vector3(15, 0, 10), 0.1f));
        Assert.True(wide.MayShow(new Vector3(15, 0, 10), 0.1f));
    }

    [Fact]
    public void BoundingRadiusFollowsTheLongestAxis()
    {
        var stretched = Matrix4x4.CreateScale(1, 4, 2) * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(30, 40, 0)) * Matrix4x4.CreateTranslation(5, 6, 7);
        Assert.Equal(4 * 0.5f, ViewVolume.BoundingRadius(MeshKind.Sphere, stretched), 3);
        Assert.Equal(4 * 1f, ViewVolume.BoundingRadius(MeshKind.Capsule, stretched), 3);
        Assert.Equal(4 * MathF.Sqrt(3) / 2, ViewVolume.BoundingRadius(MeshKind.Box, stretched), 3);
    }
}
