using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using static Glowline.Content.Salon.Stations.SalonLook;

namespace Glowline.Content.Salon.Stations;

/// <summary>
/// Pictures of the five tools for the tool unlock card, painted once per run from the colours of the
/// tool models, and one of all five fanned out for the card that says every tool is out. Each is a
/// handful of flat shapes (capsules, rounded boxes, rings) with a dark rim, shaded across their width;
/// edges are smoothed from each shape's distance to the pixel, so they stay clean at any card size.
/// </summary>
public static class ToolPictures
{
    public const int Size = 256;
    public const string Razor = "tool/razor";
    public const string PimpleExtractor = "tool/pimple-extractor";
    public const string MaskBrush = "tool/mask-brush";
    public const string MaskScraper = "tool/mask-scraper";
    public const string FaceRoller = "tool/face-roller";
    public const string AllTools = "tool/all";

    /// <summary>The card's pictures of the tools that unlock, in the card's tool order.</summary>
    public static readonly string[] Unlockable = { PimpleExtractor, MaskBrush, MaskScraper, FaceRoller };

    private static readonly Color Rim = Color.FromHex("#2B2240");
    private static readonly Color Drum = Color.FromHex("#9EE6CF");
    private const float RimWidth = 0.035f;
    // Tools lean to the right, handle low left, working end high right.
    private const float Lean = -35;

    private static readonly string[] Pictures = { Razor, PimpleExtractor, MaskBrush, MaskScraper, FaceRoller, AllTools };

    // Painting all six takes tens of milliseconds, more than the rest of a level's build. A drawn world
    // has them painted on a thread of their own from its first build on (the card shows at a level's
    // end); elsewhere they are painted only if something reads their pixels, so a headless run never does.
    private static readonly Lazy<Task<Dictionary<string, byte[]>>> Painted =
        new(() => Task.Factory.StartNew(PaintAll, TaskCreationOptions.LongRunning));

    /// <summary>Puts every tool picture into the world's textures (once per world).</summary>
    public static void AddTo(RenderScene scene)
    {
        if (scene.Drawn) _ = Painted.Value;
        foreach (var id in Pictures)
            if (!scene.Textures.Contains(id)) scene.Textures.Add(new TextureData(id, Size, Size, () => Painted.Value.Result[id]) { Repeat = false });
    }

    private static Dictionary<string, byte[]> PaintAll()
    {
        var tools = new (string Id, Action<Sketch> Draw)[]
        {
            (Razor, DrawRazor), (PimpleExtractor, DrawExtractor), (MaskBrush, DrawBrush), (MaskScraper, DrawScraper), (FaceRoller, DrawRoller),
        };
        var pictures = new Dictionary<string, byte[]>();
        foreach (var (id, draw) in tools)
        {
            var sketch = new Sketch(new Placement(Vector2.Zero, 1, Lean));
            draw(sketch);
            pictures[id] = sketch.Paint(Size);
        }
        // All five fanned from a point under the picture, like tools in a cup.
        var fan = new Sketch(default);
        for (int i = 0; i < tools.Length; i++)
        {
            float angle = 36 - 18 * i;
            var pivot = new Vector2(0, -0.8f);
            var dir = Rotate(new Vector2(0, 1), angle);
            fan.At = new Placement(pivot + dir * 0.72f, 0.56f, angle);
            tools[i].Draw(fan);
        }
        pictures[AllTools] = fan.Paint(Size);
        return pictures;
    }

    // Each tool stands upright in a frame of -1..1, handle down, working end up.

    private static void DrawRazor(Sketch s)
    {
        s.Capsule(new(0, -0.85f), new(0, 0.22f), 0.11f, ToolPink);
        s.Capsule(new(0, 0.15f), new(0, 0.36f), 0.055f, Steel);
        s.Box(new(0, 0.5f), new(0.46f, 0.13f), 0.06f, Color.White);
        s.Box(new(0, 0.61f), new(0.42f, 0.035f), 0.02f, Steel);
        for (int i = 0; i < 3; i++) s.Box(new(0, -0.62f + i * 0.14f), new(0.11f, 0.025f), 0.02f, Color.FromHex("#E0608A"), rim: false);
    }

    private static void DrawExtractor(Sketch s)
    {
        s.Capsule(new(0, -0.78f), new(0, 0.6f), 0.04f, Steel);
        s.Ring(new(0, 0.74f), 0.14f, 0.045f, Steel);
        s.Ring(new(0, -0.86f), 0.08f, 0.035f, Steel);
        s.Capsule(new(0, -0.6f), new(0, -0.05f), 0.1f, ToolPink);
    }

    private static void DrawBrush(Sketch s)
    {
        s.Capsule(new(0, -0.9f), new(0, 0.1f), 0.075f, Wood);
        s.Box(new(0, 0.18f), new(0.21f, 0.1f), 0.03f, Steel);
        s.Box(new(0, 0.5f), new(0.21f, 0.24f), 0.1f, Bristle);
        s.Box(new(0, 0.66f), new(0.17f, 0.09f), 0.07f, Mask, rim: false);
    }

    private static void DrawScraper(Sketch s)
    {
        s.Capsule(new(0, -0.9f), new(0, 0.02f), 0.095f, Wood);
        s.Box(new(0, 0.14f), new(0.07f, 0.11f), 0.02f, Steel);
        s.Box(new(0, 0.4f), new(0.42f, 0.16f), 0.05f, Steel);
        s.Box(new(0, 0.54f), new(0.4f, 0.025f), 0.02f, Color.White, rim: false);
    }

    private static void DrawRoller(Sketch s)
    {
        s.Capsule(new(0, -0.9f), new(0, -0.3f), 0.1f, ToolPink);
        s.Capsule(new(0, -0.3f), new(0, 0.28f), 0.035f, Steel);
        s.Capsule(new(-0.44f, 0.28f), new(0.44f, 0.28f), 0.035f, Steel);
        s.Capsule(new(-0.44f, 0.28f), new(-0.44f, 0.56f), 0.035f, Steel);
        s.Capsule(new(0.44f, 0.28f), new(0.44f, 0.56f), 0.035f, Steel);
        s.Box(new(0, 0.56f), new(0.38f, 0.17f), 0.13f, Drum);
        for (int i = 0; i < 3; i++) s.Box(new(-0.2f + 0.2f * i, 0.56f), new(0.025f, 0.15f), 0.02f, Color.FromHex("#7FCDB5"), rim: false);
    }

    private static Vector2 Rotate(Vector2 p, float degrees)
    {
        float a = degrees * MathF.PI / 180, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    /// <summary>Where a tool's upright frame lands in the picture: moved, scaled, then turned (degrees, anticlockwise).</summary>
    private readonly record struct Placement(Vector2 Offset, float Scale, float Degrees)
    {
        public Vector2 Apply(Vector2 p) => Offset + Rotate(p * Scale, Degrees);
    }

    private enum Kind { Capsule, Box, Ring }

    private readonly record struct Shape(Kind Kind, Vector2 A, Vector2 B, float Radius, float Corner, float Degrees, Color Color, bool Rim);

    /// <summary>Shapes collected in picture space (-1..1, y up), painted rims first, then fills in order.</summary>
    private sealed class Sketch
    {
        private readonly List<Shape> _shapes = new();

        public Sketch(Placement at) => At = at;

        public Placement At { get; set; }

        public void Capsule(Vector2 a, Vector2 b, float radius, Color c, bool rim = true) =>
            _shapes.Add(new Shape(Kind.Capsule, At.Apply(a), At.Apply(b), radius * At.Scale, 0, 0, c, rim));

        public void Box(Vector2 centre, Vector2 half, float corner, Color c, bool rim = true) =>
            _shapes.Add(new Shape(Kind.Box, At.Apply(centre), half * At.Scale, 0, corner * At.Scale, At.Degrees, c, rim));

        public void Ring(Vector2 centre, float radius, float thickness, Color c, bool rim = true) =>
            _shapes.Add(new Shape(Kind.Ring, At.Apply(centre), Vector2.Zero, radius * At.Scale, thickness * At.Scale * 0.5f, 0, c, rim));

        public byte[] Paint(int size)
        {
            var rgba = new float[size * size * 4];
            float unit = 2f / size; // picture units per pixel
            foreach (var shape in _shapes)
                if (shape.Rim) Fill(rgba, size, unit, shape, RimWidth, Rim, shaded: false);
            foreach (var shape in _shapes) Fill(rgba, size, unit, shape, 0, shape.Color, shaded: true);
            var bytes = new byte[rgba.Length];
            for (int i = 0; i < rgba.Length; i++) bytes[i] = (byte)MathF.Round(Math.Clamp(rgba[i], 0, 1) * 255);
            return bytes;
        }

        private static void Fill(float[] rgba, int size, float unit, in Shape s, float grow, Color color, bool shaded)
        {
            // Only the pixels around the shape can be touched by it.
            Bounds(s, grow + 2 * unit, out var lo, out var hi);
            int x0 = Math.Max(0, (int)((lo.X + 1) / unit)), x1 = Math.Min(size - 1, (int)((hi.X + 1) / unit));
            int y0 = Math.Max(0, (int)((1 - hi.Y) / unit)), y1 = Math.Min(size - 1, (int)((1 - lo.Y) / unit));
            for (int y = y0; y <= y1; y++)
            {
                float py = 1 - (y + 0.5f) * unit;
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(-1 + (x + 0.5f) * unit, py);
                    float d = Distance(s, p, out float across) - grow;
                    float cover = Math.Clamp(0.5f - d / unit, 0, 1);
                    if (cover <= 0) continue;
                    // Lit from the upper left: lighter on one side of the shape, darker on the other.
                    float light = shaded ? 1.1f - 0.22f * (across * 0.5f + 0.5f) : 1;
                    int o = (y * size + x) * 4;
                    float a = cover * color.A;
                    rgba[o] = rgba[o] * (1 - a) + Math.Min(1, color.R * light) * a;
                    rgba[o + 1] = rgba[o + 1] * (1 - a) + Math.Min(1, color.G * light) * a;
                    rgba[o + 2] = rgba[o + 2] * (1 - a) + Math.Min(1, color.B * light) * a;
                    rgba[o + 3] = rgba[o + 3] * (1 - a) + a;
                }
            }
        }

        private static void Bounds(in Shape s, float margin, out Vector2 lo, out Vector2 hi)
        {
            switch (s.Kind)
            {
                case Kind.Capsule:
                    lo = Vector2.Min(s.A, s.B) - new Vector2(s.Radius + margin);
                    hi = Vector2.Max(s.A, s.B) + new Vector2(s.Radius + margin);
                    return;
                case Kind.Box:
                    {
                        float reach = s.B.Length() + margin; // whatever the box's turn
                        lo = s.A - new Vector2(reach);
                        hi = s.A + new Vector2(reach);
                        return;
                    }
                default:
                    lo = s.A - new Vector2(s.Radius + s.Corner + margin);
                    hi = s.A + new Vector2(s.Radius + s.Corner + margin);
                    return;
            }
        }

        // Signed distance from p to the shape (negative inside); across is where p lies across the
        // shape's width, -1 on its left edge to 1 on its right.
        private static float Distance(in Shape s, Vector2 p, out float across)
        {
            switch (s.Kind)
            {
                case Kind.Capsule:
                    {
                        var ab = s.B - s.A;
                        float len2 = MathF.Max(ab.LengthSquared(), 1e-8f);
                        float t = Math.Clamp(Vector2.Dot(p - s.A, ab) / len2, 0, 1);
                        var closest = s.A + ab * t;
                        var side = new Vector2(ab.Y, -ab.X) / MathF.Sqrt(len2);
                        across = Math.Clamp(Vector2.Dot(p - closest, side) / MathF.Max(s.Radius, 1e-5f), -1, 1);
                        return Vector2.Distance(p, closest) - s.Radius;
                    }
                case Kind.Box:
                    {
                        var local = Rotate(p - s.A, -s.Degrees);
                        var half = s.B;
                        across = Math.Clamp(local.X / MathF.Max(half.X, 1e-5f), -1, 1);
                        var q = new Vector2(MathF.Abs(local.X), MathF.Abs(local.Y)) - (half - new Vector2(s.Corner));
                        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - s.Corner;
                    }
                default:
                    {
                        var r = p - s.A;
                        across = Math.Clamp(r.X / MathF.Max(s.Radius, 1e-5f), -1, 1);
                        return MathF.Abs(r.Length() - s.Radius) - s.Corner;
                    }
            }
        }
    }
}
