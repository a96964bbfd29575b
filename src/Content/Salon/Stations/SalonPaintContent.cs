using Glowline.Engine;
using Glowline.Game.Salon;

namespace Glowline.Content.Salon.Stations;

/// <summary>How the stations' faces and tools take part in mesh painting.</summary>
public static class SalonPaintContent
{
    public static void MakePaintable(SceneObject face, MachineController.Type type) { _ = face; _ = type; }

    public static SceneObject PaintSphere(SceneObject tool, string name, System.Numerics.Vector3 localPosition, float radius, bool erase)
    {
        var o = tool.CreateChild(name);
        o.Transform.LocalPosition = localPosition;
        _ = radius;
        _ = erase;
        return o;
    }
}
