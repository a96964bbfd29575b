/*
 * Checks that haptic requests are recorded in order, logged, refused when invalid and capped in
 * number. The tests read two outputs: the service's Requests buffer and, where a capture is open,
 * the log lines. The service comes either from a headless host's world, which reports no hardware,
 * or from direct construction, where a test can set the two support flags itself.
 */
using Glowline.Engine.Hosting;
using Glowline.Engine.Platform;

namespace Glowline.Engine.Tests.Platform;

[Collection("Serial")]
public class HapticsServiceTests
{
    [Fact]
    public void DesktopRecordsAndLogsEveryRequest_ButDeliversNone()
    {
        using var log = Log.StartCapture();
        var world = new HeadlessHost(new SceneList()).World;
        var haptics = world.Haptics;
        Assert.False(haptics.IosSupported);
        Assert.False(haptics.IsMobilePlatform);

        haptics.Play(HapticKind.SoftImpact);
        haptics.Vibrate(50);
        haptics.VibrateDefault();
        haptics.Vibrate(50);

        // The repeated 50 ms request appears twice, so equal requests are not merged, and the
        // final false in each entry shows that recording does not depend on delivery.
        Assert.Equal(new[]
        {
            new HapticRequest(HapticRequestType.Pattern, HapticKind.SoftImpact, 0, false),
            new HapticRequest(HapticRequestType.Vibrate, default, 50, false),
            new HapticRequest(HapticRequestType.DefaultVibration, default, 0, false),
            new HapticRequest(HapticRequestType.Vibrate, default, 50, false),
        }, haptics.Requests);
        Assert.Equal(new[] { "Haptics: SoftImpact", "Haptics: vibrate 50 ms", "Haptics: default vibration", "Haptics: vibrate 50 ms" }, log.Lines);
    }

    [Fact]
    public void AServiceThatHasTheHardware_MarksRequestsDelivered()
    {
        var phone = new HapticsService { IosSupported = true, IsMobilePlatform = true };
        phone.Play(HapticKind.Failure);
        phone.Vibrate(100);
        Assert.All(phone.Requests, r => Assert.True(r.Delivered));
    }

    [Fact]
    public void NonsenseRequestsAreRefusedWithAnError()
    {
        using var log = Log.StartCapture();
        var h = new HapticsService();
        h.Vibrate(0);
        h.Vibrate(-5);
        // A cast can yield an enum value outside the declared kinds. Like the zero and negative
        // durations, it must add one error line and no request.
        h.Play((HapticKind)42);
        Assert.Empty(h.Requests);
        Assert.Equal(3, log.Lines.Count(l => l.StartsWith("ERROR ")));
    }

    [Fact]
    public void RequestsStayBoundedOnALongRun()
    {
        using var log = Log.StartCapture();
        var h = new HapticsService();
        // With capacity C the durations run from 1 to C + 10, so the ten oldest drop out: index 0
        // holds 11, while Total still counts the dropped ones.
        for (int i = 0; i < h.Requests.Capacity + 10; i++) h.Vibrate(i + 1);
        Assert.Equal(h.Requests.Capacity, h.Requests.Count);
        Assert.Equal(11, h.Requests[0].Milliseconds);
        Assert.Equal(h.Requests.Capacity + 10, h.Requests.Last.Milliseconds);
        Assert.Equal(h.Requests.Capacity + 10, h.Requests.Total);
    }
}
