using Glowline.Desktop.Rendering;

namespace Glowline.Desktop.Tests;

public class FogCullingTests
{
    // The surface programs' fog: the share of a surface's own colour left at a distance.
    private static double Left(float density, float distance) => Math.Exp(-(double)density * density * distance * distance);

    [Theory]
    [InlineData(0.012f)] // the default daylight
    [InlineData(0.05f)]
    [InlineData(0.001f)]
    public void FogHidesSurfacesOnlyWhereNoLevelOfTheirColourIsLeft(float density)
    {
        float beyond = SurfaceProgram.FogHidesBeyond(density);
        // Past it, even black against white fog rounds to the fog colour...
        Assert.True(Left(density, beyond) * 255 < 0.5);
        // ...but a little nearer a surface still shows, so culling there would change the picture.
        Assert.True(Left(density, beyond * 0.95f) * 255 > 0.5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void WithoutFogNothingIsHidden(float density) =>
        Assert.Equal(float.PositiveInfinity, SurfaceProgram.FogHidesBeyond(density));
}
