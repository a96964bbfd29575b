using Glowline.Content.Salon;
using Glowline.Content.Salon.Stations;
using Glowline.Engine;
using Glowline.Engine.Hosting;
using Glowline.Engine.Input;
using Glowline.Engine.Storage;
using Glowline.Game.Framework;

namespace Glowline.Bench;

/// <summary>
/// The salon's treatment stations: (a) the mask brush on a customer's face, painting, counting the
/// coverage and paying by the tick every frame, which must allocate nothing; (b) the razor shaving.
/// </summary>
internal static class SalonBench
{
    private static (HeadlessHost Host, SalonRunnerContent Content) Station(string record, int toolLevel)
    {
        StaticState.Include(typeof(SalonScenes).Assembly);
        StaticState.ResetAll();
        DataPaths.Override(Path.Combine(Path.GetTempPath(), "glowline-bench-" + Environment.ProcessId));
        var content = new SalonRunnerContent();
        var store = Store.InMemory();
        store.SetFloat(Data.Version, 1);
        store.SetInt(Data.ToolLevel, toolLevel);
        store.SetString("SalonMachine1", record);
        var host = new HeadlessHost(SalonScenes.Build(content), w =>
        {
            w.Store = store;
            w.Pointer.Source = PointerScript.Parse("3 tap 0.5 0.6");
        }, firstScene: "Level 1", strict: false);
        host.RunUntil(() => content.Salon!.Hand.InFace, 60 * 30);
        return (host, content);
    }

    public static void Run()
    {
        var (host, content) = Station("2,1,True,maskApplying113-21,0", 2);
        var machine = content.Salon!.Machines[0];
        int ticks = 0;
        Glowline.Game.Salon.MachineController.OnMoneyGained += _ => ticks++;
        var (us, bytes) = Program.Measure(() => host.Step(), warmup: 240, frames: 360);
        Console.WriteLine($"salon: mask brush painting the face: {us:F1} us/frame, {bytes:F1} bytes/frame " +
            $"(painted {machine.percentageValue:F0} %, {ticks} payout ticks, each a money piece and a credit; failures {host.World.FailureCount})");

        // The same frames without payout ticks: painting and coverage counting alone.
        (host, content) = Station("2,1,True,maskApplying113-21,0", 2);
        machine = content.Salon!.Machines[0];
        for (int i = 0; i < 240; i++) host.Step();
        machine.timeLeft = float.MaxValue;
        var (pus, pbytes) = Program.Measure(() => host.Step(), warmup: 0, frames: 360);
        Console.WriteLine($"salon: the same, payout held back: {pus:F1} us/frame, {pbytes:F1} bytes/frame (painted {machine.percentageValue:F0} %)");

        var (h, c) = Station("0,1,False,,0", 0);
        var (u, b) = Program.Measure(() => h.Step(), warmup: 60, frames: 180);
        Console.WriteLine($"salon: razor through the beard (hair sequences and tweens start): {u:F1} us/frame, {b:F1} bytes/frame " +
            $"(shaved {c.Salon!.Machines[0].percentageValue:F0} %)");
    }
}
