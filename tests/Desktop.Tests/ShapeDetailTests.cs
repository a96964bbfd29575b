/*
 * Pins the on-screen radii at which MeshSet.DetailFor changes level: a 12-sided outline strays by
 * r * (1 - cos 15°), about 0.51 pixels at 15 and 0.48 at 14.
 */
using Glowline.Desktop.Rendering;

namespace Glowline.Desktop.Tests;

public class ShapeDetailTests
{
    [Theory]
    [InlineData(400f, ShapeDetail.Full)] // filling the screen
    [InlineData(15f, ShapeDetail.Full)]  // a 12-sided outline would stray over half a pixel
    [InlineData(14f, ShapeDetail.Half)]
    [InlineData(6.7f, ShapeDetail.Half)]
    [InlineData(6.5f, ShapeDetail.Low)]
    [InlineData(0f, ShapeDetail.Low)]
    public void RoundShapesGetTheCoarsestDetailThatKeepsTheirOutlineWithinHalfAPixel(float radiusPixels, ShapeDetail expected) =>
        Assert.Equal(expected, MeshSet.DetailFor(radiusPixels));

    [Fact]
    public void DetailNeverCoarsensAsAShapeGrowsOnScreen()
    {
        var last = ShapeDetail.Low;
        for (float r = 0; r < 100; r += 0.25f)
        {
            var d = MeshSet.DetailFor(r);
            // Finer levels have lower enum values, so a growing radius may only keep or lower the
            // value.
            Assert.True(d <= last, $"{d} at {r} px after {last}");
            last = d;
        }
    }
}
