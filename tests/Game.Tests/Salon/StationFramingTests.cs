using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Engine.UI;
using Glowline.Game.Salon;

namespace Glowline.Game.Tests.Salon;

/// <summary>What the player sees at a station: the share display, the face and the HUD apart.</summary>
public class StationFramingTests
{
    private const string Hud = "UI/GamePlay Panel/";

    /// <summary>The HUD's parts that stay on screen through a station.</summary>
    private static readonly string[] HudParts =
    {
        "Retry", "Pause", "Money", "Collected Counter", "Level", "Level Slider",
        "Level Slider/Current Level", "Level Slider/Next Level",
    };

    private static bool Overlap(ScreenRect a, ScreenRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.Y >= outer.Y - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    private static SalonRig Rig(int width, int height, (float, float, float, float) insets, int toolLevel = 0) =>
        new(store: SalonRig.Saved(toolLevel), configure: w =>
        {
            w.Screen.SimulatedInsets = insets;
            w.Screen.Resize(width, height);
        });

    private static ScreenRect RectOf(GameTestKit kit, string path)
    {
        var o = kit.Find(path);
        // The collected counter hides between pickups; it shows in the same place.
        o.SetActive(true);
        return o.GetComponent<UiRect>()!.ScreenRect;
    }

    [Theory]
    [InlineData(540, 960, 0, 0, 0, 0)]
    [InlineData(540, 960, 0, 60, 0, 90)]     // a notch and a home bar
    [InlineData(720, 1560, 40, 80, 40, 140)] // a tall phone with rounded corners
    [InlineData(1280, 720, 0, 0, 0, 0)]      // a landscape window
    public void The_share_display_lies_in_the_safe_area_clear_of_the_hud(int width, int height, float left, float bottom, float right, float top)
    {
        var rig = Rig(width, height, (left, bottom, right, top));
        var kit = rig.Kit;
        kit.StartLevel();
        var share = rig.Salon.Machines[0].percentageUI!;
        share.SetActive(true);
        kit.Step();
        var shown = share.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(Inside(shown, kit.World.Screen.SafeArea), $"share display {shown} leaves the safe area {kit.World.Screen.SafeArea}");
        foreach (var part in HudParts)
        {
            var hud = RectOf(kit, Hud + part);
            Assert.False(Overlap(shown, hud), $"share display {shown} overlaps {part} {hud}");
        }
    }

    // The head's footprint at face height, in the customer's upright frame: what the tool treats.
    private static readonly Vector2 HeadHalfSize = new(1.25f, 1.6f);

    /// <summary>The head's footprint on the screen, or null when it is behind the camera.</summary>
    private static ScreenRect? FaceOnScreen(MachineController machine)
    {
        var person = machine.currentCustomer!.Find("Person")!.Transform;
        var cam = Camera.Main!;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool any = false;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -HeadHalfSize.X : HeadHalfSize.X, Content.Salon.Stations.SalonCustomers.FaceY, (i & 2) == 0 ? -HeadHalfSize.Y : HeadHalfSize.Y);
            var p = cam.WorldToScreen(person.TransformPoint(corner));
            if (p.Z <= cam.Near) continue;
            any = true;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return any ? new ScreenRect(minX, minY, maxX - minX, maxY - minY) : null;
    }

    [Theory]
    [InlineData(0)] // razor on a beard
    [InlineData(1)] // pimple extractor
    [InlineData(2)] // mask brush, over a customer lying lower
    [InlineData(3)] // mask scraper
    [InlineData(4)] // face roller
    public void While_the_tool_works_the_face_stays_between_the_hud_and_the_share_display(int toolLevel)
    {
        var rig = Rig(540, 960, (0, 0, 0, 0), toolLevel);
        var kit = rig.Kit;
        var hand = rig.Salon.Hand;
        var machine = rig.Salon.Machines[0];
        kit.StartLevel();
        float hudBottom = float.MaxValue;
        foreach (var part in new[] { "Level", "Level Slider/Current Level", "Level Slider/Next Level" })
            hudBottom = MathF.Min(hudBottom, RectOf(kit, Hud + part).Y);
        Assert.True(kit.Host.RunUntil(() => hand.InFace, 60 * 40), "the hand never reached the face");
        float shareTop = machine.percentageUI!.GetComponent<UiRect>()!.ScreenRect.YMax;
        int frames = 0;
        while (hand.InFace && frames++ < 60 * 20)
        {
            kit.Step();
            var face = FaceOnScreen(machine);
            Assert.NotNull(face);
            Assert.True(face.Value.YMax < hudBottom, $"frame {frames}: the face reaches up to {face.Value.YMax}, into the HUD from {hudBottom}");
            Assert.True(face.Value.Y > shareTop, $"frame {frames}: the face reaches down to {face.Value.Y}, into the share display up to {shareTop}");
        }
        Assert.False(hand.InFace, "the tool never left the face");
    }

    /// <summary>How much of the view's height the head spans, seen from the main camera; 0 when it is out of view.</summary>
    private static float FaceShareOfView(MachineController machine, ScreenInfo screen)
    {
        var cam = Camera.Main!;
        var centre = machine.currentCustomer!.Find("Person")!.Transform.TransformPoint(new Vector3(0, Content.Salon.Stations.SalonCustomers.FaceY, 0));
        var p = cam.WorldToScreen(centre);
        float distance = Vector3.Distance(centre, cam.Transform.Position);
        if (p.Z <= cam.Near) return 0;
        float share = 2 * MathF.Atan(HeadHalfSize.Y / distance) * Rotations.RadToDeg / cam.FieldOfView;
        float reach = share * screen.Height / 2;
        bool seen = p.X > -reach && p.X < screen.Width + reach && p.Y > -reach && p.Y < screen.Height + reach;
        return seen ? share : 0;
    }

    [Fact]
    public void Leaving_a_station_the_view_never_closes_in_on_the_face()
    {
        var rig = Rig(540, 960, (0, 0, 0, 0));
        var kit = rig.Kit;
        var hand = rig.Salon.Hand;
        var player = rig.Level.Player;
        var machine = rig.Salon.Machines[0];
        kit.StartLevel();
        Assert.True(kit.Host.RunUntil(() => hand.InFace, 60 * 40));
        Assert.True(kit.Host.RunUntil(() => !hand.InFace, 60 * 20));
        float largest = 0;
        int worst = -1, afterHand = -1;
        // From the face's exit until the hand has run on for two seconds. Seen from the treatment
        // camera the head spans about a quarter of the view; a camera sweeping over it, nearly all.
        for (int f = 0; f < 60 * 12 && afterHand < 120; f++)
        {
            kit.Step();
            if (player.isPlayerHand) afterHand++;
            float share = FaceShareOfView(machine, kit.World.Screen);
            if (share > largest) { largest = share; worst = f; }
        }
        Assert.True(afterHand >= 120, "the hand did not come back");
        Assert.True(largest < 0.4f, $"the face spanned {largest:P0} of the view on the way out ({worst} frames after the face)");
    }
}
