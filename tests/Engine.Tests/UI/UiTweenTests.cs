/*
 * Checks that fill, fade and colour tweens advance with the world's frames and stop when their
 * widget is destroyed.
 */
using Glowline.Engine.Tweens;
using Glowline.Engine.UI;

namespace Glowline.Engine.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void FillFadeAndColourTweensReachTheirTargetsAndDieWithTheirWidget()
    {
        var ui = new UiScene();
        var bar = ui.Panel("Bar", UiRect.Centered(new(400, 40))).GetComponent<Image>()!;
        bar.FillKind = FillKind.Horizontal;
        bar.FillAmount = 0;
        var label = ui.Add("Text", UiRect.Stretch(), bar.Owner).Owner.AddComponent<Label>();

        bar.TweenFill(0.75f, 0.5f).SetEase(Ease.Linear);
        label.TweenFade(0, 0.5f);
        var recolour = bar.TweenColor(Color.Red, 1f);
        // 15 frames are half of the 0.5 s, so a linear fill is at half of 0.75.
        for (int i = 0; i < 15; i++) ui.Frame();
        Assert.Equal(0.375f, bar.FillAmount, 3);
        for (int i = 0; i < 16; i++) ui.Frame();
        Assert.Equal(0.75f, bar.FillAmount);
        Assert.Equal(Color.White.WithAlpha(0), label.Color);

        Assert.True(recolour.IsActive);
        // Only 31 of the colour tween's 60 frames have run, so the tween is still active when its
        // target goes.
        ui.World.Destroy(bar.Owner);
        ui.Frame();
        Assert.False(recolour.IsActive);
    }
}
