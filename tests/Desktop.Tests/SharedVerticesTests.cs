using Glowline.Desktop.Rendering;

namespace Glowline.Desktop.Tests;

/// <summary>Corners of a triangle list shared through indices without changing any triangle.</summary>
public class SharedVerticesTests
{
    // Two triangles of a square that meet along a diagonal, then a third on the same corner
    // positions whose corners differ by normal (0,1), by texture coordinate (0,0) or not at all (1,1).
    private static readonly float[] Positions =
    {
        0, 0, 0, 1, 0, 0, 1, 1, 0,
        0, 0, 0, 1, 1, 0, 0, 1, 0,
        0, 0, 0, 0, 1, 0, 1, 1, 0,
    };
    private static readonly float[] Normals =
    {
        0, 0, 1, 0, 0, 1, 0, 0, 1,
        0, 0, 1, 0, 0, 1, 0, 0, 1,
        0, 0, 1, 0, 1, 0, 0, 0, 1,
    };
    private static readonly float[] Uvs =
    {
        0, 0, 1, 0, 1, 1,
        0, 0, 1, 1, 0, 1,
        0.5f, 0, 0, 1, 1, 1,
    };

    [Fact]
    public void EveryCornerKeepsItsValuesAndOnlyEqualCornersShare()
    {
        var (firsts, indices) = SharedVertices.Share(Positions, Normals, Uvs);

        Assert.Equal(9, indices.Length);
        for (int v = 0; v < indices.Length; v++)
        {
            int from = firsts[indices[v]];
            Assert.Equal(Positions.AsSpan(v * 3, 3).ToArray(), Positions.AsSpan(from * 3, 3).ToArray());
            Assert.Equal(Normals.AsSpan(v * 3, 3).ToArray(), Normals.AsSpan(from * 3, 3).ToArray());
            Assert.Equal(Uvs.AsSpan(v * 2, 2).ToArray(), Uvs.AsSpan(from * 2, 2).ToArray());
        }
        // The square's diagonal corners are shared; the third triangle adds two corners (other
        // normal, other texture coordinate) and reuses the equal one.
        Assert.Equal(indices[0], indices[3]);
        Assert.Equal(indices[2], indices[4]);
        Assert.Equal(indices[2], indices[8]);
        Assert.Equal(6, firsts.Length);
    }

    [Fact]
    public void WithoutNormalsOrTextureCoordinatesPositionsDecide()
    {
        var (firsts, indices) = SharedVertices.Share(Positions, default, default);

        Assert.Equal(4, firsts.Length);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 0, 3, 2 }, indices);
    }
}
