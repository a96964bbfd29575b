/*
 * Keeps a frame as a flat, ordered command list with a side table of meshes, and supplies the
 * wrappers that fill it. Begin rewinds both counters and records the clear; each later entry goes
 * through Add, which returns a fresh slot for its caller to fill. The methods of Recorded issue
 * the raylib call first, then pack the same arguments into a slot if a capture was passed. A
 * reader walks Commands up to CommandCount and looks up Meshes[Index] at each Mesh command, so
 * meshes stay in order among the state changes. The packing is a contract: changing where a
 * recorder puts an argument means changing the reader too.
 */
using System.Numerics;
using Glowline.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Glowline.Desktop.Rendering;

/// <summary>
/// A copy of everything the renderer sent to raylib in one frame, in order: the clear, each mesh
/// with its colour, texture, program and uniforms, the state changes, the metaball splats, particle
/// sprites, 3D and UI texts and every UI shape. A benchmark replays it through a bare raylib loop to
/// see what the same picture costs without the engine. Arrays grow once and are reused.
/// </summary>
public sealed class DrawCapture
{
    public enum Op : byte
    {
        Clear, Begin3D, End3D, Mesh, CullFace, BackfaceCulling, DepthMask, Flush, PushMatrix, PushRotation, PopMatrix,
        Scissor, EndScissor, Rectangle, RoundedRectangle, RoundedRectangleLines, Circle, Ring, Line, Triangle, Ellipse,
        Texture, Text, Billboard, BlobBegin, Blob, BlobFinish, SceneCopy,
    }

    /// <summary>One raylib call or state change; the vectors hold its arguments, as each op's recorder documents.</summary>
    public struct Command
    {
        public Op Op;
        /// <summary>
        /// The on or off value for ops recorded through Set.
        /// </summary>
        public bool Flag;
        /// <summary>
        /// Meaning depends on the op: a position in Meshes, a segment count, or the cull mode.
        /// </summary>
        public int Index;
        public RlColor Color;
        public Vector4 A, B, C, D, E;
        public string? Text;
        /// <summary>
        /// A handle and its dimensions, not the pixels, so the texture must still be loaded when
        /// the command is replayed.
        /// </summary>
        public Texture2D Texture;
        public Font Font;
    }

    public struct MeshDraw
    {
        /// <summary>
        /// The struct is copied but its vertex pointers and buffer ids are shared, so unloading the
        /// mesh makes this entry unusable.
        /// </summary>
        public Mesh Mesh;
        public Matrix4x4 Transform; // raylib's frame, as DrawMesh takes it
        public RlColor Color;
        public Texture2D Texture;
        public int Mode;
        public Vector2 UvOffset, UvScale;
        public float Arc;
    }

    /// <summary>
    /// Growing replaces the array, so fetch this field again after recording rather than holding on
    /// to it. Entries from MeshCount up are leftovers of earlier frames.
    /// </summary>
    public MeshDraw[] Meshes = new MeshDraw[512];
    public Command[] Commands = new Command[1024];
    public int MeshCount, CommandCount;
    /// <summary>
    /// While false, Camera, Near, Far and Light still hold values from an earlier frame, because
    /// Begin resets only this flag.
    /// </summary>
    public bool Has3D;
    public Camera3D Camera;
    public float Near, Far;
    public Lighting Light;

    /// <summary>
    /// Starts a new frame by rewinding the counters, leaving the arrays as they are. It must come
    /// before the frame's other recordings, or they are dropped from the count.
    /// </summary>
    internal void Begin(RlColor clear)
    {
        MeshCount = CommandCount = 0;
        Has3D = false;
        Add(Op.Clear).Color = clear;
    }

    /// <summary>
    /// The command carries no arguments; they live in the capture's own fields, so a second call in
    /// one frame would overwrite the first one's camera and light.
    /// </summary>
    internal void Begin3D(Camera3D camera, float near, float far, Lighting light)
    {
        Has3D = true;
        Camera = camera;
        Near = near;
        Far = far;
        Light = light;
        Add(Op.Begin3D);
    }

    internal void AddMesh(in MeshDraw draw)
    {
        if (MeshCount == Meshes.Length) Array.Resize(ref Meshes, MeshCount * 2);
        // Taken before the increment: with three meshes stored, the command gets Index 3, the mesh
        // goes to Meshes[3] and the count becomes 4.
        Add(Op.Mesh).Index = MeshCount;
        Meshes[MeshCount++] = draw;
    }

    /// <summary>
    /// Fill the returned reference before calling Add again. When the list is full, the next call
    /// moves it to a larger array, and writes through an older reference would land in the
    /// abandoned one.
    /// </summary>
    internal ref Command Add(Op op)
    {
        if (CommandCount == Commands.Length) Array.Resize(ref Commands, CommandCount * 2);
        ref var c = ref Commands[CommandCount++];
        // Slots are reused between frames, so without this a command would keep stale vectors,
        // text or flags in fields its op does not set.
        c = default;
        c.Op = op;
        return ref c;
    }

    internal void Set(Op op, bool on) => Add(op).Flag = on;

    internal void Push(in Matrix4x4 m)
    {
        ref var c = ref Add(Op.PushMatrix);
        // Each vector takes one row of fields, M11 to M14 first; MatrixOf reads them back in the
        // same order, so the two must change together.
        c.A = new Vector4(m.M11, m.M12, m.M13, m.M14);
        c.B = new Vector4(m.M21, m.M22, m.M23, m.M24);
        c.C = new Vector4(m.M31, m.M32, m.M33, m.M34);
        c.D = new Vector4(m.M41, m.M42, m.M43, m.M44);
    }

    /// <summary>The matrix a <see cref="Op.PushMatrix"/> command multiplies by.</summary>
    public static Matrix4x4 MatrixOf(in Command c) => new(
        c.A.X, c.A.Y, c.A.Z, c.A.W, c.B.X, c.B.Y, c.B.Z, c.B.W,
        c.C.X, c.C.Y, c.C.Z, c.C.W, c.D.X, c.D.Y, c.D.Z, c.D.W);
}

/// <summary>
/// Raylib's drawing calls, made at once and copied into a <see cref="DrawCapture"/> when one is given.
/// </summary>
internal static class Recorded
{
    /// <summary>
    /// Packs position and size, not two corners: a 30 by 40 rectangle at (10, 20) becomes (10, 20,
    /// 30, 40).
    /// </summary>
    private static Vector4 V(Rectangle r) => new(r.X, r.Y, r.Width, r.Height);

    public static void DrawRectangleRec(DrawCapture? into, Rectangle rect, RlColor colour)
    {
        Raylib.DrawRectangleRec(rect, colour);
        if (into == null) return;
        ref var c = ref into.Add(DrawCapture.Op.Rectangle);
        c.A = V(rect);
        c.Color = colour;
    }

    public static void DrawRectangleRounded(DrawCapture? into, Rectangle rect, float roundness, int segments, RlColor colour)
    {
        Raylib.DrawRectangleRounded(rect, roundness, segments, colour);
        if (into == null) return;
        ref var c = ref into.Add(DrawCapture.Op.RoundedRectangle);
        c.A = V(rect);
        // Only X is written; the other components are already zero from Add.
        c.B.X = roundness;
        c.Index = segments;
        c.Color = colour;
    }

    public static void DrawRectangleRoundedLinesEx(DrawCapture? into, Rectangle rect, float roundness, int segments, float thickness, RlColor colour)
    {
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, thickness, colour);
        if (into == null) return;
        ref var c = ref into.Add(DrawCapture.Op.RoundedRectangleLines);
        c.A = V(rect);
        c.B = new Vector4(roundness, thickness, 0, 0);
        c.Index = segments;
        c.Color = colour;
    }

    public static void DrawCircleV(DrawCapture? into, Vector2 centre, float radius, RlColor colour)
    {
        Raylib.DrawCircleV(centre, radius, colour);
        if (into == null) return;
        ref var c = ref into.Add(DrawCapture.Op.Circle);
        c.A = new Vector4(centre, radius, 0);
        c.Color = colour;
    }

    public static void DrawRing(DrawCapture? into, Vector2 centre, float inner, float outer, float start, float end, int segments, RlColor colour)
    {
        Raylib.DrawRing(centre, inner, outer, start, end, segments, colour);
        if (into == null) return;
        ref var c = ref into.Add(DrawCapture.Op.Ring);
        // A ring at (50, 60) with radii 8 and 10 is stored as (50, 60, 8, 10); the angles go to B.
        c.A = new Vector4(centre, inner, outer);
        c.B = new Vector4(start, end, 0, 0);
        c.Index = segments;
        c.Color = colour;
    }

    public static void DrawLineEx(DrawCapture? into, Vector2 from, Vector2 to, float thickness, RlColor colour)
    {
        Raylib.DrawLineEx(from, to, thickness, colour);
        if (into == null) return;
        ref var c = ref into.Add(DrawCapture.Op.Line);
        c.A = new Vector4(from, to.X, to.Y);
        c.B.X = thickness;
        c.Color = colour;
    }

    public static void DrawTriangle(DrawCapture? into, Vector2 a, Vector2 b, Vector2 v, RlColor colour)
    {
        Raylib.DrawTriangle(a, b, v, colour);
        if (into == null) return;
        ref var c = ref into.Add(DrawCapture.Op.Triangle);
        // The first two corners share A and the third goes in B. Their order is kept because
        // raylib expects counter-clockwise corners.
        c.A = new Vector4(a, b.X, b.Y);
        c.B = new Vector4(v, 0, 0);
        c.Color = colour;
    }

    public static void DrawEllipse(DrawCapture? into, int x, int y, float radiusH, float radiusV, RlColor colour)
    {
        Raylib.DrawEllipse(x, y, radiusH, radiusV, colour);
        if (into == null) return;
        ref var c = ref into.Add(DrawCapture.Op.Ellipse);
        c.A = new Vector4(x, y, radiusH, radiusV);
        c.Color = colour;
    }

    public static void DrawTexturePro(DrawCapture? into, Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RlColor colour)
    {
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, colour);
        if (into == null) return;
        ref var c = ref into.Add(DrawCapture.Op.Texture);
        c.Texture = texture;
        c.A = V(source);
        c.B = V(dest);
        // X and Y hold the origin, Z the rotation.
        c.C = new Vector4(origin, rotation, 0);
        c.Color = colour;
    }

    public static void DrawTextEx(DrawCapture? into, Font font, string text, Vector2 position, float size, float spacing, RlColor colour)
    {
        Raylib.DrawTextEx(font, text, position, size, spacing, colour);
        if (into == null) return;
        ref var c = ref into.Add(DrawCapture.Op.Text);
        c.Font = font;
        c.Text = text;
        c.A = new Vector4(position, size, spacing);
        c.Color = colour;
    }

    /// <summary>
    /// The camera is used for drawing but not stored in the command, so a replay has only the one
    /// given to Begin3D.
    /// </summary>
    public static void DrawBillboardPro(DrawCapture? into, Camera3D camera, Texture2D texture, Rectangle source, Vector3 position, Vector3 up,
        Vector2 size, Vector2 origin, float rotation, RlColor colour)
    {
        Raylib.DrawBillboardPro(camera, texture, source, position, up, size, origin, rotation, colour);
        if (into == null) return;
        ref var c = ref into.Add(DrawCapture.Op.Billboard);
        c.Texture = texture;
        c.A = V(source);
        // The rotation rides in W beside the position.
        c.B = new Vector4(position, rotation);
        c.C = new Vector4(up, 0);
        c.D = new Vector4(size, origin.X, origin.Y);
        c.Color = colour;
    }

    public static void BeginScissorMode(DrawCapture? into, int x, int y, int width, int height)
    {
        Raylib.BeginScissorMode(x, y, width, height);
        if (into != null) into.Add(DrawCapture.Op.Scissor).A = new Vector4(x, y, width, height);
    }

    public static void EndScissorMode(DrawCapture? into)
    {
        Raylib.EndScissorMode();
        into?.Add(DrawCapture.Op.EndScissor);
    }

    public static void DrawRenderBatchActive(DrawCapture? into)
    {
        // Rlgl queues shapes and draws them later under whatever state is then set, so flushes are
        // recorded to keep the same batch boundaries on replay.
        Rlgl.DrawRenderBatchActive();
        into?.Add(DrawCapture.Op.Flush);
    }

    public static void SetBackfaceCulling(DrawCapture? into, bool on)
    {
        if (on) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
        into?.Set(DrawCapture.Op.BackfaceCulling, on);
    }

    public static void SetDepthMask(DrawCapture? into, bool on)
    {
        if (on) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        into?.Set(DrawCapture.Op.DepthMask, on);
    }

    /// <summary>Which faces are culled: 0 front, 1 back (raylib's numbering).</summary>
    public static void SetCullFace(DrawCapture? into, int mode)
    {
        Rlgl.SetCullFace(mode);
        if (into != null) into.Add(DrawCapture.Op.CullFace).Index = mode;
    }

    /// <summary>Pushes the matrix stack and multiplies by <paramref name="m"/> (raylib's column order, as MultMatrixf takes it).</summary>
    public static void PushMatrix(DrawCapture? into, in Matrix4x4 m)
    {
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(m);
        into?.Push(m);
    }

    /// <summary>Pushes the matrix stack and turns by <paramref name="degrees"/> about the screen point (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static void PushRotation(DrawCapture? into, float x, float y, float degrees)
    {
        Rlgl.PushMatrix();
        // The last transform applies first: the point moves to the origin, turns, and moves back.
        // Turning 90 degrees about (100, 50) takes (110, 50) to (10, 0), then (0, 10), then (100,
        // 60).
        Rlgl.Translatef(x, y, 0);
        Rlgl.Rotatef(degrees, 0, 0, 1);
        Rlgl.Translatef(-x, -y, 0);
        if (into != null) into.Add(DrawCapture.Op.PushRotation).A = new Vector4(x, y, degrees, 0);
    }

    /// <summary>
    /// Closes one PushMatrix or PushRotation; both push a single level, so each needs exactly one
    /// pop.
    /// </summary>
    public static void PopMatrix(DrawCapture? into)
    {
        Rlgl.PopMatrix();
        into?.Add(DrawCapture.Op.PopMatrix);
    }
}
