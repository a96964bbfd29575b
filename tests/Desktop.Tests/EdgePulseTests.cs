using Glowline.Desktop.Hosting;
using Glowline.Engine;
using Glowline.Engine.Hosting;
using Glowline.Engine.Platform;

namespace Glowline.Desktop.Tests;

public class EdgePulseTests
{
    [Fact]
    public void HapticPatternsGlowAsStrongAndAsLongAsTheyAreThenFade()
    {
        var host = new HeadlessHost(new SceneList(), frameSeconds: 0.05f);
        var pulse = new EdgePulse(host.World.Clock);
        var haptics = new HapticsService { IosSupported = true, Output = pulse };
        host.Step();
        Assert.Equal(0, pulse.Alpha(host.World.Clock.RealNow));

        haptics.Play(HapticKind.Failure); // the strongest and longest pattern: 0.9 for 0.3 s
        float start = host.World.Clock.RealNow;
        Assert.Equal(0.9f, pulse.Alpha(start), 3);
        Assert.Equal(0.45f, pulse.Alpha(start + 0.15f), 3);
        Assert.Equal(0, pulse.Alpha(start + 0.3f));

        // A short tick still shows for a moment; a weak pulse over a strong one does not dim it.
        haptics.Play(HapticKind.Failure);
        haptics.Play(HapticKind.Selection);
        Assert.Equal(0.9f, pulse.Alpha(start), 3);
        Assert.True(pulse.Alpha(start + EdgePulse.MinSeconds * 0.9f) > 0);

        // A paused game (time scale 0) still fades: the glow runs on real time.
        host.World.Clock.TimeScale = 0;
        haptics.Vibrate(100);
        float at = host.World.Clock.RealNow;
        host.Step(4);
        Assert.True(host.World.Clock.RealNow > at);
        Assert.Equal(0, pulse.Alpha(host.World.Clock.RealNow));
    }
}
