using Glowline.Engine;

namespace Glowline.Game.Salon;

/// <summary>Where the salon meets mesh painting: save names of painted faces, coverage counting, brush sizes.</summary>
internal static class SalonPaint
{
    public static void SetSaveName(SceneObject? part, string name, bool automatic) { _ = part; _ = name; _ = automatic; }

    public static void SetCounting(SceneObject? part, bool on) { _ = part; _ = on; }

    public static void SetSphereRadius(SceneObject sphere, float radius) { _ = sphere; _ = radius; }
}
