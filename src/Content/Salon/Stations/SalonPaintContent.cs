using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Painting;
using Glowline.Engine.Rendering;
using Glowline.Engine.UI;
using Glowline.Game.Salon;

namespace Glowline.Content.Salon.Stations;

/// <summary>How the stations' faces and tools take part in mesh painting.</summary>
public static class SalonPaintContent
{
    public const int Resolution = 48;
    public const float OilOpacity = 0.6f;
    public const float OilSheen = 0.85f;

    /// <summary>
    /// Makes a painted customer's face paintable and measured. Only the middle of the upturned face
    /// counts (cheeks, nose and forehead, not the sides against the bed), so a careful pass can reach
    /// every counted texel. A mask-removing customer arrives masked; oil stays see-through and glossy.
    /// </summary>
    public static void MakePaintable(SceneObject face, MachineController.Type type, Label paintText)
    {
        var surface = (PaintableSurface)face.AddComponent(new PaintableSurface
        {
            Resolution = Resolution,
            SaveMode = PaintSaveMode.Automatic,
            StartPaint = type == MachineController.Type.maskRemoving ? SalonLook.Mask : new Color(0, 0, 0, 0),
        });
        if (type == MachineController.Type.oilApplying)
        {
            // A see-through coat that shines: a warm tint alone is lost on the warmer skins.
            surface.PaintOpacity = OilOpacity;
            surface.PaintSheen = OilSheen;
        }
        var counter = (CoverageCounter)face.AddComponent(new CoverageCounter { Surface = surface, Label = paintText, MinAmount = 0.5f });
        counter.SetRegion(static p => p.Y > 0.15f && MathF.Abs(p.X) < 0.24f && MathF.Abs(p.Z) < 0.36f);
        counter.Enabled = false;
    }

    /// <summary>A paint sphere on a tool: mask or oil on, or (erasing) mask off.</summary>
    public static SceneObject PaintSphere(SceneObject tool, string name, Vector3 localPosition, float radius, bool erase, Color color)
    {
        var o = tool.CreateChild(name);
        o.Transform.LocalPosition = localPosition;
        o.AddComponent(new PaintSphere { Radius = radius, Erase = erase, Color = color });
        return o;
    }
}
