using System.Globalization;

namespace Glowline.Game.Runner;

/// <summary>Whole numbers as text, cached for the small values counters show, so a hit allocates nothing.</summary>
public static class NumberText
{
    private const int Cached = 2048;
    private static readonly string?[] Texts = new string?[Cached];

    public static string Of(int value)
    {
        if (value >= 0 && value < Cached) return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
