/*
 * Follows one outline through a single sequence and checks two separate states. Being listed
 * depends on Enabled and on the object and its parent being active, while IsShowing also needs a
 * width and a colour that is not fully transparent. Each step starts from the state the last one
 * left, so their order matters.
 */
using Glowline.Engine.Hosting;
using Glowline.Engine.Rendering;

namespace Glowline.Engine.Tests.Rendering;

public class OutlineTests
{
    [Fact]
    public void OutlineIsListedWhileOn_AndShowsOnlyWithWidthAndColour()
    {
        // Assigned by the scene callback, which has run by the time the host's constructor
        // returns.
        Outline outline = null!;
        SceneObject piece = null!;
        var host = new HeadlessHost(new SceneList().Add("S", w =>
        {
            piece = w.Create("Piece");
            outline = piece.CreateChild("Body").AddComponent<Outline>();
        }));
        var scene = host.World.Rendering;
        bool Listed() { for (int i = 0; i < scene.OutlineCount; i++) if (scene.GetOutline(i) == outline) return true; return false; }
        Assert.True(Listed());
        Assert.False(outline.IsShowing); // width 0 is off

        outline.Width = 7;
        outline.Color = Color.Red;
        Assert.True(outline.IsShowing);

        outline.Color = Color.Red.WithAlpha(0);
        Assert.False(outline.IsShowing);
        outline.Color = Color.Green;

        // The outline sits on a child, so this shows that deactivating the parent unlists it too.
        piece.SetActive(false);
        Assert.False(Listed());
        Assert.False(outline.IsShowing);
        piece.SetActive(true);
        outline.Enabled = false;
        Assert.False(Listed());
        outline.Enabled = true;
        Assert.True(outline.IsShowing);

        host.World.Destroy(piece);
        host.Step();
        Assert.Equal(0, scene.OutlineCount);
    }
}
