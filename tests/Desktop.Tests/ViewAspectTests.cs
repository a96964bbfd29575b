using Glowline.Desktop.Rendering;

namespace Glowline.Desktop.Tests;

public class ViewAspectTests
{
    private static float HorizontalTan(float verticalFov, float aspect) => MathF.Tan(verticalFov * MathF.PI / 360f) * aspect;

    [Theory]
    [InlineData(9f / 16f)]  // the phone it was framed for
    [InlineData(16f / 9f)]  // landscape sees more at the sides
    [InlineData(0f)]        // a window not yet sized
    public void FramedOrWiderWindowsKeepTheCamerasField(float aspect) =>
        Assert.Equal(60f, ViewAspect.VerticalFieldOfView(60f, aspect));

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.2f)]
    public void NarrowerWindowsKeepTheFramedSideways(float aspect)
    {
        float fov = ViewAspect.VerticalFieldOfView(60f, aspect);
        Assert.True(fov > 60f && fov < 179f);
        Assert.Equal(HorizontalTan(60f, 9f / 16f), HorizontalTan(fov, aspect), 4);
    }
}
