using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using HttpRequest = Yardling.Engine.Net.HttpRequest;
using Microsoft.Extensions.Logging.Abstractions;
using Yardling.Engine.Core;
using Yardling.Testing;
using Yardling.Web.Loop;

namespace Yardling.Web.Tests.Loop;

/// <summary>The engine as the real host makes it, downloading from a web server of the test's own on loopback.</summary>
[Collection(TestCollections.EngineState)]
public sealed class GameRuntimeTests : IAsyncLifetime, IDisposable
{
    private static readonly byte[] Body = "<ArrayOfStringLocalized />"u8.ToArray();

    private readonly EngineHarness harness = new();
    private WebApplication? server;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        server = builder.Build();
        server.MapGet("/yardling/resources/strings.xml", () => Results.Bytes(Body, "application/xml"));
        await server.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await server!.StopAsync();
        await server.DisposeAsync();
    }

    public void Dispose()
    {
        Runtime.Current = harness.Runtime;
        harness.Dispose();
    }

    /// <summary>Ticks the engine without moving its clock until the request is done; the network answers meanwhile.</summary>
    private static async Task<HttpRequest> Finished(Runtime runtime, HttpRequest request)
    {
        using var patience = new CancellationTokenSource(LoopHarness.Patience);
        while (!request.IsDone)
        {
            await Task.Yield();
            patience.Token.ThrowIfCancellationRequested();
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
        Assert.Equal(Body, request.Bytes);
    }

    [Fact]
    public async Task A_server_that_cannot_be_reached_is_an_error_that_does_not_name_it()
    {
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var runtime = GameRuntime.Create(harness.DataFolder, NullLogger.Instance);
        Runtime.Current = runtime;

        var request = await Finished(runtime, runtime.Http.Get($"http://127.0.0.1:{port}/yardling/resources/strings.xml"));

        Assert.True(request.IsError);
        Assert.Equal("the server cannot be reached", request.Error);
    }
}
