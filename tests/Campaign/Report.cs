/*
 * Holds the result of each test and prints them all as one table. Worker threads may report to the
 * same Row at once, so Pass, Fail and Note change it under its lock. Print reads without that lock
 * and belongs after the workers have finished.
 */
using System.Globalization;

namespace Glowline.Campaign;

/// <summary>One row of the campaign's table: how often a test ran, how often it failed, and how to see a failure again.</summary>
internal sealed class Row(string test)
{
    private readonly object _gate = new();

    public string Test { get; } = test;
    public int Runs { get; private set; }
    public int Failures { get; private set; }
    public string Repro { get; private set; } = "";
    public List<string> Notes { get; } = new();

    public void Pass()
    {
        lock (_gate) Runs++;
    }

    public void Fail(string repro)
    {
        lock (_gate)
        {
            Runs++;
            Failures++;
            // Only the first failure's repro is kept; later ones just raise the counts, so the
            // table shows one way to reproduce per test.
            if (Repro.Length == 0) Repro = repro;
        }
    }

    public void Note(string text)
    {
        lock (_gate) Notes.Add(text);
    }

    public static void Print(IReadOnlyList<Row> rows)
    {
        // The first column is at least 6 wide and grows to the longest test name, which keeps the
        // later columns aligned.
        int w = 6;
        foreach (var r in rows) w = Math.Max(w, r.Test.Length);
        Console.WriteLine();
        Console.WriteLine($"{"test".PadRight(w)}  {"runs",7}  {"failures",8}  repro");
        Console.WriteLine(new string('-', w + 30));
        foreach (var r in rows)
        {
            Console.WriteLine($"{r.Test.PadRight(w)}  {r.Runs.ToString(CultureInfo.InvariantCulture),7}  {r.Failures.ToString(CultureInfo.InvariantCulture),8}  {(r.Repro.Length == 0 ? "-" : r.Repro)}");
            foreach (var n in r.Notes) Console.WriteLine($"{"".PadRight(w)}  {"",7}  {"",8}  {n}");
        }
    }
}
