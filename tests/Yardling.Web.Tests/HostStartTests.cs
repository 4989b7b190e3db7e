using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Yardling.Engine.Core;
using Yardling.Testing;
using Yardling.Web.Pages;
using Yardling.Web.Tests.Browser;
using Yardling.Web.Tests.Pages;

namespace Yardling.Web.Tests;

/// <summary>What the operator who starts the host is told when it cannot start, and what a refused page hears.</summary>
[Collection(TestCollections.EngineState)]
public sealed class HostStartTests : IDisposable
{
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "yardling-web-tests", Guid.NewGuid().ToString("N"));

    public HostStartTests() => GameState.Reset();

    public void Dispose() => Directory.SetCurrentDirectory(AppContext.BaseDirectory);

    [Fact]
    public async Task A_second_host_on_a_data_folder_in_use_is_refused_in_one_line_naming_the_folder()
    {
        var first = GameServer.Create(Arguments(0), NoGame);
        using var errors = new StringWriter();

        var exit = await GameServer.RunAsync(Arguments(0), NoGame, booted: null, errors);

        Assert.Equal(1, exit);
        var told = Assert.Single(Lines(errors));
        Assert.Contains(dataFolder, told, StringComparison.Ordinal);
        await first.DisposeAsync();
        await GameServer.Create(Arguments(0), NoGame).DisposeAsync();
    }

    [Fact]
    public async Task A_start_on_a_port_in_use_says_so_in_one_line_and_lets_the_folder_go()
    {
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            var port = ((IPEndPoint)taken.LocalEndpoint).Port;
            using var errors = new StringWriter();

            var exit = await GameServer.RunAsync(Arguments(port), NoGame, booted: null, errors);

            Assert.Equal(1, exit);
            var told = Assert.Single(Lines(errors));
            Assert.Contains($"http://127.0.0.1:{port}", told, StringComparison.Ordinal);
            Assert.Contains("in use", told, StringComparison.Ordinal);
            await GameServer.Create(Arguments(0), NoGame).DisposeAsync();
        }
        finally
        {
            taken.Stop();
        }
    }

    [Fact]
    public async Task A_refused_page_is_told_why_when_its_socket_closes_and_the_log_says_it()
    {
        await using var app = GameServer.Create(Arguments(0), NoGame);
        var log = new ListLoggerProvider();
        app.Services.GetRequiredService<ILoggerFactory>().AddProvider(log);
        await app.StartAsync();
        using var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", "http://evil.example");

        await socket.ConnectAsync(new Uri("ws" + app.Urls.First()["http".Length..] + GameServer.PlayPath), CancellationToken.None);
        var answer = await socket.ReceiveAsync(new byte[256], CancellationToken.None);

        Assert.Equal(WebSocketMessageType.Close, answer.MessageType);
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, socket.CloseStatus);
        Assert.Equal(PageOrigin.OtherSiteReason, socket.CloseStatusDescription);
        Assert.Contains(log.Lines, line => line.StartsWith("Warning: ", StringComparison.Ordinal) &&
            line.Contains("http://evil.example", StringComparison.Ordinal) &&
            line.EndsWith(PageOrigin.OtherSiteReason, StringComparison.Ordinal));
        await app.StopAsync();
    }

    private static void NoGame(Runtime runtime)
    {
    }

    private static string[] Lines(StringWriter writer) => writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    private string[] Arguments(int port) => [$"--urls=http://127.0.0.1:{port}", $"--{GameServer.DataFolderSetting}={dataFolder}"];
}
