using System.Net.WebSockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Yardling.Testing;
using Yardling.Web.Loop;
using Yardling.Web.Pages;
using Yardling.Web.Tests.Browser;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Pages;

/// <summary>What the host's log says of the sockets a web page of another site opens to the game's port, one or hundreds.</summary>
[Collection(TestCollections.EngineState)]
public sealed class RefusalLogTests
{
    private const string Site = "http://evil.example";

    [Fact]
    public async Task Hundreds_of_refused_sockets_cost_the_log_a_line_at_once_and_one_with_their_count()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        var log = new ListLoggerProvider();
        game.Services.GetRequiredService<ILoggerFactory>().AddProvider(log);
        await game.HoldFramesAsync();

        for (var i = 0; i < 300; i++)
        {
            await RefusedAsync(game);
        }

        var first = Assert.Single(Refusals(log));
        Assert.Equal($"Warning: A page's connection was refused (from 127.0.0.1, host 127.0.0.1:{game.Port}, site {Site}): {PageOrigin.OtherSiteReason}", first);

        await game.StepAsync(FramesOf(RefusalLog.SumSeconds) + 2);
        Assert.Equal($"Warning: 299 more connections from 127.0.0.1 were refused in 5 s: {PageOrigin.OtherSiteReason}", Refusals(log)[^1]);

        // A whole time without a refusal: the next is told at once again, in full.
        await game.StepAsync(FramesOf(RefusalLog.SumSeconds) + 2);
        await RefusedAsync(game);
        Assert.Equal([first, Refusals(log)[1], first], Refusals(log));
    }

    private static int FramesOf(double seconds) => (int)Math.Ceiling(seconds * GameLoop.FramesPerSecond);

    private static List<string> Refusals(ListLoggerProvider log) => [.. log.Lines.Where(line => line.Contains("refused", StringComparison.Ordinal))];

    /// <summary>Opens a socket as a page of another site would, and takes its closing.</summary>
    private static async Task RefusedAsync(RunningGame game)
    {
        using var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", Site);
        await socket.ConnectAsync(new Uri("ws" + game.Address["http".Length..] + GameServer.PlayPath), CancellationToken.None);
        var answer = await socket.ReceiveAsync(new byte[256], CancellationToken.None);
        Assert.Equal((WebSocketMessageType.Close, PageOrigin.OtherSiteReason), (answer.MessageType, socket.CloseStatusDescription));
    }
}
