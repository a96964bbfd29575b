/*
 * Tests how values edited on the developer page are exported to an override file, loaded at the
 * next start and reverted. Start stands for a launch and returns a freshly loaded library with the
 * overrides applied, so comparing libraries from separate calls shows what reached the disk.
 * PageOver builds a page over one of those libraries, Edit changes a value through its form, and
 * the page then exports or reverts.
 */
using Glowline.Content.DevTools;
using Glowline.Engine;
using Glowline.Engine.Hosting;
using Glowline.Engine.UI;
using Glowline.Game.DevTools;
using Glowline.Game.Framework;

namespace Glowline.Game.Tests.DevTools;

/// <summary>EXPORT and REVERT on the developer page, over a private copy of the shipped data and an override file in a temporary folder.</summary>
public sealed class OverrideFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test, so each test gets its own folder. It is not created
    /// here, and Dispose therefore checks that it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glowline-overrides-" + Guid.NewGuid().ToString("N"));
    private string OverrideFile => Path.Combine(_dir, AssetLibrary.OverrideFileName);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A start of the game: the shipped data, then the override file over it.</summary>
    private AssetLibrary Start()
    {
        // The order matters: overrides must land on values already loaded. Before the first export
        // there is no override file, and the shipped values stand.
        var library = AssetLibrary.Load(AssetLibrary.DefaultDirectory);
        library.ApplyOverrides(OverrideFile);
        return library;
    }

    /// <summary>
    /// The page is assigned inside the scene's build callback, so it is only read after the host
    /// has stepped. Isolate starts a fresh error list, so a later check for errors covers only what
    /// followed the last call.
    /// </summary>
    private static (HeadlessHost Host, VariableManager Page) PageOver(AssetLibrary library, string folder = "idle")
    {
        GameTestKit.Isolate();
        VariableManager? page = null;
        var scenes = new SceneList().Add("Page", w =>
        {
            var ui = w.Create("UI");
            ui.AddComponent<Canvas>();
            page = DeveloperPageLayout.Build(ui, DeveloperPageLayout.AssetsOf(library, folder), library);
            page.Owner.SetActive(true);
        });
        var host = new HeadlessHost(scenes, frameSeconds: GameTestKit.Frame);
        host.Step(2);
        return (host, page!);
    }

    /// <summary>
    /// Rows count from 0. A variable's row 0 is its ID, so its value or first list entry is row 1;
    /// an audio event has no ID row, and its volume is row 0. Edit does not check that the save was
    /// accepted, so callers must.
    /// </summary>
    private static void Edit(HeadlessHost host, VariableManager page, string asset, int row, string text)
    {
        for (int i = 0; i < page.content.ChildCount; i++)
        {
            var data = page.content.GetChild(i).GetComponent<ButtonData>()!;
            if (data.currentObject.Name != asset) continue;
            data.DataSender();
            host.Step();
            page.setVaraible.inputFields[row].GetChild(0).GetComponent<InputField>()!.Text = text;
            page.setVaraible.SaveVariables();
            host.Step();
            return;
        }
        throw new InvalidOperationException($"'{asset}' is not listed.");
    }

    private static string Caption(VariableManager page, string asset)
    {
        for (int i = 0; i < page.content.ChildCount; i++)
        {
            var item = page.content.GetChild(i);
            if (item.GetComponent<ButtonData>()!.currentObject.Name == asset) return item.GetComponentInChildren<Label>()!.Text;
        }
        return "";
    }

    [Fact]
    public void An_exported_value_survives_a_restart_is_marked_and_can_be_reverted()
    {
        var first = Start();
        float shipped = first.Get<FloatVariable>("IdlePlayerSpeed").Value;
        var (host, page) = PageOver(first);
        Edit(host, page, "IdlePlayerSpeed", 1, "8");
        Edit(host, page, "IdleCollectSound", 0, "0.25");
        // Saved but not exported: gone at the next start.
        Assert.Equal(shipped, Start().Get<FloatVariable>("IdlePlayerSpeed").Value);

        page.ExportVariables();
        Assert.Equal("Exported 2 values; they load at every start.", page.messageText!.Text);
        Assert.Equal("IdlePlayerSpeed" + VariableManager.OverriddenMark, Caption(page, "IdlePlayerSpeed"));

        var second = Start();
        var speed = second.Get<FloatVariable>("IdlePlayerSpeed");
        Assert.Equal(8f, speed.Value);
        Assert.Equal(0.25f, second.Get<PitchAudioEvent>("IdleCollectSound").volume);
        // Overrides are tracked by field: only the edited Value is marked, not the ID saved from
        // the same form.
        Assert.True(second.IsOverridden(speed, "Value"));
        Assert.False(second.IsOverridden(speed, "Id"));
        (host, page) = PageOver(second);
        Assert.Equal("IdlePlayerSpeed" + VariableManager.OverriddenMark, Caption(page, "IdlePlayerSpeed"));
        Assert.Equal("IdleZoneFillSpeed", Caption(page, "IdleZoneFillSpeed"));
        page.setVaraible.Set(speed);
        Assert.Equal(SetVariables.OverriddenMark + "Value", page.setVaraible.inputFields[1].GetChild(1).GetComponent<Label>()!.Text);

        page.setVaraible.RevertVariable();
        Assert.Equal(shipped, speed.Value);
        Assert.Equal("Value", page.setVaraible.inputFields[1].GetChild(1).GetComponent<Label>()!.Text);
        // The revert already changed the asset in memory; another start shows that the file lost
        // this override too and kept the one for the sound.
        var third = Start();
        Assert.Equal(shipped, third.Get<FloatVariable>("IdlePlayerSpeed").Value);
        Assert.Equal(0.25f, third.Get<PitchAudioEvent>("IdleCollectSound").volume);
        Assert.Empty(GameTestKit.Errors());
    }

    [Fact]
    public void Exported_level_data_of_every_form_kind_survives_a_restart()
    {
        var first = Start();
        var (host, page) = PageOver(first);
        Edit(host, page, "IdleLevel2SiteNeeds", 3, "5");
        Edit(host, page, "IdleLevel1Title", 1, "Cabin");
        Edit(host, page, "IdleLevel3CarryCapacity", 1, "9");
        Edit(host, page, "IdleLevel4SiteRewards", 4, "125.5");
        (host, page) = PageOver(first, "runner_merge");
        // The track's rows: length, coinValue, then wallRows and wallLanes entry by entry.
        Edit(host, page, "RunnerMergeLevel1Track", 5, "LM");
        (host, page) = PageOver(first, "merge_gate");
        Edit(host, page, "MergeGateTopsUpShortSaves", 1, "0");
        // Four idle edits, one track edit and one flag make six. They were made on three pages
        // over the same library, so an export from the last page includes the edits of the earlier
        // ones.
        page.ExportVariables();
        Assert.Equal("Exported 6 values; they load at every start.", page.messageText!.Text);

        var second = Start();
        Assert.Equal(new[] { 6, 6, 5 }, second.Get<IntListVariable>("IdleLevel2SiteNeeds").Value);
        Assert.Equal("Cabin", second.Get<StringVariable>("IdleLevel1Title").Value);
        Assert.Equal(9, second.Get<IntVariable>("IdleLevel3CarryCapacity").Value);
        Assert.Equal(125.5f, second.Get<FloatListVariable>("IdleLevel4SiteRewards").Value[3]);
        // Row 5 is wallLanes entry 1: length and coinValue take rows 0 and 1, two wallRows take 2
        // and 3, and wallLanes starts at 4.
        Assert.Equal(new[] { "M", "LM" }, second.Get<Glowline.Game.RunnerMerge.RunnerMergeTrack>("RunnerMergeLevel1Track").wallLanes);
        Assert.False(second.Get<BoolVariable>("MergeGateTopsUpShortSaves").Value);
        Assert.Empty(GameTestKit.Errors());
    }

    [Fact]
    public void A_damaged_or_stale_override_file_keeps_the_shipped_values_it_cannot_use()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(OverrideFile, """
        {
          "IdlePlayerSpeed": { "Value": 61, "Id": 7 },
          "IdleZoneFillSpeed": { "Value": "fast" },
          "GoneAsset": { "Value": 1 },
          "IdleResourceCollectTime": { "Speed": 2 }
        }
        """);
        GameTestKit.Isolate();
        var library = Start();
        var speed = library.Get<FloatVariable>("IdlePlayerSpeed");
        // Out of its range: refused like on the form; the other field of the same asset is taken.
        Assert.Equal(6.5f, speed.Value);
        Assert.Equal(7, speed.Id);
        Assert.Equal(360f, library.Get<FloatVariable>("IdleZoneFillSpeed").Value);
        // One error for each entry that cannot be used: 61 is out of range, "fast" is no number,
        // GoneAsset is unknown, and Speed is no field of its asset.
        Assert.Equal(4, GameTestKit.Errors().Count);

        File.WriteAllText(OverrideFile, "{ not json");
        // Clears the four errors above, so the single one counted next comes from the unreadable
        // file, which is rejected as a whole.
        GameTestKit.Isolate();
        Assert.Equal(6.5f, Start().Get<FloatVariable>("IdlePlayerSpeed").Value);
        Assert.Single(GameTestKit.Errors());
    }
}
