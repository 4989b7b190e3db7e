using Yardling.Engine.Scenes;
using Yardling.Game;
using Yardling.Testing;
using Yardling.Web.Tests.Browser;

namespace Yardling.Web.Tests.Loop;

/// <summary>A data folder where a hostile program has left a pipe at a name the game reads at its start.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PipeInTheDataFolderTests
{
    /// <summary>How long a boot may take on a busy machine before the test takes it to be stuck.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    [Fact]
    public async Task A_pipe_at_the_kept_saves_note_does_not_hold_up_the_boot()
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "yardling-web-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        var note = Path.Combine(dataFolder, "account.save.untold");
        SilentPipe.Make(note);

        await using var game = await RunningGame.StartAsync(GameEntry.Start, dataFolder: dataFolder, booted: GameEntry.HasBooted);
        await SilentPipe.WaitAsync(note, UntilBooted(game), Patience, "the boot");

        Assert.Equal("location-1", await game.AskAsync(_ => Scenes.ActiveSceneName));
        Assert.True(await game.AskAsync(runtime => runtime.Logger.Entries.Any(e => e.Message.StartsWith("Account: account.save.untold is not read (", StringComparison.Ordinal))));
    }

    private static async Task<bool> UntilBooted(RunningGame game)
    {
        await game.UntilAsync(_ => !game.Loop.IsBooting, "the game has booted");
        return true;
    }
}
