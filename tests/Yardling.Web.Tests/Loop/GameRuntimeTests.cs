/*
 * Checks downloads by the engine as the host builds it, against a small web server on loopback
 * that serves a strings document and a scrambled ads list. Two tests create a runtime directly,
 * make it current and tick it by hand until the request is done. The third starts the whole host
 * with a settings file that points at the server, and follows the ads list until its values arrive
 * in the game. Runtime.Current is shared static state, so cleanup puts the harness's own runtime
 * back.
 */
using System.Net;
using System.Net.WebSockets;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using HttpRequest = Yardling.Engine.Net.HttpRequest;
using Microsoft.Extensions.Logging.Abstractions;
using Yardling.Engine.Core;
using Yardling.Game;
using Yardling.Game.Core.Store;
using Yardling.Game.Services;
using Yardling.Testing;
using Yardling.Web.Tests.Browser;
using Yardling.Web.Loop;

namespace Yardling.Web.Tests.Loop;

/// <summary>The engine as the real host makes it, downloading from a web server of the test's own on loopback.</summary>
[Collection(TestCollections.EngineState)]
public sealed class GameRuntimeTests : IAsyncLifetime, IDisposable
{
    /// <summary>
    /// Needs both slashes: it is appended to a server address that has none at its end, and the
    /// file name is appended to it.
    /// </summary>
    private const string AdsFolder = "/data-apps/";

    private static readonly byte[] Body = "<ArrayOfStringLocalized />"u8.ToArray();

    private readonly EngineHarness harness = new();
    private WebApplication? server;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port; the server's Urls hold the real one once it has
        // started.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        server = builder.Build();
        server.MapGet("/yardling/resources/strings.xml", () => Results.Bytes(Body, "application/xml"));
        var adsList = AdsList();
        server.MapGet(AdsFolder + BANNER.AdsFileName, () => Results.Text(adsList));
        await server.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await server!.StopAsync();
        await server.DisposeAsync();
    }

    public void Dispose()
    {
        // The tests put their own runtime here, so the harness gets its own back before it is
        // disposed.
        Runtime.Current = harness.Runtime;
        harness.Dispose();
    }

    /// <summary>An ads list of one entry, scrambled as the ads folder serves it.</summary>
    private static string AdsList() => XMLStoreClass.CodeString(
        "<?xml version=\"1.0\" encoding=\"utf-8\"?><RecordAds><ads><RecordAdsData><id_Android_app_id>downloaded-app</id_Android_app_id><id_Android_interstitial>downloaded-interstitial</id_Android_interstitial></RecordAdsData></ads></RecordAds>");

    /// <summary>Ticks the engine without moving its clock until the request is done; the network answers meanwhile.</summary>
    private static async Task<HttpRequest> Finished(Runtime runtime, HttpRequest request)
    {
        // Bounds the wait: a request that never finishes ends in a cancellation exception instead
        // of hanging the run.
        using var patience = new CancellationTokenSource(LoopHarness.Patience);
        while (!request.IsDone)
        {
            await Task.Yield();
            patience.Token.ThrowIfCancellationRequested();
            // A zero step lets the runtime work on the request while game time stands still.
            runtime.Tick(0f);
        }

        return request;
    }

    [Fact]
    public async Task The_hosts_engine_downloads_from_a_web_server()
    {
        var runtime = GameRuntime.Create(harness.DataFolder, NullLogger.Instance);
        Runtime.Current = runtime;

        var request = await Finished(runtime, runtime.Http.Get(server!.Urls.First() + "/yardling/resources/strings.xml"));

        Assert.False(request.IsError, request.Error);
        // Compared byte for byte, so any change to the content on its way through the engine would
        // fail here.
        Assert.Equal(Body, request.Bytes);
    }

    [Fact]
    public async Task The_real_host_downloads_the_ads_list_from_the_folder_its_settings_name()
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "yardling-web-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        // Written before the host starts on this folder, so the address is there when the settings
        // are read. It has to be built at run time because the server's port differs from run to
        // run.
        await File.WriteAllTextAsync(Path.Combine(dataFolder, "settings.json"), "{ \"ads_url\": \"" + server!.Urls.First() + AdsFolder + "\" }");

        await using var game = await RunningGame.StartAsync(GameEntry.Start, dataFolder: dataFolder);
        // The game plays only while a page is there.
        using var page = await game.ConnectPageAsync();
        // Keeps reading and discarding what the host sends, so that unread messages do not pile up
        // on the socket. The buffer of 65,536 bytes is overwritten by each receive, and a longer
        // message simply arrives in parts. The loop ends on a close message or when the abort
        // below makes the receive throw.
        _ = Task.Run(async () =>
        {
            var frame = new byte[1 << 16];
            while ((await page.ReceiveAsync(frame, CancellationToken.None)).MessageType != WebSocketMessageType.Close)
            {
            }
        });
        await game.UntilAsync(_ => BANNER.providers is not null, "the ad providers are made");
        // The page was only needed to keep the game playing; the questions below are answered
        // without it.
        page.Abort();

        Assert.True(await game.AskAsync(runtime => runtime.Logger.Entries.Any(e => e.Message == ". . . . . . BANNER data load complete: SUCCESS")));
        // This value occurs only in the served list, so finding it shows that the list was
        // downloaded, unscrambled and applied.
        Assert.Equal("downloaded-interstitial", await game.AskAsync(_ => BANNER.id_Android_interstitial));
    }

    [Fact]
    public async Task A_server_that_cannot_be_reached_is_an_error_that_does_not_name_it()
    {
        // Binding to port 0 and stopping again yields a port that was free a moment ago, so the
        // connection should be refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var runtime = GameRuntime.Create(harness.DataFolder, NullLogger.Instance);
        Runtime.Current = runtime;

        var request = await Finished(runtime, runtime.Http.Get($"http://127.0.0.1:{port}/yardling/resources/strings.xml"));

        Assert.True(request.IsError);
        // The exact match also rules out the address and port, which a raw socket error message
        // could carry.
        Assert.Equal("the server cannot be reached", request.Error);
    }
}
