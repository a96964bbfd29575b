using System.Numerics;
using Glowline.Engine.UI;
using Raylib_cs;

namespace Glowline.Desktop.Rendering;

/// <summary>
/// A copy of what the renderer sent to raylib in one frame: the camera, every mesh draw with its
/// colour, texture and surface mode, and the UI items. A benchmark replays it through a bare raylib
/// loop to see what the same picture costs without the engine. Arrays grow once and are reused.
/// </summary>
public sealed class DrawCapture
{
    public struct MeshDraw
    {
        public Mesh Mesh;
        public Matrix4x4 Transform; // raylib's frame, as DrawMesh takes it
        public Raylib_cs.Color Color;
        public Texture2D Texture;
        public int Mode;
        public bool FrontFacesCulled;
    }

    public MeshDraw[] Meshes = new MeshDraw[512];
    public UiDrawItem[] Ui = new UiDrawItem[128];
    public int MeshCount, UiCount;
    public bool Has3D;
    public Camera3D Camera;
    public float Near, Far;
    public Raylib_cs.Color Clear;

    internal void Begin(Raylib_cs.Color clear)
    {
        MeshCount = UiCount = 0;
        Has3D = false;
        Clear = clear;
    }

    internal void AddMesh(in MeshDraw draw)
    {
        if (MeshCount == Meshes.Length) Array.Resize(ref Meshes, MeshCount * 2);
        Meshes[MeshCount++] = draw;
    }

    internal void AddUi(ReadOnlySpan<UiDrawItem> items)
    {
        if (items.Length > Ui.Length) Array.Resize(ref Ui, Math.Max(items.Length, Ui.Length * 2));
        items.CopyTo(Ui);
        UiCount = items.Length;
    }
}
