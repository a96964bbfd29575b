/*
 * Checks how renderers hold materials and property values, which renderers and labels a world
 * lists, and how texture data validates its input. A renderer uses a shared material until its
 * Material property is read, which gives it a copy of its own; SharedMaterial is the way to look
 * without copying. Property blocks are copied on the way in and on the way out. Counts that depend
 * on Destroy are read after a world step.
 */
using System.Numerics;
using Glowline.Engine.Rendering;

namespace Glowline.Engine.Tests.Rendering;

public class RendererTests
{
    [Fact]
    public void OwnMaterialIsACopy_SharedMaterialChangesEveryone()
    {
        var w = new World();
        var shared = new Material("Band", Color.Gray);
        shared.SetFloat("_Glow", 2);
        var a = w.Create("A").AddComponent<Renderer>();
        var b = w.Create("B").AddComponent<Renderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // This read has a side effect: it makes the copy, and from here on renderer a no longer
        // follows changes to shared.
        var own = a.Material;
        Assert.NotSame(shared, own);
        // Later reads must return the same copy, or edits made through Material would be lost.
        Assert.Same(own, a.Material);
        Assert.Equal(2f, own.GetFloat("_Glow"));
        own.MainTextureOffset = new Vector2(-0.5f, 0);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);

        shared.Color = Color.Red;
        Assert.Equal(Color.Red, b.SharedMaterial.Color);
        // The copy was taken while the shared colour was gray, so the later change to red reaches
        // b and not a.
        Assert.Equal(Color.Gray, a.Material.Color);
    }

    [Fact]
    public void ClonesShareMaterialsUntilTheyAskForTheirOwn_AndNeverShareValues()
    {
        var w = new World();
        var template = SceneObject.CreateTemplate("Ball");
        var r = template.AddComponent<Renderer>();
        r.Mesh = MeshKind.Sphere;
        r.SharedMaterial = new Material("Level 1", Color.Blue);
        var block = new PropertyBlock();
        block.SetInt("_NumParticles", 3);
        r.SetPropertyBlock(block);

        // The first clone comes from a template and the second from that live clone, so both
        // sources are covered.
        var first = w.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Renderer>()!;
        var second = w.Instantiate(first.Owner, Vector3.One, Quaternion.Identity).GetComponent<Renderer>()!;
        Assert.Same(r.SharedMaterial, first.SharedMaterial);

        first.Material.Color = Color.Red;
        // The second was cloned before the first owned a copy; it must not see the change either way.
        var secondOwn = second.Material;
        Assert.NotSame(first.Material, secondOwn);
        secondOwn.Color = Color.Green;
        Assert.Equal(Color.Red, first.Material.Color);
        Assert.Equal(Color.Blue, r.SharedMaterial.Color);

        // By now first owns a red material, so its clone starts from that one and not from the
        // template's blue. Reading Material on the clone then separates the two.
        var again = w.Instantiate(first.Owner, Vector3.One, Quaternion.Identity).GetComponent<Renderer>()!;
        Assert.Equal(Color.Red, again.SharedMaterial.Color); // starts out looking like its original
        again.Material.Color = Color.White;
        Assert.Equal(Color.Red, first.Material.Color);

        // The same block is changed and set on first alone. That second still reads 3 shows that
        // neither cloning nor setting a block shares the stored values.
        block.SetInt("_NumParticles", 9);
        first.SetPropertyBlock(block);
        Assert.Equal(3, second.Properties!.GetInt("_NumParticles"));
        Assert.Equal(9, first.Properties!.GetInt("_NumParticles"));
    }

    [Fact]
    public void PropertyBlockValuesAreCopiedIn_AndOutOnRequest()
    {
        var w = new World();
        var r = w.Create("Metaballs").AddComponent<Renderer>();
        var block = new PropertyBlock();
        block.SetFloatArray("_Sizes", new[] { 1f, 2f, 3f });
        block.SetVectorArray("_Positions", new[] { new Vector4(1, 2, 3, 0), new Vector4(4, 5, 6, 0) });
        block.SetColor("_BaseColor", Color.Yellow);
        r.SetPropertyBlock(block);

        // The renderer keeps the three old sizes, because a change to the block reaches it only
        // through another SetPropertyBlock call.
        block.SetFloatArray("_Sizes", new[] { 7f });
        Assert.Equal(new[] { 1f, 2f, 3f }, r.Properties!.GetFloatArray("_Sizes").ToArray());
        // The block's _BaseColor overrides the material's own colour. Once the block is removed at
        // the end of the test, the result falls back to white.
        Assert.Equal(Color.Yellow, r.ColorFor(r.SharedMaterial));

        var into = new PropertyBlock();
        // Plants a value that the renderer's block lacks, to show that GetPropertyBlock replaces
        // the target's contents and does not merge into them.
        into.SetFloat("_Stale", 1);
        r.GetPropertyBlock(into);
        Assert.False(into.Has("_Stale"));
        Assert.Equal(2, into.GetVectorArray("_Positions").Length);
        Assert.Equal(new Vector4(4, 5, 6, 0), into.GetVectorArray("_Positions")[1]);
        Assert.Equal(0, into.GetInt("_Sizes")); // asking for the wrong kind gives the fallback

        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock);
        Assert.Equal(Color.White, r.ColorFor(r.SharedMaterial));
    }

    [Fact]
    public void MainTextureAndColourAnswerToTheirPropertyNames()
    {
        var m = new Material("Plate");
        // _BaseMap and _MainTex reach the same texture, and _Color and _BaseColor the same colour,
        // so a value written under one name must be readable under the other.
        m.SetTexture("_BaseMap", "plate");
        Assert.Equal("plate", m.MainTexture);
        Assert.Equal("plate", m.GetTexture("_MainTex"));
        m.SetTexture("_BaseMap", null);
        Assert.Null(m.MainTexture);
        m.SetColor("_Color", new Color(0.25f, 0.25f, 0.25f, 0.5f));
        Assert.True(m.IsTransparent);
        Assert.Equal(m.Color, m.GetColor("_BaseColor"));
        m.SetFloat("_Arc1", 360);
        Assert.True(m.HasProperty("_Arc1"));
        Assert.False(m.HasProperty("_Arc2"));
    }

    [Fact]
    public void OnlyEnabledRenderersOnActiveObjectsAreListed()
    {
        var w = new World();
        var rs = w.Rendering;
        var rs0 = new Renderer[4];
        for (int i = 0; i < 4; i++) rs0[i] = w.Create("R" + i).AddComponent<Renderer>();
        Assert.Equal(4, rs.RendererCount);

        // Three ways to leave the list: hidden, owner inactive and owner destroyed. Only R1 is
        // left after the step.
        rs0[0].Visible = false;
        rs0[2].Owner.SetActive(false);
        w.Destroy(rs0[3].Owner);
        w.Step(1 / 60f);
        Assert.Equal(1, rs.RendererCount);
        Assert.Same(rs0[1], rs.GetRenderer(0));

        rs0[0].Visible = true;
        rs0[2].Owner.SetActive(true);
        // Compared as a set, so the test does not depend on where renderers that rejoin end up in
        // the list.
        var listed = new HashSet<Renderer>();
        for (int i = 0; i < rs.RendererCount; i++) listed.Add(rs.GetRenderer(i));
        Assert.Equal(new HashSet<Renderer> { rs0[0], rs0[1], rs0[2] }, listed);

        var label = w.Create("Gate text").AddComponent<Label3D>();
        Assert.Equal(1, rs.LabelCount);
        label.Visible = false;
        Assert.Equal(0, rs.LabelCount);
        label.Visible = true;

        // Copies of live objects are listed too, and leave the list on their own.
        var copy = w.Instantiate(rs0[1].Owner);
        var labelCopy = w.Instantiate(label.Owner);
        // Three remaining originals and one copy make four. The label's object has no renderer, so
        // its copy raises only the label count.
        Assert.Equal(4, rs.RendererCount);
        Assert.Equal(2, rs.LabelCount);
        w.Destroy(copy);
        w.Destroy(labelCopy);
        w.Step(1 / 60f);
        Assert.Equal(3, rs.RendererCount);
        Assert.Equal(1, rs.LabelCount);
        Assert.Same(label, rs.GetLabel(0));
    }

    [Fact]
    public void BadTextureInputIsRefusedWithAClearMessage()
    {
        var e = Assert.Throws<ArgumentException>(() => new TextureData("paint", 0, 4));
        Assert.Contains("paint", e.Message);
        // Four bytes per pixel make 16 for a 2 by 2 texture, so an array of 3 is refused.
        Assert.Throws<ArgumentException>(() => new TextureData("paint", 2, 2, new byte[3]));
        var t = TextureData.Solid("white", Color.White);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel(4, 0, Color.Red));
        // An empty array is refused even on a renderer that belongs to no object, so a renderer
        // cannot be left without a material this way.
        Assert.Throws<ArgumentException>(() => new Renderer().SharedMaterials = Array.Empty<Material>());
    }

    [Fact]
    public void APaintedTextureIsMadeOnceWhenFirstRead_AndCheckedThen()
    {
        int painted = 0;
        // Two pixels take 8 bytes, so pixel (1, 0) starts at the fifth byte and reads 5, 6, 7, 8
        // as red, green, blue and alpha. The counter shows that construction does not run the
        // callback and that later reads reuse its result.
        var t = new TextureData("card", 2, 1, () => { painted++; return new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }; });
        Assert.Equal(0, painted);
        Assert.Equal(new Color(5 / 255f, 6 / 255f, 7 / 255f, 8 / 255f), t.GetPixel(1, 0));
        Assert.Same(t.Pixels, t.Pixels);
        Assert.Equal(1, painted);

        // The callback's result can be measured only once it exists, so construction succeeds and
        // the error comes from reading Pixels.
        var wrong = new TextureData("card", 2, 2, () => new byte[3]);
        Assert.Contains("card", Assert.Throws<ArgumentException>(() => wrong.Pixels).Message);
    }
}
