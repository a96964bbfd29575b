using Glowline.Engine;
using Glowline.Engine.Painting;

namespace Glowline.Game.Salon;

/// <summary>Where the salon meets mesh painting: save names of painted faces, coverage counting, brush sizes.</summary>
internal static class SalonPaint
{
    /// <summary>
    /// Gives a customer's painted face its save name. A restored name keeps the scene's save mode and
    /// brings the saved paint back. A freshly drawn name turns automatic saving on and starts the face
    /// clean: names repeat across replays of a level, and a new customer must not arrive with a stale
    /// coat from an earlier attempt.
    /// </summary>
    public static void SetSaveName(SceneObject? part, string name, bool automatic)
    {
        var surface = part?.GetComponent<PaintableSurface>();
        if (surface == null) return;
        surface.SaveName = name;
        if (!automatic) return;
        surface.SaveMode = PaintSaveMode.Automatic;
        surface.Clear();
    }

    /// <summary>Switches the face's coverage counter; returns it (null when the face has none).</summary>
    public static CoverageCounter? SetCounting(SceneObject? part, bool on)
    {
        var counter = part?.GetComponent<CoverageCounter>();
        if (counter != null) counter.Enabled = on;
        return counter;
    }

    public static void SetSphereRadius(SceneObject sphere, float radius)
    {
        var brush = sphere.GetComponent<PaintSphere>();
        if (brush != null) brush.Radius = radius;
    }
}
