/*
 * Turns the level results of a bot run into three files: a Markdown table, a CSV and a PNG chart.
 * Write calls one builder for each, and all three read the same list in the order it was played.
 * The chart stacks three plots that share one horizontal slot per level; Frame draws each plot's
 * title, grid and scale, and Chart then paints the bars over it, so both must agree on the 20
 * pixel title strip and the plot height.
 */
using System.Text;

namespace Glowline.Balance;

/// <summary>Writes the bot's run as a Markdown table, a CSV and a chart of three panels.</summary>
internal static class BalanceReport
{
    private const uint Background = 0xFFFFFF, Ink = 0x2B2240, Grid = 0xE4E0EE;
    private const uint Money = 0xF5B82E, Rows = 0x6C5CE7, WallRows = 0xCFC8F5, Stage = 0x22B573, Unlock = 0xFF4F79;

    /// <summary>
    /// The folder must already exist, since nothing here creates it; files of the same names are
    /// overwritten.
    /// </summary>
    public static void Write(List<LevelResult> results, string dir)
    {
        File.WriteAllText(Path.Combine(dir, "balance.md"), Table(results));
        File.WriteAllText(Path.Combine(dir, "balance.csv"), Csv(results));
        Chart(results).Save(Path.Combine(dir, "balance.png"));
    }

    private static string Table(List<LevelResult> results)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Balance report");
        sb.AppendLine();
        sb.AppendLine("The autoplay bot from a fresh store, buying the cheapest upgrade it can afford before every level");
        sb.AppendLine("(`dotnet run -c Release --project tools/Balance`).");
        sb.AppendLine();
        sb.AppendLine("| level | scene | tool stage | wall rows reached | wall hits | earned | spent | saved after | bought | fire rate / range / power |");
        sb.AppendLine("| ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | :---: |");
        foreach (var r in results)
            sb.AppendLine($"| {r.Level} | {r.Scene} | {r.ToolStage} | {r.RowsReached} / {r.WallRows}{(r.Unlocked ? " + gift" : "")} | {r.WallHits:0} | " +
                $"{Earned(r):0} | {r.Spent:0} | {r.MoneyAfter:0} | {r.Bought} | {r.FireRateLevel} / {r.RangeLevel} / {r.PowerLevel} |");
        sb.AppendLine();
        sb.AppendLine("Levels to each tool unlock:");
        sb.AppendLine();
        // Level of the previous unlock, so each line gives the gap between unlocks: unlocks at
        // levels 3 and 8 print 3 and 5 levels. Still 0 after the loop means no tool was unlocked.
        int last = 0;
        foreach (var r in results)
            if (r.Unlocked)
            {
                sb.AppendLine($"- tool {r.ToolStage + 1} at level {r.Level} ({r.Level - last} levels)");
                last = r.Level;
            }
        if (last == 0) sb.AppendLine("- none");
        return sb.ToString();
    }

    private static string Csv(List<LevelResult> results)
    {
        // The header's column order has to match the row below. Nothing is quoted, which works
        // because the values are integers, booleans and floats rounded to whole numbers, so no
        // field holds a comma.
        var sb = new StringBuilder("level,scene,tool_stage,unlocked,rows_reached,wall_rows,wall_hits,money_before,spent,money_after,bought,fire_rate,range,power,finished\n");
        foreach (var r in results)
            sb.AppendLine($"{r.Level},{r.Scene},{r.ToolStage},{r.Unlocked},{r.RowsReached},{r.WallRows},{r.WallHits:0},{r.MoneyBefore:0},{r.Spent:0},{r.MoneyAfter:0},{r.Bought},{r.FireRateLevel},{r.RangeLevel},{r.PowerLevel},{r.Finished}");
        return sb.ToString();
    }

    /// <summary>Money the level itself brought in: what was saved after it, less what was left after buying.</summary>
    private static float Earned(LevelResult r) => r.MoneyAfter - (r.MoneyBefore - r.Spent);

    private static Picture Chart(List<LevelResult> results)
    {
        const int width = 900, panel = 190, top = 50, left = 70, right = 30;
        var p = new Picture(width, top + panel * 3 + 40, Background);
        TinyFont.Draw(p, left, 16, "SALON BALANCE: THE BOT FROM A FRESH STORE", Ink, 3);
        // At least 1, so an empty run still yields a chart with empty plots instead of a division
        // by zero. Ten levels give slots of 800 / 10 = 80 pixels.
        int n = Math.Max(1, results.Count);
        float slot = (width - left - right) / (float)n;

        // Starting at 1 keeps the divisions below defined when no level earned money or had wall
        // rows.
        float maxMoney = 1, maxRows = 1;
        foreach (var r in results)
        {
            maxMoney = Math.Max(maxMoney, Earned(r));
            maxRows = Math.Max(maxRows, r.WallRows);
        }
        int y0 = top;
        Frame(p, left, y0, width - left - right, panel - 40, "MONEY EARNED PER LEVEL", maxMoney);
        int y1 = y0 + panel;
        Frame(p, left, y1, width - left - right, panel - 40, "WALL ROWS REACHED (LIGHT: ROWS TO THE GIFT)", maxRows);
        int y2 = y1 + panel;
        Frame(p, left, y2, width - left - right, panel - 40, "TOOL STAGE (RED: A TOOL UNLOCKED)", 4);

        int h = panel - 40;
        for (int i = 0; i < results.Count; i++)
        {
            var r = results[i];
            // The bar fills the middle 60 percent of its slot: with 80 pixel slots it starts 16
            // pixels in and is 48 wide. The minimum of 2 keeps bars visible in long runs.
            int x = left + (int)(i * slot + slot * 0.2f);
            int w = Math.Max(2, (int)(slot * 0.6f));
            int money = (int)(h * Earned(r) / maxMoney);
            // Pixel rows count downwards, so a bar's top is the baseline, y0 + 20 + h, less its
            // height.
            p.Fill(x, y0 + 20 + h - money, w, money, Money);
            int wall = (int)(h * r.WallRows / maxRows);
            int reached = (int)(h * r.RowsReached / maxRows);
            // The wide light bar goes first; the half-width bar of rows reached is painted over it
            // and would be hidden in the other order.
            p.Fill(x, y1 + 20 + h - wall, w, wall, WallRows);
            p.Fill(x + w / 4, y1 + 20 + h - reached, w / 2, reached, Rows);
            int stage = (int)(h * r.ToolStage / 4f);
            // A 6 pixel marker centred on the stage's height rather than a bar, so stage 0 still
            // shows on the baseline.
            p.Fill(x, y2 + 20 + h - stage - 3, w, 6, Stage);
            if (r.Unlocked) p.Fill(x + w / 2 - 5, y2 + 20 + h - stage - 16, 10, 10, Unlock);
            TinyFont.Draw(p, x + w / 2 - 6, y2 + 20 + h + 8, r.Level.ToString(), Ink);
        }
        TinyFont.Draw(p, width / 2 - 20, y2 + 20 + h + 24, "LEVEL", Ink);
        return p;
    }

    private static void Frame(Picture p, int x, int y, int w, int h, string title, float max)
    {
        TinyFont.Draw(p, x, y, title, Ink);
        for (int k = 0; k <= 4; k++)
        {
            int gy = y + 20 + h - h * k / 4;
            p.Fill(x, gy, w, 1, Grid);
            // Right-aligns the label 8 pixels short of the axis, as a character takes 8 pixels at
            // the default scale. Labels drop fractions: with a maximum of 10 the first grid line
            // reads 2, not 2.5.
            TinyFont.Draw(p, x - 8 - 8 * ((int)(max * k / 4)).ToString().Length, gy - 5, ((int)(max * k / 4)).ToString(), Ink);
        }
        p.Fill(x, y + 20, 1, h, Ink);
        p.Fill(x, y + 20 + h, w, 1, Ink);
    }
}
