using Glowline.Desktop.Hosting;

namespace Glowline.Desktop.Tests;

public class FramePacerTests
{
    // 60 frames a second on a clock of 6000 ticks a second: a period is 100 ticks.
    private const long Frequency = 6000;

    [Fact]
    public void QuickFramesWaitForTheirSlotAndALateOneIsMadeUpByTheNext()
    {
        var pacer = new FramePacer { TargetRate = 60 };
        Assert.Equal(100, pacer.TicksToWait(0, Frequency));    // first frame: a fresh schedule
        Assert.Equal(70, pacer.TicksToWait(130, Frequency));   // done 30 ticks into its slot
        Assert.Equal(0, pacer.TicksToWait(320, Frequency));    // 20 late: no wait...
        Assert.Equal(80, pacer.TicksToWait(320, Frequency));   // ...and the next slot keeps the schedule
    }

    [Fact]
    public void AFrameAWholePeriodLateStartsAgainWithoutWaiting()
    {
        var pacer = new FramePacer { TargetRate = 60 };
        pacer.TicksToWait(0, Frequency);
        Assert.Equal(0, pacer.TicksToWait(1000, Frequency));   // a hitch of ten frames
        Assert.Equal(100, pacer.TicksToWait(1000, Frequency)); // then one period from the hitch's end
    }

    [Fact]
    public void UncappedNeverWaits()
    {
        var pacer = new FramePacer { TargetRate = 0 };
        Assert.Equal(0, pacer.TicksToWait(5, Frequency));
    }
}
