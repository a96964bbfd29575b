using System.Diagnostics.Tracing;

namespace Glowline.WindowBench;

/// <summary>
/// Names the type of object the runtime was making whenever about 100 KB more had been allocated
/// (its allocation tick), with the frame it fell in: a large allocation is usually the one caught.
/// </summary>
internal sealed class AllocationTicks : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private const int AllocationTickId = 10;

    public static volatile int Frame;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != AllocationTickId || e.Payload == null || e.PayloadNames == null) return;
        int type = e.PayloadNames.IndexOf("TypeName"), size = e.PayloadNames.IndexOf("ObjectSize");
        Console.WriteLine($"  tick: frame {Frame}, thread {e.OSThreadId}, {(type >= 0 ? e.Payload[type] : "?")} ({(size >= 0 ? e.Payload[size] : "?")} B)");
    }
}
