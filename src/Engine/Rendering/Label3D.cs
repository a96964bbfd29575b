namespace Glowline.Engine.Rendering;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Text standing in the world: gate amounts, obstacle hit points, sign numbers. Lines split at '\n';
/// each line is aligned on the object's origin and the block is centred vertically on it.
/// </summary>
public sealed class Label3D : Component
{
    internal int Slot = -1;

    public string Text = "";
    public Color Color = Color.White;

    /// <summary>Height of one line in world units (before the object's scale).</summary>
    public float Size = 1f;

    public TextAlign Alignment = TextAlign.Center;
    public bool Bold = true;

    /// <summary>Draw a rim of <see cref="OutlineColor"/> around the glyphs, so the text reads over any part of the scene.</summary>
    public bool Outline;
    public Color OutlineColor = new(0.17f, 0.13f, 0.25f, 1f);

    /// <summary>
    /// Turn to face the camera every frame. Off, the text lies in the object's local x–y plane and
    /// reads correctly from a camera looking along the object's +z.
    /// </summary>
    public bool FaceCamera;

    public bool Visible { get => Enabled; set => Enabled = value; }

    protected internal override void OnEnabled() => World.Rendering.Add(this);
    protected internal override void OnDisabled() => World.Rendering.Remove(this);
}
