using System.Numerics;
using Glowline.Desktop.Rendering;
using Glowline.Engine;
using Glowline.Engine.Rendering;

namespace Glowline.Desktop.Tests;

/// <summary>
/// Which static renderers share a merged mesh, and which leave it, frame by frame. Only the
/// bookkeeping runs here: baking and uploading need the GL and are left out (no BuildChanged).
/// </summary>
public class MergedGeometryTests
{
    private static readonly Color Orange = new(1, 0.6f, 0.2f), Blue = new(0.2f, 0.5f, 1);

    // Resolves the way the window does for lit and unlit surfaces; anything else cannot merge.
    private static bool Resolve(Renderer r, Material m, out MergedGeometry.Resolved look)
    {
        look = default;
        if (m.Shader != Shaders.Lit && m.Shader != Shaders.Unlit) return false;
        var kind = m.Shader == Shaders.Lit ? SurfaceKind.Lit : SurfaceKind.Unlit;
        look = new MergedGeometry.Resolved(kind, 1, MergedGeometry.Resolved.Pack(RaylibRenderer.ToRl(r.ColorFor(m))), m.MainTextureOffset, m.MainTextureScale);
        return true;
    }

    private static readonly MergedGeometry.Resolver Resolver = Resolve;

    private sealed class Fixture
    {
        public readonly World World = new();
        public readonly MergedGeometry Merged = new(new MeshSet());

        public Renderer Box(Vector3 at, Color color, string shader = Shaders.Lit)
        {
            var o = World.Create("Box " + at);
            o.Transform.Position = at;
            var r = o.AddComponent<Renderer>();
            r.SharedMaterial = new Material("Box", color, shader);
            r.IsStatic = true;
            return r;
        }

        /// <summary>One frame in which <paramref name="shown"/> are met; what each Take answered.</summary>
        public bool[] Frame(params Renderer[] shown)
        {
            Merged.BeginFrame(World);
            var taken = new bool[shown.Length];
            for (int i = 0; i < shown.Length; i++) taken[i] = Merged.Take(shown[i], Resolver);
            Merged.EndFrame(Resolver);
            return taken;
        }

        public int[] MemberCounts()
        {
            var counts = new int[Merged.GroupCount];
            for (int i = 0; i < counts.Length; i++) counts[i] = Merged.GetGroup(i).MemberCount;
            Array.Sort(counts);
            return counts;
        }
    }

    [Fact]
    public void ShapesShareAMeshByLookAndSquareOfGround()
    {
        var f = new Fixture();
        var a = f.Box(new Vector3(0, 0, 1), Orange);
        var b = f.Box(new Vector3(1, 0, 2), Orange);   // same look, same square: with a
        var c = f.Box(new Vector3(0, 1, 1), Blue);     // another colour
        var d = f.Box(new Vector3(0, 0, 30), Orange);  // far down the track
        var ring = f.Box(new Vector3(0, 0, 3), Orange, Shaders.Ring);

        Assert.Equal(new[] { true, true, true, true, false }, f.Frame(a, b, c, d, ring));
        Assert.Equal(new[] { 1, 1, 2 }, f.MemberCounts());
        Assert.Equal(4, f.Merged.MergedCount);
        // A frame later nothing changed: still merged, no mesh to rebuild beyond the first build.
        Assert.Equal(new[] { true, true, true, true, false }, f.Frame(a, b, c, d, ring));
    }

    [Fact]
    public void ARendererThatMovesOrChangesItsLookIsDrawnAloneFromThenOn()
    {
        var f = new Fixture();
        var still = f.Box(Vector3.Zero, Orange);
        var moved = f.Box(new Vector3(1, 0, 0), Orange);
        var recoloured = f.Box(new Vector3(2, 0, 0), Orange);
        var reshaped = f.Box(new Vector3(3, 0, 0), Orange);
        f.Frame(still, moved, recoloured, reshaped);
        for (int i = 0; i < f.Merged.GroupCount; i++) f.Merged.GetGroup(i).Dirty = false; // as if built

        var p = moved.Transform.Position;
        moved.Transform.Position = p + new Vector3(0, 0.5f, 0);
        var block = new PropertyBlock();
        block.SetColor(Material.ColorName, Blue);
        recoloured.SetPropertyBlock(block);
        reshaped.Parts.Add(new MeshPart(MeshKind.Sphere, Vector3.Zero, Vector3.One));

        Assert.Equal(new[] { true, false, false, false }, f.Frame(still, moved, recoloured, reshaped));
        Assert.Equal(new[] { 1 }, f.MemberCounts());
        Assert.True(f.Merged.GetGroup(0).Dirty);
        // Back where it was, it still stays out: a shape that moves once tends to move again.
        moved.Transform.Position = p;
        Assert.Equal(new[] { true, false, false, false }, f.Frame(still, moved, recoloured, reshaped));
    }

    [Fact]
    public void HiddenRenderersLeaveButKeepTheirPlaceGoneOnesAreDropped()
    {
        var f = new Fixture();
        var a = f.Box(Vector3.Zero, Orange);
        var b = f.Box(new Vector3(1, 0, 0), Orange);
        var lone = f.Box(new Vector3(0, 0, 40), Blue);
        var gone = f.Box(new Vector3(0, 0, 80), Blue);
        f.Frame(a, b, lone, gone);
        for (int i = 0; i < f.Merged.GroupCount; i++) f.Merged.GetGroup(i).Dirty = false;

        b.Visible = false;
        lone.Owner.SetActive(false);
        f.World.Destroy(gone.Owner);
        f.Frame(a);
        Assert.Equal(new[] { 1 }, f.MemberCounts());
        Assert.Equal(1, f.Merged.MergedCount);
        Assert.True(f.Merged.GetGroup(0).Dirty);

        // Shown again, they merge again.
        b.Visible = true;
        lone.Owner.SetActive(true);
        Assert.Equal(new[] { true, true, true }, f.Frame(a, b, lone));
        Assert.Equal(new[] { 1, 2 }, f.MemberCounts());
    }

    [Fact]
    public void ShowingAStaticPieceHiddenSinceTheLevelWasBuiltAllocatesNothing()
    {
        var f = new Fixture();
        var wall = f.Box(Vector3.Zero, Orange);
        var crack = f.Box(new Vector3(0, 0.5f, 0), Orange);   // joins the wall's mesh when shown
        var coin = f.Box(new Vector3(0, 0, 20), Blue);        // the only one of its look and square
        var roof = f.Box(new Vector3(3, 0, 0), Blue);
        roof.SharedMaterials = new[] { new Material("Tiles", Blue), new Material("Chimney", Orange) };
        roof.Parts.Add(new MeshPart(MeshKind.Box, Vector3.Zero, Vector3.One, 0));
        roof.Parts.Add(new MeshPart(MeshKind.Cylinder, Vector3.UnitY, Vector3.One, 1));
        crack.Visible = false;
        coin.Owner.SetActive(false);
        roof.Visible = false;
        f.Frame(wall); // the level's first frame
        Assert.Equal(new[] { 1 }, f.MemberCounts());
        f.Frame(wall);

        crack.Visible = true;
        coin.Owner.SetActive(true);
        roof.Visible = true;
        var shown = new[] { wall, crack, coin, roof };
        var taken = new bool[shown.Length];
        f.Merged.BeginFrame(f.World);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < shown.Length; i++) taken[i] = f.Merged.Take(shown[i], Resolver);
        f.Merged.EndFrame(Resolver);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(new[] { true, true, true, true }, taken);
        Assert.Equal(new[] { 1, 1, 3 }, f.MemberCounts());
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void RenderersOfAnotherWorldAreDropped()
    {
        var f = new Fixture();
        var a = f.Box(Vector3.Zero, Orange);
        f.Frame(a);
        // The next frame draws a different world (a rehearsal ended, say): nothing of the first is kept.
        var other = new World();
        f.World.MakeCurrent();
        f.Merged.BeginFrame(other);
        f.Merged.EndFrame(Resolver);
        Assert.Equal(0, f.Merged.GroupCount);
        Assert.Equal(0, f.Merged.MergedCount);
    }

    [Fact]
    public void PartsOfTwoMaterialsGoToTwoMeshes()
    {
        var f = new Fixture();
        var o = f.World.Create("Gate");
        var r = o.AddComponent<Renderer>();
        r.SharedMaterials = new[] { new Material("Frame", Orange), new Material("Glass", Blue), new Material("Unused", Color.White) };
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(-1, 0, 0), Vector3.One, 0));
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(1, 0, 0), Vector3.One, 1));
        r.IsStatic = true;
        var other = f.Box(new Vector3(0, 2, 0), Blue);

        Assert.Equal(new[] { true, true }, f.Frame(r, other));
        // The glass shares the blue box's mesh; the unused slot makes none.
        Assert.Equal(new[] { 1, 2 }, f.MemberCounts());
    }
}
