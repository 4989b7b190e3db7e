using Yardling.Engine.Scenes;
using Yardling.Game;
using Yardling.Testing;
using Yardling.Web.Tests.Browser;

namespace Yardling.Web.Tests.Loop;

/// <summary>A data folder where a hostile program has left a pipe at a name the game reads at its start: the host boots as without the file.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PipeInTheDataFolderTests
{
    /// <summary>How long a boot may take on a busy machine before the test takes it to be stuck.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    [Theory]
    [InlineData("account.save.untold", "Account: account.save.untold is not read (it is a pipe, not a plain file)")]
    [InlineData("account.save", "Account.Load: account.save is a pipe, not a save; a new account is started")]
    [InlineData("mobi.velmora.yardling.localizations.xml", "mobi.velmora.yardling.localizations.xml is not a readable List`1: it is a pipe, not a plain file")]
    [InlineData("mobi.velmora.yardling.localizations.xml.build", null)]
    [InlineData("settings.json", "GameSettings: settings.json cannot be read (IOException); its settings are not used")]
    [InlineData("mobi.velmora.yardling.ads", "mobi.velmora.yardling.ads is not a readable RecordAds: it is a pipe, not a plain file")]
    public async Task A_pipe_at_a_name_the_game_reads_at_its_start_does_not_hold_up_the_boot(string name, string? warning)
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "yardling-web-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        var pipe = Path.Combine(dataFolder, name);
        SilentPipe.Make(pipe);

        await using var game = await RunningGame.StartAsync(GameEntry.Start, dataFolder: dataFolder, booted: GameEntry.HasBooted);
        await SilentPipe.WaitAsync(pipe, UntilBooted(game), Patience, "the boot");

        Assert.Equal("location-1", await game.AskAsync(_ => Scenes.ActiveSceneName));
        if (warning is not null)
        {
            Assert.True(await game.AskAsync(runtime => runtime.Logger.Entries.Any(e => e.Message.EndsWith(warning, StringComparison.Ordinal))), warning);
        }
    }

    private static async Task<bool> UntilBooted(RunningGame game)
    {
        await game.UntilAsync(_ => !game.Loop.IsBooting, "the game has booted");
        return true;
    }
}
