/*
 * Builds a world holding one object with a renderer and a paintable surface, for tests that paint,
 * count or save. The constructor runs no frame, so callers can add counters and settings first and
 * then call Step to start everything. The counting helpers read texels directly from the surface,
 * which lets a test check a CoverageCounter against them.
 */
using System.Numerics;
using Glowline.Engine.Painting;
using Glowline.Engine.Rendering;

namespace Glowline.Engine.Tests.Painting;

/// <summary>A world with one painted shape, started by one frame.</summary>
internal sealed class PaintFixture
{
    public readonly World World = new() { RethrowFailures = true };
    public readonly SceneObject Object;
    public readonly Renderer Renderer;
    public readonly PaintableSurface Surface;

    public PaintFixture(MeshKind mesh, int resolution, Vector3? scale = null, Action<PaintableSurface>? configure = null)
    {
        Object = World.Create("Face");
        Object.Transform.LocalScale = scale ?? Vector3.One;
        Renderer = Object.AddComponent<Renderer>();
        Renderer.Mesh = mesh;
        Renderer.SharedMaterial = new Material("Skin", new Color(0.9f, 0.7f, 0.6f));
        Surface = Object.AddComponent<PaintableSurface>();
        Surface.Resolution = resolution;
        // Runs last, so it can replace the resolution set above.
        configure?.Invoke(Surface);
    }

    public CoverageCounter AddCounter(Action<CoverageCounter>? configure = null)
    {
        var counter = Object.AddComponent<CoverageCounter>();
        counter.Label3D = World.Create("Percent").AddComponent<Label3D>();
        configure?.Invoke(counter);
        return counter;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    public int Res => Surface.Resolution;

    /// <summary>
    /// Strictly more than half: a texel with an alpha of exactly 0.5 does not count.
    /// </summary>
    public bool IsPainted(int x, int y) => Surface.GetPaint(x, y).A > 0.5f;

    public int CountPainted()
    {
        int n = 0;
        for (int y = 0; y < Res; y++)
            for (int x = 0; x < Res; x++)
                if (IsPainted(x, y)) n++;
        return n;
    }
}
