/*
 * Checks which texels a PaintableSurface paints, what its texture then shows and when that texture
 * is given back. Most tests build a PaintFixture, or a World of their own, and step it so that the
 * surface is set up with its renderer, then paint in world space and read the result back. Two
 * reads matter: GetPaint gives the coat alone, while Texture.GetPixel gives the coat drawn over
 * the base colour. The row and column of a world point depend on the mesh kind, so expected texels
 * are worked out for each shape. AssertNear compares the colours.
 */
using System.Numerics;
using Glowline.Engine.Painting;
using Glowline.Engine.Rendering;
using Glowline.Engine.Tests.Storage;

namespace Glowline.Engine.Tests.Painting;

public class PaintableSurfaceTests
{
    private static readonly Color Green = new(0.2f, 0.8f, 0.3f);

    /// <summary>
    /// On this plane a texel is 4/16 = 0.25 wide and 2/16 = 0.125 deep, so a round brush in world
    /// units covers an ellipse of texels. A radius measured in texture space would fail here.
    /// </summary>
    [Fact]
    public void OnAPlaneExactlyTheTexelsWithinTheRadiusInWorldUnitsArePainted()
    {
        // Scaled 4 × 2 and moved, so the brush's world radius must be measured through the transform.
        var f = new PaintFixture(MeshKind.Plane, 16, new Vector3(4, 1, 2));
        f.Object.Transform.Position = new Vector3(10, 1, 5);
        f.Step();
        // One unit right of the centre and 0.25 towards +z: u = 0.75 and row position 0.375 × 16 =
        // 6, a corner shared by four texels. The whole circle stays on the plane, so no edge cuts
        // it.
        var hit = new Vector3(11, 1, 5.25f);

        int changed = f.Surface.Paint(hit, 0.6f, Green);

        int expected = 0;
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                // Texel centres: u along +x, row 0 at the far (+z) edge.
                var world = new Vector3(10 + ((x + 0.5f) / 16 - 0.5f) * 4, 1, 5 + (0.5f - (y + 0.5f) / 16) * 2);
                bool inside = Vector3.Distance(world, hit) <= 0.6f;
                if (inside) expected++;
                // Comparing for equality checks both ways at once: a texel missed inside the
                // radius fails, and so does one painted outside it.
                Assert.True(inside == f.IsPainted(x, y), $"texel ({x}, {y}) inside={inside}");
            }
        // Guards against a brush that reaches almost nothing, where the loop would pass without
        // proving much. The circle's area of about 1.13 over 0.03125 per texel gives roughly 36.
        Assert.True(expected > 4);
        Assert.Equal(expected, changed);
        // Repainting the same spot with the same colour changes nothing.
        Assert.Equal(0, f.Surface.Paint(hit, 0.6f, Green));
    }

    [Fact]
    public void PaintIsDrawnOverTheBaseColourInTheRenderersTexture()
    {
        var f = new PaintFixture(MeshKind.Plane, 8);
        f.Step();
        // Read after the step, so that the later comparison sees only the change made by the paint
        // and not the one made by set-up.
        int version = f.Surface.Texture.Version;
        f.Surface.Paint(new Vector3(0.5f, 0, 0.5f), 0.2f, Green); // the far right corner: texel (7, 0)

        var material = f.Renderer.MaterialAt(0);
        Assert.Equal(f.Surface.Texture.Id, material.MainTexture);
        Assert.Same(f.Surface.Texture, f.World.Rendering.Textures.Get(material.MainTexture));
        Assert.Equal(Color.White, material.Color); // the base is in the texture, not tinted twice
        Assert.True(f.Surface.Texture.Version > version);
        AssertNear(Green, f.Surface.Texture.GetPixel(7, 0));
        // Texel (0, 7) is the near left corner, diagonally opposite the brush, so it must still
        // show the bare base colour.
        AssertNear(new Color(0.9f, 0.7f, 0.6f), f.Surface.Texture.GetPixel(0, 7));
    }

    [Fact]
    public void SeeThroughPaintShowsTheBaseAndARemovedSurfaceGivesTheMaterialBack()
    {
        var f = new PaintFixture(MeshKind.Plane, 4);
        f.Step();
        f.Surface.PaintOpacity = 0.5f;
        f.Surface.Fill(Color.Black);
        // Black at half opacity leaves half of the base: 0.9, 0.7 and 0.6 become 0.45, 0.35 and
        // 0.3.
        PaintableSurfaceTests.AssertNear(new Color(0.45f, 0.35f, 0.3f), f.Surface.Texture.GetPixel(1, 1));
        Assert.Equal(1f, f.Surface.GetPaint(1, 1).A); // the paint itself is a full coat

        // The step after Destroy is where the release is checked. The material must get back both
        // halves of its old state: no texture, and its own colour in place of the white used while
        // painted.
        f.World.Destroy(f.Surface);
        f.Step();
        Assert.Null(f.Renderer.MaterialAt(0).MainTexture);
        AssertNear(new Color(0.9f, 0.7f, 0.6f), f.Renderer.MaterialAt(0).Color);
        Assert.Null(f.World.Rendering.Textures.Get(f.Surface.Texture.Id));

        // The next face takes the freed texture id, so a backend's copies stay as many as the live faces.
        var next = f.World.Create("Next face");
        next.AddComponent<Renderer>().Mesh = MeshKind.Sphere;
        var surface = next.AddComponent<PaintableSurface>();
        f.Step();
        // The destroyed surface still reports its old id, which makes the comparison possible. The
        // lookup that follows must find the new face's texture under that id, not the old one.
        Assert.Equal(f.Surface.Texture.Id, surface.Texture.Id);
        Assert.Same(surface.Texture, f.World.Rendering.Textures.Get(surface.Texture.Id));
    }

    [Fact]
    public void AGlossyCoatBrightensOnlyWherePaintFacesTheLight()
    {
        // Both faces are the same but for the sheen, so a difference between their pixels can only
        // come from it. Half opacity keeps the base showing through the coat.
        static PaintFixture Face(float sheen) => new(MeshKind.Sphere, 16, configure: s => { s.PaintOpacity = 0.5f; s.PaintSheen = sheen; });
        var plain = Face(0);
        var glossy = Face(1);
        plain.Step();
        glossy.Step();
        // Unpainted, the sheen shows nothing.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                Assert.Equal(plain.Surface.Texture.GetPixel(x, y), glossy.Surface.Texture.GetPixel(x, y));

        plain.Surface.Fill(Green);
        glossy.Surface.Fill(Green);
        float brightest = 0;
        int same = 0;
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                var a = plain.Surface.Texture.GetPixel(x, y);
                var b = glossy.Surface.Texture.GetPixel(x, y);
                // Summed over three channels, so the lift can pass 1 although a single channel of
                // a colour between 0 and 1 cannot rise that far.
                float lift = b.R + b.G + b.B - (a.R + a.G + a.B);
                Assert.True(lift >= -0.01f, $"texel ({x}, {y}) darkened by the sheen");
                brightest = MathF.Max(brightest, lift);
                if (lift < 0.01f) same++;
            }
        Assert.True(brightest > 1f, $"the top of the coat brightened by only {brightest:0.00}");
        // Integer division makes the bound 85 of 256 texels. It sits below half to leave room for
        // texels near the rim of the lit side.
        Assert.True(same >= 16 * 16 / 3, $"only {same} texels kept the plain coat; the lower half faces away from the light");
    }

    [Fact]
    public void AFacePaintedBeforeItsObjectEverShowedGivesItsTextureBackWhenItsSceneGoes()
    {
        // A level's hidden customers get their paint set before they appear; reloading the level
        // many times must not pile up their textures.
        var scenes = new SceneList().Add("Level", w =>
        {
            var face = w.Create("Face");
            // Hidden before the components are added, so the paint is set on a surface whose
            // object has not been active. That is the case where a texture could be made without
            // the usual set-up and then be missed on release.
            face.SetActive(false);
            face.AddComponent<Renderer>().Mesh = MeshKind.Sphere;
            face.AddComponent<PaintableSurface>().Resolution = 4;
            face.GetComponent<PaintableSurface>()!.Fill(Color.Black);
        });
        var host = new Glowline.Engine.Hosting.HeadlessHost(scenes);
        var world = host.World;
        host.Step();
        // The baseline is taken with one level loaded. Each reload must swap one face's texture
        // for another, so even a single texture left behind per load would add 20 by the end.
        int textures = world.Rendering.Textures.Count;
        for (int i = 0; i < 20; i++)
        {
            world.Scenes.Load("Level");
            host.Step();
        }
        Assert.Equal(textures, world.Rendering.Textures.Count);
        // The id is the same after 20 reloads because each freed id is taken up again. The face is
        // still hidden, so the search has to include inactive objects.
        Assert.Equal("paint/0", world.FindFirst<PaintableSurface>(includeInactive: true)!.Texture.Id);
    }

    [Fact]
    public void OnASphereTheBrushPaintsTheSideItTouchesWhereverTheSphereStands()
    {
        var f = new PaintFixture(MeshKind.Sphere, 32, new Vector3(2, 2, 2));
        f.Object.Transform.Position = new Vector3(3, 0, 0);
        f.Object.Transform.Rotation = Rotations.FromEuler(0, 90, 0); // its local −z pole now faces −x
        f.Step();

        // Scale 2 gives the sphere a world radius of 1, so with its centre at x = 3 this point
        // lies exactly on the surface, at the turned pole.
        f.Surface.Paint(new Vector3(2, 0, 0), 0.5f, Green);

        // The touched pole is texture column 0 (every row); the opposite pole stays clean.
        for (int y = 0; y < 32; y++)
        {
            Assert.True(f.IsPainted(0, y), $"row {y} at the touched pole");
            Assert.False(f.IsPainted(31, y));
            // Column 16 lies about halfway between the poles, some 1.4 units from the touched one
            // in a straight line, far beyond the 0.5 radius.
            Assert.False(f.IsPainted(16, y));
        }
        // A brush in the air beside the sphere reaches nothing.
        Assert.Equal(0, f.Surface.Paint(new Vector3(3, 2.2f, 0), 0.15f, Color.Red));
    }

    [Fact]
    public void EraseRemovesPaintWithinTheRadiusOnly()
    {
        // The starting coat is set through configure, before the first step, so all 10 × 10 texels
        // are covered without a brush.
        var f = new PaintFixture(MeshKind.Plane, 10, configure: s => s.StartPaint = Green);
        f.Step();
        Assert.Equal(100, f.CountPainted());

        int erased = f.Surface.Erase(new Vector3(-0.5f, 0, -0.5f), 0.25f); // near left corner
        Assert.True(erased > 0);
        Assert.Equal(100 - erased, f.CountPainted());
        // Texel (0, 9) has its centre at (-0.45, -0.45), about 0.07 from the brush. Texel (9, 0)
        // is the opposite corner and must keep its coat.
        Assert.False(f.IsPainted(0, 9));
        Assert.True(f.IsPainted(9, 0));
        AssertNear(new Color(0.9f, 0.7f, 0.6f), f.Surface.Texture.GetPixel(0, 9));

        f.Surface.Clear(); // back to the starting coat
        Assert.Equal(100, f.CountPainted());
    }

    [Fact]
    public void SoftBrushesFadeTowardsTheirEdgeAndBuildUpWhenRepeated()
    {
        // An odd size puts the centre of texel (10, 10) exactly on the origin, where the brush is
        // strongest.
        var f = new PaintFixture(MeshKind.Plane, 21);
        f.Step();
        f.Surface.Paint(Vector3.Zero, 0.5f, Green, hardness: 0.2f);
        float centre = f.Surface.GetPaint(10, 10).A;
        float outer = f.Surface.GetPaint(10, 1).A; // 0.43 from the centre
        Assert.Equal(1f, centre, 2);
        Assert.InRange(outer, 0.05f, 0.4f);
        f.Surface.Paint(Vector3.Zero, 0.5f, Green, hardness: 0.2f);
        Assert.True(f.Surface.GetPaint(10, 1).A > outer);
        // Only the alpha carries the fade; the colour must stay pure green instead of darkening at
        // the edge. Alpha is set to 1 here so that the colour alone is compared.
        AssertNear(Green, f.Surface.GetPaint(10, 1).WithAlpha(1));
    }

    /// <summary>
    /// Each nearZ is where the shape's surface meets the z axis on the near side. The cone's is
    /// -0.25 because it is only half as wide at mid-height; the quad is flat at 0.
    /// </summary>
    [Theory]
    [InlineData(MeshKind.Sphere, -0.5f)]
    [InlineData(MeshKind.Box, -0.5f)]
    [InlineData(MeshKind.Cylinder, -0.5f)]
    [InlineData(MeshKind.Capsule, -0.5f)]
    [InlineData(MeshKind.Cone, -0.25f)]
    [InlineData(MeshKind.Quad, 0f)]
    public void EveryShapeTakesPaintWhereABrushTouchesItsNearSideAndNoneJustOutOfReach(MeshKind kind, float nearZ)
    {
        using var log = Log.StartCapture();
        var f = new PaintFixture(kind, 32);
        f.Step();
        // With radius 0.2, a brush 0.25 in front of the surface stops 0.05 short, and one 0.1 in
        // front reaches 0.1 past it.
        Assert.Equal(0, f.Surface.Paint(new Vector3(0, 0, nearZ - 0.25f), 0.2f, Green));
        Assert.True(f.Surface.Paint(new Vector3(0, 0, nearZ - 0.1f), 0.2f, Green) > 0);
        Assert.False(LogLines.HasError("no place"));
    }

    [Fact]
    public void EveryFaceOfABoxAndEveryPartWithThePaintedMaterialTakesPaint()
    {
        var f = new PaintFixture(MeshKind.Box, 8);
        f.Step();
        // The top face's far right corner is texel (7, 7); the box shows the texture on every face.
        Assert.True(f.Surface.Paint(new Vector3(0.5f, 0.5f, 0.5f), 0.1f, Green) > 0);
        Assert.True(f.IsPainted(7, 7));

        var w = new World { RethrowFailures = true };
        var head = w.Create("Head");
        var r = head.AddComponent<Renderer>();
        r.SharedMaterials = new[] { new Material("Skin"), new Material("Hair") };
        r.Parts.Add(new MeshPart(MeshKind.Sphere, new Vector3(0, 1, 0), Vector3.One, materialIndex: 0));
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, 2, 0), Vector3.One, materialIndex: 1));
        var s = head.AddComponent<PaintableSurface>();
        s.Resolution = 16;
        w.Step(1f / 60f);
        Assert.True(s.Paint(new Vector3(0, 1, -0.5f), 0.2f, Green) > 0); // the sphere part
        // This point is on top of the hair box and a full unit above the sphere's top at y = 1.5,
        // so a count of zero shows that the box itself took no paint.
        Assert.Equal(0, s.Paint(new Vector3(0, 2.5f, 0), 0.2f, Green));  // the hair box has another material
        Assert.Equal(s.Texture.Id, r.MaterialAt(0).MainTexture);
        Assert.Null(r.MaterialAt(1).MainTexture);
    }

    [Fact]
    public void CopiesKeepTheirOwnTexturesAndACopyOfALiveFaceStartsWithItsPaint()
    {
        var w = new World { RethrowFailures = true };
        var template = SceneObject.CreateTemplate("Customer");
        var look = template.AddComponent<Renderer>();
        look.Mesh = MeshKind.Plane;
        look.SharedMaterial = new Material("Skin", Color.Gray);
        template.AddComponent<PaintableSurface>().Resolution = 8;
        var a = w.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<PaintableSurface>()!;
        var b = w.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity).GetComponent<PaintableSurface>()!;
        w.Step(1f / 60f);
        a.Paint(Vector3.Zero, 0.2f, Green);
        // Copied from the painted object, not from the template, at a time when its material
        // already shows the drawn texture. The copy must carry over the paint yet find the true
        // base colour.
        var c = w.Instantiate(a.Owner, new Vector3(10, 0, 0), Quaternion.Identity).GetComponent<PaintableSurface>()!;
        w.Step(1f / 60f);

        Assert.NotEqual(a.Texture.Id, b.Texture.Id);
        Assert.NotEqual(a.Texture.Id, c.Texture.Id);
        Assert.Equal(c.Texture.Id, c.Owner.GetComponent<Renderer>()!.MaterialAt(0).MainTexture);
        Assert.Equal(0f, b.GetPaint(4, 4).A);
        AssertNear(Green, c.GetPaint(4, 4));
        AssertNear(Color.Gray, c.Texture.GetPixel(0, 0)); // the original's base, not its drawn texture
        AssertNear(Green, c.Texture.GetPixel(4, 4));
        // Radius 1 covers the whole unit plane, whose corners are 0.71 from its centre, so red
        // reaching the original would show at any texel.
        c.Paint(new Vector3(10, 0, 0), 1f, Color.Red);
        AssertNear(Green, a.GetPaint(4, 4));
        Assert.Equal(0f, a.GetPaint(0, 0).A); // the original took none of the copy's red
    }

    [Fact]
    public void ABrushSpherePaintsEachFrameWhileItTouchesAndErasesWhenAskedTo()
    {
        var f = new PaintFixture(MeshKind.Plane, 16, new Vector3(2, 1, 2));
        var brush = f.World.Create("Brush").AddComponent<PaintSphere>();
        brush.Radius = 0.3f;
        brush.Color = Green;
        brush.Transform.Position = new Vector3(0, 1, 0); // above the face, out of reach
        f.Step(2);
        Assert.Equal(0, f.CountPainted());

        // At height 0.1 a sphere of radius 0.3 cuts the plane in a circle of about 0.28. The two
        // spots are 1 apart, so they do not overlap and the count must grow.
        brush.Transform.Position = new Vector3(-0.5f, 0.1f, 0);
        f.Step();
        int first = f.CountPainted();
        Assert.True(first > 0);
        brush.Transform.Position = new Vector3(0.5f, 0.1f, 0);
        f.Step();
        Assert.True(f.CountPainted() > first);

        brush.Erase = true;
        brush.Transform.Position = new Vector3(-0.5f, 0.1f, 0);
        f.Step();
        Assert.True(f.CountPainted() < first * 2);
        Assert.False(f.IsPainted(4, 8));

        // A hidden face is out of every brush's reach.
        brush.Erase = false;
        f.Object.SetActive(false);
        brush.Transform.Position = new Vector3(0.5f, 0.1f, 0.5f);
        f.Step();
        f.Object.SetActive(true);
        Assert.False(f.IsPainted(14, 1));
    }

    [Fact]
    public void SteadyPaintingFramesAllocateNothing()
    {
        var f = new PaintFixture(MeshKind.Sphere, 128);
        var counter = f.AddCounter();
        var brushes = new PaintSphere[2];
        for (int i = 0; i < 2; i++)
        {
            brushes[i] = f.World.Create("Brush " + i).AddComponent<PaintSphere>();
            brushes[i].Radius = 0.15f;
            brushes[i].Color = i == 0 ? Green : Color.Red;
        }
        void Frame(int i)
        {
            // Both paths stay within 0.15 of the sphere's surface. This brush circles 0.54 from
            // the centre, and the other moves between 0.45 and 0.6, so every measured frame has
            // paint work to do.
            brushes[0].Transform.Position = new Vector3(MathF.Sin(i * 0.05f) * 0.5f, MathF.Cos(i * 0.05f) * 0.5f, -0.2f);
            brushes[1].Transform.Position = new Vector3(0.4f, MathF.Sin(i * 0.07f) * 0.4f, 0.2f);
            f.Step();
        }
        for (int i = 0; i < 30; i++) Frame(i); // warm-up: set-up, hook lists, JIT
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 30; i < 230; i++) Frame(i);
        // The counter is read before the asserts so that they add nothing to it. It covers the
        // current thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this check, frames that painted nothing would pass the allocation test for the
        // wrong reason.
        Assert.True(counter.Percent > 5);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Each channel, alpha included, is judged by itself and may differ by exactly the tolerance. A
    /// NaN channel fails, since comparisons with NaN are false.
    /// </summary>
    internal static void AssertNear(Color expected, Color actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
