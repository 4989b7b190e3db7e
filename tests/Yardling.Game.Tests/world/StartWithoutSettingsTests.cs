using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Platform;
using Yardling.Game.Core;
using Yardling.Game.Services;
using Yardling.Game.Story;
using Yardling.Game.UI;
using Yardling.Testing;
using Xunit.Abstractions;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The game started as a new player starts it through the browser's host, with no settings at
/// all: on a desktop, whose files go to the working folder, which the host makes the data folder.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class StartWithoutSettingsTests : IDisposable
{
    /// <summary>The one error line of a new game's first arrival: the avatar has no stored place yet.</summary>
    private const string FirstArrival = "hasPlace is null";

    private readonly ITestOutputHelper output;
    private readonly WorldGame game = new(RuntimePlatform.Desktop, recordAnalytics: false);
    private readonly string workingFolder = Environment.CurrentDirectory;

    public StartWithoutSettingsTests(ITestOutputHelper output)
    {
        this.output = output;
        Environment.CurrentDirectory = Harness.DataFolder;
    }

    public void Dispose()
    {
        // The game saves as it quits, into the working folder.
        game.Dispose();
        Environment.CurrentDirectory = workingFolder;
    }

    private EngineHarness Harness => game.Harness;

    [Fact]
    public void A_start_and_a_played_minute_log_no_error_and_no_warning_but_the_first_arrivals_own()
    {
        File.Delete(Path.Combine(Harness.DataFolder, GameSettings.FileName));

        game.StartInYard();
        var start = Serious(Harness.Log);
        var before = Harness.Log.Count;
        PlayAMinute();
        var minute = Serious(Harness.Log.Skip(before));

        output.WriteLine($"start: {start.Count(e => e.Level == LogLevel.Error)} error and {start.Count(e => e.Level == LogLevel.Warning)} warning lines");
        foreach (var line in start.Concat(minute))
        {
            output.WriteLine(line.Level + ": " + line.Message);
        }

        output.WriteLine($"played minute: {minute.Count(e => e.Level == LogLevel.Error)} error and {minute.Count(e => e.Level == LogLevel.Warning)} warning lines");
        Assert.All(start, e => Assert.Equal((LogLevel.Error, FirstArrival), (e.Level, e.Message)));
        Assert.True(start.Count <= 1, "the first arrival's line comes once");
        Assert.Empty(minute.Select(e => e.Level + " " + e.Message));
        Assert.Contains(Harness.Log, e => e.Message == "RecordLocalization: no web host is set, so the strings are not downloaded");
    }

    private static List<LogEntry> Serious(IEnumerable<LogEntry> log) => [.. log.Where(e => e.Level is LogLevel.Error or LogLevel.Warning)];

    /// <summary>A minute of a new player: a talk with the yard keeper, a look into the bank, the pause menu's mail button, and the yard's life meanwhile.</summary>
    private void PlayAMinute()
    {
        var startedAt = Harness.GameTime;
        var keeper = GameObject.FindObjectsOfType<Action>(includeInactive: true).Single(a => a.action_id == "action-dvornik");
        Harness.RunUntil(() => keeper.GameObject.ActiveInHierarchy, 5f, "the yard keeper is in the yard");
        keeper.OnTap();
        Harness.RunUntil(() => MenuDialog.Instance!.itemsAnswers.Count > 0, 20f, "the yard keeper speaks");
        MenuDialog.Instance!.itemsAnswers[0].OnTap();
        Harness.RunFor(3f);

        MenuBank.Instance!.SwitchOn();
        Harness.RunFor(5f);
        MenuBank.Instance.SwitchOff();
        Harness.RunFor(2f);

        WorldGame.Root.PauseButton();
        Harness.RunUntil(() => MenuPause.Instance!.isOn && !MenuPause.Instance.isBusy, 2f, "the pause menu is open");
        MenuPause.Instance!.MailUs();
        Harness.RunUntil(() => MenuError.Instance!.isOn, 2f, "the mail is said not to be set up");
        MenuError.Instance!.OnOk();

        Harness.RunFor(60f - (Harness.GameTime - startedAt));
    }
}
