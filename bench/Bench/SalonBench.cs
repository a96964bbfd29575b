using Glowline.Content.Salon;
using Glowline.Content.Salon.Stations;
using Glowline.Engine;
using Glowline.Engine.Hosting;
using Glowline.Engine.Input;
using Glowline.Engine.Storage;
using Glowline.Game.Framework;

namespace Glowline.Bench;

/// <summary>
/// The salon's Level 1 script from a cold start (see <see cref="SalonColdStartBench"/>), then its treatment
/// stations: (a) the mask brush on a customer's face, painting, counting the coverage and paying by the
/// tick every frame, which must allocate nothing; (b) the razor shaving.
/// </summary>
internal static class SalonBench
{
    private static readonly string DataDirectory = Path.Combine(Path.GetTempPath(), "glowline-bench-" + Environment.ProcessId);

    private static (HeadlessHost Host, SalonRunnerContent Content) Station(string record, int toolLevel, bool fileStore = false)
    {
        World.LeaveCurrent(); // what is built next belongs to the next world, as in a fresh process
        DataPaths.Override(DataDirectory);
        var content = new SalonRunnerContent();
        if (fileStore && Directory.Exists(DataDirectory)) Directory.Delete(DataDirectory, recursive: true);
        // The file-backed store writes where the game's does, with its crash-safe saving, so credits cost what they cost a player.
        var store = fileStore ? Store.OpenFile(DataDirectory) : Store.InMemory();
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
        SalonColdStartBench.Run();
        foreach (bool fileStore in new[] { false, true })
        {
            HeadlessHost host = null!;
            SalonRunnerContent content = null!;
            int ticks = 0;
            var f = Program.Measure(() =>
            {
                (host, content) = Station("2,1,True,maskApplying113-21,0", 2, fileStore);
                ticks = 0;
                Glowline.Game.Salon.MachineController.OnMoneyGained += _ => ticks++;
                return () => host.Step();
            }, settle: 240, frames: 360);
            Console.WriteLine($"salon: mask brush painting the face, {(fileStore ? "file-backed" : "in-memory")} store: {f} " +
                $"(painted {content.Salon!.Machines[0].percentageValue:F0} %, {ticks} payout ticks, each a money piece and a credit; failures {host.World.FailureCount})");
        }

        // The same frames without payout ticks: painting and coverage counting alone.
        Glowline.Game.Salon.MachineController machine = null!;
        var held = Program.Measure(() =>
        {
            var (host, content) = Station("2,1,True,maskApplying113-21,0", 2);
            machine = content.Salon!.Machines[0];
            for (int i = 0; i < 240; i++) host.Step();
            machine.timeLeft = float.MaxValue;
            return () => host.Step();
        }, settle: 0, frames: 360);
        Console.WriteLine($"salon: the same, payout held back: {held} (painted {machine.percentageValue:F0} %)");

        SalonRunnerContent razor = null!;
        var shave = Program.Measure(() =>
        {
            var (h, c) = Station("0,1,False,,0", 0);
            razor = c;
            return () => h.Step();
        }, settle: 60, frames: 180);
        Console.WriteLine($"salon: razor through the beard (hair sequences and tweens start): {shave} " +
            $"(shaved {razor.Salon!.Machines[0].percentageValue:F0} %)");
    }
}
