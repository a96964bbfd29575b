/*
 * Checks that coverage counters report the painted share of a surface through counts, texts and a
 * fill bar. PaintFixture supplies the surface and AddCounter puts counters on the same object.
 * After a first step starts them, paint calls must update the counts at once, which is why most
 * checks follow a stroke with no step between. Regions, colour targets, disabling and copying are
 * each set against counts worked out by hand or by a full recount.
 */
using System.Numerics;
using Glowline.Engine.Painting;
using Glowline.Engine.Rendering;
using Glowline.Engine.UI;

namespace Glowline.Engine.Tests.Painting;

public class CoverageCounterTests
{
    private static readonly Color Green = new(0.2f, 0.8f, 0.3f);

    [Fact]
    public void TheShareIsExactAndTheTextShowsItsWholePercent()
    {
        // A 3 × 3 plane: each texel is a third of the side, so a small brush paints one texel exactly.
        var f = new PaintFixture(MeshKind.Plane, 3, new Vector3(3, 1, 3));
        var counter = f.AddCounter();
        var ui = f.World.Create("Bar");
        counter.FillImage = ui.AddComponent<Image>();
        counter.Label = f.World.Create("Text").AddComponent<Label>();
        f.Step();
        Assert.Equal("0 %", counter.Label3D!.Text);

        // Paints two rows of three: i 0 to 2 give x -1, 0, 1 at z -1, and i 3 to 5 give the same x
        // at z 0.
        for (int i = 0; i < 6; i++)
            f.Surface.Paint(new Vector3(i % 3 - 1, 0, i / 3 - 1), 0.2f, Green);

        Assert.Equal(6, counter.PaintedTexels);
        Assert.Equal(9, counter.CountedTexels);
        Assert.Equal(6f / 9f, counter.Share, 5);
        Assert.Equal(66, counter.Percent); // 66.67 shows as 66: 100 only when all is painted
        Assert.Equal("66 %", counter.Label3D.Text);
        Assert.Equal("66 %", counter.Label.Text);
        Assert.Equal(6f / 9f, counter.FillImage.FillAmount, 5);

        f.Surface.Fill(Green);
        Assert.Equal("100 %", counter.Label3D.Text);
        // A new format rewrites the text at once, although no paint has changed.
        counter.Format = "{0}%";
        Assert.Equal("100%", counter.Label3D.Text);
    }

    [Fact]
    public void IncrementalCountsMatchAFullRecountAfterMixedStrokes()
    {
        var f = new PaintFixture(MeshKind.Sphere, 48);
        var any = f.AddCounter();
        var green = f.AddCounter(c => { c.TargetColor = Green; c.ColorTolerance = 0.05f; });
        var front = f.AddCounter(c => c.MinAmount = 0.9f);
        f.Step();
        front.SetRegion(p => p.Z < 0); // the half facing the camera

        // The fixed seed repeats the same strokes on each run, so a failure can be reproduced.
        var rng = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            var p = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f);
            float radius = 0.05f + 0.2f * (float)rng.NextDouble();
            float hardness = (float)rng.NextDouble();
            switch (rng.Next(3))
            {
                case 0: f.Surface.Paint(p, radius, Green, hardness); break;
                // Red strokes count for the counter without a target colour, and can take texels
                // away from the green one.
                case 1: f.Surface.Paint(p, radius, Color.Red.WithAlpha(0.7f), hardness); break;
                default: f.Surface.Erase(p, radius, hardness); break;
            }
        }

        foreach (var c in new[] { any, green, front })
        {
            // Read first, because Recount replaces the counts that the strokes built up step by
            // step.
            int painted = c.PaintedTexels, counted = c.CountedTexels;
            c.Recount();
            Assert.Equal(c.PaintedTexels, painted);
            Assert.Equal(c.CountedTexels, counted);
        }
        // Makes sure the strokes gave the counters different, non-zero counts, as a comparison of
        // zeros would prove nothing.
        Assert.True(any.PaintedTexels > green.PaintedTexels && green.PaintedTexels > 0);
        Assert.Equal(48 * 48 / 2, front.CountedTexels);
    }

    [Fact]
    public void ADisabledCounterStopsWritingAndCatchesUpWhenEnabledAgain()
    {
        var f = new PaintFixture(MeshKind.Plane, 10);
        var counter = f.AddCounter();
        f.Step();
        counter.Enabled = false;
        // The brush covers the whole plane, so the label can stay at 0 % only because the counter
        // is off.
        f.Surface.Paint(Vector3.Zero, 10f, Green);
        Assert.Equal("0 %", counter.Label3D!.Text);

        // Switching on must bring the counter up to date by itself, as no stroke or step follows.
        counter.Enabled = true;
        Assert.Equal("100 %", counter.Label3D.Text);
        Assert.Equal(1f, counter.Share);
    }

    [Fact]
    public void ARegionMaskLimitsWhatCounts()
    {
        var f = new PaintFixture(MeshKind.Plane, 8);
        var counter = f.AddCounter();
        f.Step();
        // The mask keeps the top half of the texture, the far half of the plane.
        var mask = new TextureData("mask", 4, 4);
        // Two of the mask's four rows stand for four of the surface's eight, and 4 × 8 gives the
        // 32 counted texels.
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++) mask.SetPixel(x, y, Color.White);
        counter.SetRegion(mask);
        Assert.Equal(32, counter.CountedTexels);

        f.Surface.Paint(new Vector3(0, 0, -0.25f), 0.26f, Green); // the near half only
        Assert.Equal(0, counter.Percent);
        // The far half's outer corners are about 0.56 from this centre, so a radius of 0.7 covers
        // all of it.
        f.Surface.Paint(new Vector3(0, 0, 0.25f), 0.7f, Green);
        Assert.Equal(100, counter.Percent);
    }

    [Fact]
    public void ACopyOfAMeasuredFaceMeasuresItsOwnPaint()
    {
        var f = new PaintFixture(MeshKind.Plane, 4);
        var counter = f.AddCounter();
        f.Step();
        f.Surface.Fill(Green);
        // Placed 5 units away, so that world-space strokes on one face do not touch the other.
        var copy = f.World.Instantiate(f.Object, new Vector3(5, 0, 0), Quaternion.Identity);
        var copied = copy.GetComponent<CoverageCounter>()!;
        copied.Label3D = f.World.Create("Copy percent").AddComponent<Label3D>();
        f.Step();

        // The copied counter must point at the surface beside it, not at the one it was copied
        // from.
        Assert.Same(copy.GetComponent<PaintableSurface>(), copied.Surface);
        Assert.Equal("100 %", copied.Label3D.Text); // the copy starts with the original's paint
        copy.GetComponent<PaintableSurface>()!.Erase(new Vector3(5, 0, 0), 10f);
        Assert.Equal("0 %", copied.Label3D.Text);
        // Erasing the copy must leave the first face's paint alone, so the two cannot share a
        // paint buffer.
        Assert.Equal("100 %", counter.Label3D!.Text);
        f.Surface.Clear();
        Assert.Equal("0 %", counter.Label3D.Text);
        Assert.Equal(0, copied.PaintedTexels);
    }
}
