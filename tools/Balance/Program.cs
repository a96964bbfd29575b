using System.Globalization;
using Glowline.Balance;

// The balance report: the bot plays the salon from a fresh store and the figures go to a folder.
//   dotnet run -c Release --project tools/Balance [-- --levels N] [--out DIR]
int levels = 10;
string outDir = "docs/balance";
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--levels" && i + 1 < args.Length) levels = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
    else
    {
        Console.Error.WriteLine("usage: Balance [--levels N] [--out DIR]");
        return 2;
    }
}
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
// Painted faces are saved as the game plays; they stay out of the player's data directory.
Glowline.Engine.Storage.DataPaths.Override(Path.Combine(Path.GetTempPath(), "glowline-balance-" + Environment.ProcessId));
var results = BalanceRun.Play(levels, Console.WriteLine);
Directory.CreateDirectory(outDir);
BalanceReport.Write(results, outDir);
Console.WriteLine($"balance: {results.Count} levels, table and chart in {outDir}");
return 0;
