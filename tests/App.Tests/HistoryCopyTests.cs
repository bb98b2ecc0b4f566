/*
 * Eight simulated hands are written to a history folder, then a second table with autoplay off
 * opens over the same folder and one hand is copied through its history viewer. The clipboard text
 * is saved as a script and run by the replay command, whose last output line must give the stacks
 * in the viewer's record. The order matters: the viewer can only show what the first simulation
 * has already written.
 */
using System.Text.Json;
using AppCore.App;
using AppCore.Platform.Device;
using AppCore.Platform.Logging;
using AppCore.Table.Headless;
using AppCore.Table.History;

namespace App.Tests;

/// <summary>A hand played at the real table, copied from the history viewer and given to the replay command.</summary>
public sealed class HistoryCopyTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_replay_command_plays_a_copied_hand_to_the_stacks_it_ended_with()
    {
        var history = Path.Combine(_folder.Path, "history");
        using (var played = new TableSimulation(new TableSimulationOptions { Hands = 8, Seed = 9, History = new HandHistory(history, null, Log.Null) }))
            Assert.Equal(0, played.Run().Errors);

        using var table = new TableSimulation(new TableSimulationOptions { Autoplay = false, Seed = 9, History = new HandHistory(history, null, Log.Null) });
        var context = table.Open();
        Assert.True(table.Stage.Input.Click(context.Controls.historyButton));
        table.Wait(0.5);
        var viewer = table.Stage.FindFirst<HandHistoryPopup>()!;
        // The random player sits some hands out now and then, and those are not written.
        var written = Directory.GetFiles(history).SelectMany(File.ReadAllLines).Count(l => l.Length > 0);
        // At least three hands must be there because the test uses entry 2, the third; no more
        // than the eight asked for can be.
        Assert.InRange(written, 3, 8);
        Assert.Equal(written, viewer.Entries.Count);
        var shown = viewer.Entries[2].Record;
        // Row 2 and entry 2 must be the same hand, or the copied script would be compared with
        // another hand's stacks.
        Assert.True(table.Stage.Input.Click(viewer.Rows[2]));
        Assert.True(table.Stage.Input.Click(viewer.CopyButton));
        var script = Path.Combine(_folder.Path, "copied.json");
        File.WriteAllText(script, ((HeadlessDevice)table.Stage.Device).ClipboardText);

        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, ReplayCommand.Run([script, "--json"], output, errors));
        // The JSON is the last line that is not empty, so whatever the replay prints before it is
        // passed over.
        var last = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)[^1];
        var stacks = JsonDocument.Parse(last).RootElement.GetProperty("stacks").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt64());
        Assert.Equal(shown.Outcome.Stacks, stacks);
        Assert.Empty(JsonDocument.Parse(last).RootElement.GetProperty("ignored").EnumerateArray());
    }
}
