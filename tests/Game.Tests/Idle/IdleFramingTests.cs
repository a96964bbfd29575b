/*
 * Projects the ground corners of each pad and zone name through the main camera and collects those
 * that miss the allowed part of the screen. The theory runs once per layout, and the misses are
 * reported together, so one failed run shows everything that has to move. Screen y grows upwards,
 * which makes the HUD's lower edge the upper limit.
 */
using System.Numerics;
using Glowline.Content;
using Glowline.Content.Idle;
using Glowline.Engine.Rendering;
using Glowline.Engine.UI;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.Idle;

/// <summary>
/// What the player plans the level by (every zone and site pad, and the zones' names) shows on the
/// portrait screen when the level starts: inside its sides and below the HUD's title and level bar.
/// </summary>
public sealed class IdleFramingTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= IdleLevels.Count; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_pad_and_zone_name_shows_below_the_hud_at_the_start(int level)
    {
        var idle = new IdleKit(level);
        idle.Step(5);
        var camera = idle.World.MainCamera!;
        var hud = idle.Kit.Panel<GamePlayPanel>();
        // The title and the bar can end at different heights; the lower of the two edges is the
        // one that counts.
        float hudBottom = MathF.Min(Bottom(hud.levelTextObject), Bottom(hud.levelSlider));
        float width = idle.World.Screen.Width;
        var layout = IdleLevels.ForScene(level);

        var misses = new List<string>();
        void Check(string what, Vector3 centre, float halfX, float halfZ)
        {
            // Bit 0 picks the x side and bit 1 the z side: corner 1 is (+x, -z), corner 2 is (-x,
            // +z).
            for (int corner = 0; corner < 4; corner++)
            {
                var p = centre + new Vector3((corner & 1) == 0 ? -halfX : halfX, 0, (corner & 2) == 0 ? -halfZ : halfZ);
                var s = camera.WorldToScreen(p);
                // A depth of zero or less lies behind the camera, where x and y alone could still
                // look valid.
                if (s.Z <= 0 || s.X < 0 || s.X > width || s.Y > hudBottom)
                    misses.Add($"{what} corner {p} at screen ({s.X:F0}, {s.Y:F0}); HUD bottom {hudBottom:F0}, width {width:F0}");
            }
        }
        const float pad = (IdleLevelBuilder.ZoneSize + 0.2f) / 2;
        foreach (var zone in layout.Zones)
        {
            Check(zone.Kind + " zone", zone.Position, pad, pad);
            float label = GroundSigns.Width(zone.Kind.Length, 0.6f) / 2;
            Check(zone.Kind + " name", zone.Position + new Vector3(0, 0, -(IdleLevelBuilder.ZoneSize / 2 + 0.85f)), label, 0.3f);
        }
        foreach (var site in layout.Sites)
            Check(site.Name + " site", site.Position + new Vector3(0, 0, IdleLevelBuilder.SitePadZ), pad, pad);
        Assert.True(misses.Count == 0, $"Level {level}:\n" + string.Join("\n", misses));
    }

    private static float Bottom(Glowline.Engine.SceneObject o) => o.GetComponent<UiRect>()!.ScreenRect.Y;
}
