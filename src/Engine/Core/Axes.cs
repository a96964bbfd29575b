using System.Numerics;

namespace Glowline.Engine;

/// <summary>The world's axes by name: +x right, +y up, +z forward (left-handed).</summary>
public static class Axes
{
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Forward = Vector3.UnitZ;
}
