namespace Glowline.Bench;

/// <summary>A runner level with the hand shooting at the end wall.</summary>
internal static class RunnerBench
{
    public static void Run()
    {
        Console.WriteLine("runner: waiting for the runner levels");
    }
}
