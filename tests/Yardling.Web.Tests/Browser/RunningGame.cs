using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Yardling.Engine.Core;
using Yardling.Web.Loop;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The real host on a loopback port of its own, with a fresh data folder and fresh static state,
/// running a game in real time on its loop thread. Questions go to the game through the loop.
/// </summary>
internal sealed class RunningGame : IAsyncDisposable
{
    /// <summary>How many frames a question may wait for its condition (ten seconds at 60 a second).</summary>
    private const int PatienceFrames = 600;

    private static readonly string StartFolder = AppContext.BaseDirectory;

    private readonly WebApplication app;
    private bool stopped;

    private RunningGame(WebApplication app, string dataFolder)
    {
        this.app = app;
        DataFolder = dataFolder;
        Loop = app.Services.GetRequiredService<GameLoop>();
        Address = app.Urls.First();
    }

    public GameLoop Loop { get; }

    public string DataFolder { get; }

    public string Address { get; }

    public int Port => new Uri(Address).Port;

    /// <param name="booted">When given, the game boots before any page is there, as the real host's does, until this holds.</param>
    public static async Task<RunningGame> StartAsync(Action<Runtime> startGame, int port = 0, string? dataFolder = null, Func<Runtime, bool>? booted = null)
    {
        GameState.Reset();
        dataFolder ??= Path.Combine(Path.GetTempPath(), "yardling-web-tests", Guid.NewGuid().ToString("N"));
        var app = GameServer.Create([$"--urls=http://127.0.0.1:{port}", $"--{GameServer.DataFolderSetting}={dataFolder}"], startGame, booted: booted);
        await app.StartAsync();
        return new RunningGame(app, dataFolder);
    }

    public Task<T> AskAsync<T>(Func<Runtime, T> question) => Loop.InvokeAsync(question);

    /// <summary>
    /// Holds the game loop between two frames, as a busy machine may, until the hold is disposed:
    /// gives what the question read then and the number of the last frame the pages were sent.
    /// </summary>
    public async Task<(T Seen, int Frame, IDisposable Hold)> HoldAsync<T>(Func<Runtime, T> question)
    {
        var held = new TaskCompletionSource<(T, int)>();
        var release = new SemaphoreSlim(0);
        Loop.Post(runtime =>
        {
            held.SetResult((question(runtime), runtime.Clock.FrameCount));
            release.Wait();
            release.Dispose();
        });
        var (seen, frame) = await held.Task;
        return (seen, frame, new Release(release));
    }

    private sealed class Release(SemaphoreSlim release) : IDisposable
    {
        public void Dispose() => release.Release();
    }

    /// <summary>
    /// Connects a page without a browser, as a tool would. The game stands still while no page is
    /// there, so a test without a browser keeps this open while the game is to play.
    /// </summary>
    public async Task<ClientWebSocket> ConnectPageAsync()
    {
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri("ws" + Address["http".Length..] + GameServer.PlayPath), CancellationToken.None);
        return socket;
    }

    /// <summary>Asks once a frame until the condition holds; fails, naming it, after <see cref="PatienceFrames"/> frames.</summary>
    public async Task UntilAsync(Func<Runtime, bool> condition, string what)
    {
        for (var frame = 0; frame < PatienceFrames; frame++)
        {
            if (await AskAsync(condition))
            {
                return;
            }
        }

        var log = await AskAsync(runtime => string.Join('\n', runtime.Logger.Entries.TakeLast(30)));
        throw new TimeoutException($"\"{what}\" did not happen within {PatienceFrames} frames\n{log}");
    }

    /// <summary>Stops the host as Ctrl+C does, leaving the data folder for a host started after it.</summary>
    public async Task StopAsync()
    {
        stopped = true;
        await app.StopAsync();
        await app.DisposeAsync();
        Directory.SetCurrentDirectory(StartFolder);
        GameState.Reset();
    }

    public async ValueTask DisposeAsync()
    {
        if (!stopped)
        {
            await StopAsync();
        }

        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
            // A host started after this one cleaned it up already.
        }
    }
}
