/*
 * Runs the game's boot scene in a simulated engine and checks when it hands over to the scene
 * "start". On Android that depends on a StoreExpansionDownloader that the tests put in the static
 * ExpansionFiles.Downloader before GameEntry.Start, so that the first poll already meets it.
 * Frames are then run by hand, and the active scene, the two signs, the fetch count and the log
 * show which way the boot went. On the other platforms the scene changes within the first frame
 * and the downloader is left alone.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Platform;
using Yardling.Engine.Scenes;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>
/// Scenes and ExpansionFiles are static, so these tests share a collection, which xUnit runs one
/// test at a time.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class BootSceneTests
{
    [Fact]
    public void On_Android_with_the_main_expansion_file_present_the_first_poll_loads_the_start_scene_without_a_fetch()
    {
        using var game = new WorldGame(RuntimePlatform.Android);
        // An eighth of a second is exact in binary, so adding up frames brings no rounding into
        // the time checks.
        game.Harness.FrameSeconds = 0.125f;
        var downloader = UseDownloader(new StoreExpansionDownloader());
        // Needs the harness for its data folder, and must come before the start for the first poll
        // to find the file.
        DeliverMainFile(game.Harness);

        GameEntry.Start(game.Harness.Runtime);
        game.Harness.RunFrame();
        Assert.Equal(GameEntry.BootScene, Scenes.ActiveSceneName);
        Assert.True(Sign("LoadingSign").ActiveSelf);
        Assert.False(Sign("ReadySign").ActiveSelf);
        Assert.True(game.Harness.LogContains("+++++++ Start preloading"));

        game.Harness.RunUntil(() => Scenes.ActiveSceneName == "start", 1f, "the start scene loads");

        // At 0.125 s a frame this range spans 4 to 6 frames.
        Assert.InRange(game.Harness.GameTime, 0.5f, 0.75f);
        Assert.Equal(0, downloader.FetchCount);
        Assert.True(game.Harness.LogContains("downloading: url=file://" + Path.Combine(game.Harness.DataFolder, "obb", StoreExpansionDownloader.MainFileName)));
        Assert.NotNull(Root.Instance);
    }

    [Fact]
    public void On_Android_without_the_file_the_fetch_starts_at_once_and_the_start_scene_loads_at_the_first_poll_that_finds_it()
    {
        using var game = new WorldGame(RuntimePlatform.Android);
        game.Harness.FrameSeconds = 0.125f;
        var downloader = UseDownloader(new StoreExpansionDownloader { FetchSeconds = 2f });

        GameEntry.Start(game.Harness.Runtime);
        game.Harness.RunFrame();
        Assert.Equal(1, downloader.FetchCount);
        Assert.False(Sign("LoadingSign").ActiveSelf);
        Assert.True(Sign("ReadySign").ActiveSelf);

        game.Harness.RunUntil(() => Scenes.ActiveSceneName == "start", 5f, "the start scene loads");

        // The fetch itself takes 2 s, so the scene cannot come earlier; the other 0.75 s, six
        // frames, leaves room for the poll that finds the file and for the load.
        Assert.InRange(game.Harness.GameTime, 2f, 2.75f);
        // Several waiting messages show that the scene keeps looking for the file instead of
        // checking once.
        Assert.True(game.Harness.Log.Count(e => e.Message.StartsWith("waiting: expPath=", StringComparison.Ordinal)) >= 4);
        // A message that ends right after "mainPath=" was logged while no path to the file was
        // known.
        Assert.Contains(game.Harness.Log, e => e.Message.StartsWith("waiting: expPath=", StringComparison.Ordinal) && e.Message.EndsWith(", mainPath=", StringComparison.Ordinal));
        // Still one: the repeated polls did not start another fetch.
        Assert.Equal(1, downloader.FetchCount);
    }

    [Fact]
    public void On_Android_without_external_storage_the_boot_scene_warns_and_stays()
    {
        using var game = new WorldGame(RuntimePlatform.Android);
        var downloader = UseDownloader(new StoreExpansionDownloader { StorageAvailable = false });

        GameEntry.Start(game.Harness.Runtime);
        game.Harness.RunFor(5f);

        Assert.Equal(GameEntry.BootScene, Scenes.ActiveSceneName);
        Assert.True(game.Harness.LogContains("External storage is not available!", LogLevel.Warning));
        Assert.True(Sign("LoadingSign").ActiveSelf);
        Assert.Equal(0, downloader.FetchCount);
        // Without storage the polling does not even begin, so the scene stays for good and not
        // just for longer.
        Assert.DoesNotContain(game.Harness.Log, e => e.Message.StartsWith("waiting: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(RuntimePlatform.IOS)]
    [InlineData(RuntimePlatform.Desktop)]
    public void Elsewhere_the_start_scene_loads_at_once_and_no_sign_changes(RuntimePlatform platform)
    {
        using var harness = new EngineHarness(
            folder => new EngineOptions { PersistentDataPath = folder, Platform = platform },
            typeof(GooglePlayPreload).Assembly);
        // A start scene of one named object is enough here, since only the change of scene is
        // tested.
        Scenes.Registry.Register("start", () => """{ "objects": [ { "name": "the start" } ] }""");
        var downloader = UseDownloader(new StoreExpansionDownloader());
        GameEntry.Start(harness.Runtime);
        // Looked up before the frame that changes the scene; the kept reference still tells the
        // sign's state afterwards.
        var loading = Sign("LoadingSign");

        harness.RunFrame();

        Assert.Equal("start", Scenes.ActiveSceneName);
        Assert.True(loading.ActiveSelf);
        Assert.True(harness.LogContains("The expansion-file downloader is needed only on Android devices"));
        Assert.Equal(0, downloader.FetchCount);
        Assert.Equal(string.Empty, downloader.PublicKey);
    }

    /// <summary>
    /// Hands back the same instance, so that a test can read its FetchCount later.
    /// </summary>
    private static StoreExpansionDownloader UseDownloader(StoreExpansionDownloader downloader)
    {
        ExpansionFiles.Downloader = downloader;
        return downloader;
    }

    private static void DeliverMainFile(EngineHarness harness)
    {
        var folder = Path.Combine(harness.DataFolder, "obb");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, StoreExpansionDownloader.MainFileName), "data");
    }

    /// <summary>
    /// Inactive objects are included because a sign may be switched off, and Single throws if the
    /// name is missing or occurs twice.
    /// </summary>
    private static GameObject Sign(string name) =>
        GameObject.FindObjectsOfType<Yardling.Engine.Core.Transform>(includeInactive: true).Single(t => t.Name == name).GameObject;
}
