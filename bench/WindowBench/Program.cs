using System.Diagnostics;
using System.Numerics;
using Glowline.Desktop.Rendering;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Glowline.Engine.Color;
using EngineMaterial = Glowline.Engine.Rendering.Material;
using Transform = Glowline.Engine.Transform;

namespace Glowline.WindowBench;

/// <summary>
/// Frame time in a real 540×960 window for 1000 slowly turning lit boxes plus a little text:
/// (a) through our world and renderer, (b) as a bare raylib loop with the same surface program.
/// Run: xvfb-run dotnet run -c Release --project bench/WindowBench [-- --frames N]
/// </summary>
public static class Program
{
    private const int Boxes = 1000, Columns = 20, Width = 540, Height = 960;
    private const float Spacing = 1.3f;

    public static int Main(string[] args)
    {
        int frames = 400, warmup = 100, rounds = 3;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames") frames = Math.Max(1, int.Parse(args[i + 1]));
            if (args[i] == "--warmup") warmup = Math.Max(0, int.Parse(args[i + 1]));
            if (args[i] == "--rounds") rounds = Math.Max(1, int.Parse(args[i + 1]));
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.Msaa4xHint);
        InitWindow(Width, Height, "Glowline window bench");
        SetTargetFPS(0);
        Console.WriteLine($"WindowBench {GetScreenWidth()}x{GetScreenHeight()}, {Boxes} lit boxes + text, {frames} frames after {warmup} warm-up, {rounds} rounds");
        // Rounds alternate the two so a busy machine hurts both alike; the median round is the figure.
        var ours = new double[rounds];
        var bare = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            var a = Ours(frames, warmup);
            Report($"round {r + 1} (a) Glowline renderer", a);
            var b = Bare(frames, warmup);
            Report($"round {r + 1} (b) bare Raylib-cs   ", b);
            ours[r] = a.Mean;
            bare[r] = b.Mean;
        }
        Array.Sort(ours);
        Array.Sort(bare);
        double ma = ours[rounds / 2], mb = bare[rounds / 2];
        Console.WriteLine($"median frame time: (a) {ma:F2} ms, (b) {mb:F2} ms, overhead of (a) over (b) {ma - mb:F2} ms/frame, ratio {ma / mb:F2}");
        Report("(c) salon Level 1, start panel   ", SalonLevel(frames, warmup, null));
        Report("(d) salon Level 1, playing       ", SalonLevel(frames, warmup, "src/Content/scripts/salon-level1.txt"));
        CloseWindow();
        return 0;
    }

    private readonly record struct Result(double Mean, double P95, double AllocPerFrame);

    private static void Report(string name, Result r) =>
        Console.WriteLine($"{name}: mean {r.Mean:F2} ms, p95 {r.P95:F2} ms, {1000 / r.Mean:F0} fps, {r.AllocPerFrame:F0} bytes allocated/frame");

    private static Vector3 BoxPosition(int i) => new((i % Columns - (Columns - 1) / 2f) * Spacing, 0.5f, (i / Columns) * Spacing);

    private static EngineColor BoxColor(int i) => new((i * 37 % 255) / 255f, (i * 91 % 255) / 255f, 0.8f);

    private static Quaternion Spin(int i, int frame) => Rotations.FromEuler(0, (i * 7 + frame) % 360, 0);

    private static readonly Vector3 CameraPosition = new(0, 14, -14);
    private static readonly Vector3 CameraEuler = new(35, 0, 0);

    private static Result Ours(int frames, int warmup)
    {
        var world = new World();
        world.Screen.Resize(GetScreenWidth(), GetScreenHeight());
        var cam = world.Create("Main Camera");
        cam.Transform.Position = CameraPosition;
        cam.Transform.EulerAngles = CameraEuler;
        cam.AddComponent<Glowline.Engine.Rendering.Camera>();
        var boxes = new Transform[Boxes];
        for (int i = 0; i < Boxes; i++)
        {
            var o = world.Create("Box", BoxPosition(i));
            o.Transform.LocalScale = new Vector3(0.8f);
            var r = o.AddComponent<Renderer>();
            r.SharedMaterial = new EngineMaterial("Box", BoxColor(i));
            boxes[i] = o.Transform;
        }
        var canvas = world.Create("Canvas").AddComponent<Canvas>();
        var title = world.Create("Title", canvas.Owner);
        title.AddComponent(UiRect.At(UiAnchor.Top, new Vector2(800, 120), new Vector2(0, -120)));
        var label = title.AddComponent<Label>();
        label.Text = "Level 12";
        label.FontSize = 80;
        label.Bold = true;

        var renderer = new RaylibRenderer();
        renderer.Init(GetScreenWidth(), GetScreenHeight());
        var result = Measure(frames, warmup, f =>
        {
            for (int i = 0; i < Boxes; i++) boxes[i].LocalRotation = Spin(i, f);
            world.Step(1 / 60f);
            renderer.Draw(world);
        });
        if (renderer.LastDrawCount != Boxes) Console.WriteLine($"warning: drew {renderer.LastDrawCount} renderers, expected {Boxes}");
        renderer.Shutdown();
        return result;
    }

    /// <summary>The salon's Level 1 as a player sees it: on its start panel, or played by a replay script.</summary>
    private static Result SalonLevel(int frames, int warmup, string? script)
    {
        var world = new World { Store = Glowline.Engine.Storage.Store.InMemory() };
        if (script != null) world.Pointer.Source = Glowline.Engine.Input.PointerScript.Load(script);
        world.Screen.Resize(GetScreenWidth(), GetScreenHeight());
        world.Run(Glowline.Content.ModeCatalog.Find("salon")!, "Level 1");
        var renderer = new RaylibRenderer();
        renderer.Init(GetScreenWidth(), GetScreenHeight());
        var result = Measure(frames, warmup, _ =>
        {
            world.Step(1 / 60f);
            renderer.Draw(world);
        });
        Console.WriteLine($"    ({renderer.LastDrawCount} renderers, {renderer.LastUiItemCount} UI items drawn in the last frame)");
        renderer.Shutdown();
        return result;
    }

    private static Result Bare(int frames, int warmup)
    {
        var shader = LoadShaderFromMemory(SurfaceProgram.Vertex, SurfaceProgram.Fragment);
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = GetShaderLocation(shader, "matNormal");
            shader.Locs[(int)ShaderLocationIndex.VectorView] = GetShaderLocation(shader, "viewPos");
        }
        SetShaderValue(shader, GetShaderLocation(shader, "uvScale"), Vector2.One, ShaderUniformDataType.Vec2);
        SetShaderValue(shader, GetShaderLocation(shader, "lightDir"), Vector3.Normalize(new Vector3(0.35f, -1f, -0.45f)), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "lightColor"), new Vector3(0.85f), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "ambient"), new Vector3(0.42f), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "fogColor"), new Vector3(0.62f, 0.78f, 0.93f), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "fogDensity"), 0.012f, ShaderUniformDataType.Float);
        var material = LoadMaterialDefault();
        material.Shader = shader;
        var cube = GenMeshCube(1, 1, 1);
        var fonts = new FontSet();
        fonts.Load();
        var rotation = Rotations.FromEuler(CameraEuler);
        Vector3 Rh(Vector3 v) => new(v.X, v.Y, -v.Z);
        var camera = new Camera3D(Rh(CameraPosition), Rh(CameraPosition + Vector3.Transform(Vector3.UnitZ, rotation)),
            Rh(Vector3.Transform(Axes.Up, rotation)), 60, CameraProjection.Perspective);
        var colors = new Raylib_cs.Color[Boxes];
        for (int i = 0; i < Boxes; i++) colors[i] = RaylibRenderer.ToRl(BoxColor(i));

        var result = Measure(frames, warmup, f =>
        {
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(158, 199, 237, 255));
            BeginMode3D(camera);
            unsafe
            {
                for (int i = 0; i < Boxes; i++)
                {
                    var q = Spin(i, f);
                    var rq = new Quaternion(-q.X, -q.Y, q.Z, q.W);
                    var m = Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateFromQuaternion(rq) * Matrix4x4.CreateTranslation(Rh(BoxPosition(i)));
                    material.Maps[0].Color = colors[i];
                    DrawMesh(cube, material, Matrix4x4.Transpose(m));
                }
            }
            EndMode3D();
            var size = MeasureTextEx(fonts.Bold, "Level 12", 40, 0.8f);
            DrawTextEx(fonts.Bold, "Level 12", new Vector2((GetScreenWidth() - size.X) / 2, 120), 40, 0.8f, Raylib_cs.Color.White);
            EndDrawing();
        });
        fonts.Unload();
        UnloadMesh(cube);
        UnloadShader(shader);
        return result;
    }

    /// <summary>Runs <paramref name="frame"/> for the warm-up and then the measured frames; times and allocations of the latter.</summary>
    private static Result Measure(int frames, int warmup, Action<int> frame)
    {
        var times = new double[frames];
        long allocated = 0;
        var sw = new Stopwatch();
        for (int f = 0; f < warmup + frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            frame(f);
            sw.Stop();
            if (f < warmup) continue;
            times[f - warmup] = sw.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return Summarise(times, allocated);
    }

    private static Result Summarise(double[] times, long allocated)
    {
        double sum = 0;
        for (int i = 0; i < times.Length; i++) sum += times[i];
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return new Result(sum / times.Length, sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))], (double)allocated / times.Length);
    }
}
