/*
 * Checks how the host turns its urls setting into listening addresses, where a save lands once the
 * data folder is entered, and which scene the game starts with. The address tests read back the
 * result of GameServer.ListenAddresses from settings held in memory. The others work on the
 * harness's runtime, the static scene registry and the process's working directory, so Dispose
 * puts the directory back and then disposes the harness. xUnit makes a new instance, and with it a
 * new harness, for each case.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;
using Yardling.Engine.Scenes;
using Yardling.Game;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Testing;
using Yardling.Web.Loop;

namespace Yardling.Web.Tests;

[Collection(TestCollections.EngineState)]
public sealed class GameServerTests : IDisposable
{
    private readonly EngineHarness harness = new();

    public void Dispose()
    {
        // Entering the data folder moves the whole process there, so later tests would resolve
        // relative paths in this test's folder.
        Directory.SetCurrentDirectory(AppContext.BaseDirectory);
        harness.Dispose();
    }

    [Theory]
    [InlineData(null, new[] { GameServer.DefaultAddress })]
    [InlineData("http://0.0.0.0:5080", new[] { "http://0.0.0.0:5080" })]
    [InlineData("http://127.0.0.1:6000; http://[::1]:6000", new[] { "http://127.0.0.1:6000", "http://[::1]:6000" })]
    public void The_host_listens_on_the_loopback_port_5080_unless_told_otherwise(string? urls, string[] expected)
    {
        var settings = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["urls"] = urls }).Build();

        Assert.Equal(expected, GameServer.ListenAddresses(settings).Urls);
    }

    [Theory]
    [InlineData("http://127.0.0.1:6000;http://127.0.0.1:6000", new[] { "http://127.0.0.1:6000" })]
    [InlineData("http://[::ffff:127.0.0.1]:6000;http://127.0.0.1:6000", new[] { "http://127.0.0.1:6000" })]
    [InlineData("http://127.0.0.1:6000;http://0.0.0.0:6000;http://[::1]:6000", new[] { "http://0.0.0.0:6000", "http://[::1]:6000" })]
    [InlineData("http://127.0.0.1:6000;http://[::]:6000;http://0.0.0.0:6000", new[] { "http://[::]:6000" })]
    [InlineData("http://[::1]:6000;http://+:6000;http://[::]:6000", new[] { "http://*:6000" })]
    [InlineData("http://0.0.0.0:6000;http://127.0.0.1:6001", new[] { "http://0.0.0.0:6000", "http://127.0.0.1:6001" })]
    // Port 0 gives each socket a free port of its own, so none hears another's.
    [InlineData("http://0.0.0.0:0;http://127.0.0.1:0;http://127.0.0.1:0", new[] { "http://0.0.0.0:0", "http://127.0.0.1:0" })]
    public void Addresses_that_lead_to_one_socket_open_it_once(string urls, string[] sockets)
    {
        var settings = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["urls"] = urls }).Build();

        Assert.Equal(sockets, GameServer.ListenAddresses(settings).Urls);
    }

    [Fact]
    public void The_games_save_lands_in_the_data_folder_whichever_folder_the_host_was_started_from()
    {
        var folder = Path.Combine(harness.DataFolder, "player");

        var entered = DataFolder.Enter(folder);
        // Only a bare file name is passed, so the save reaches the folder through what Enter has
        // set up.
        XMLStoreClass.SaveToEncrypted(new RecordAccount(), "account.save");

        Assert.Equal(folder, entered);
        Assert.True(File.Exists(Path.Combine(folder, "account.save")));
        Assert.Equal(folder, GameRuntime.Create(folder, NullLogger.Instance).App.PersistentDataPath);
    }

    [Fact]
    public void The_game_starts_with_its_boot_scene_when_it_has_one()
    {
        Scenes.Registry.Register(GameEntry.BootScene, () => """{ "objects": [ { "name": "boot" } ] }""");

        GameEntry.Start(harness.Runtime);

        Assert.Equal(GameEntry.BootScene, Scenes.ActiveSceneName);
    }

    [Fact]
    public void Without_a_boot_scene_of_the_host_the_game_starts_its_own()
    {
        GameEntry.Start(harness.Runtime);

        Assert.Equal(GameEntry.BootScene, Scenes.ActiveSceneName);
        // The scene's name is the same in both boot tests; this object tells the game's own scene
        // from a registered one.
        Assert.NotNull(Engine.Core.GameObject.FindObjectOfType<Game.World.GooglePlayPreload>());
    }
}
