using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Yardling.Engine.Core;
using Yardling.Web.Loop;
using Yardling.Web.Pages;

namespace Yardling.Web;

/// <summary>
/// The web host of the game: the page and its scripts, the WebSocket "/play" that carries frames
/// to the page and the player's touches and keys back, and the game loop. It listens on
/// <see cref="DefaultAddress"/> unless told otherwise with <c>--urls</c>, and keeps the player's
/// files in a per-user folder unless told otherwise with <c>--data</c>.
/// </summary>
internal static class GameServer
{
    public const string DefaultAddress = "http://127.0.0.1:5080";

    public const string PlayPath = "/play";

    /// <summary>The setting that names the data folder.</summary>
    public const string DataFolderSetting = "data";

    /// <summary>How long a refused page has to answer the host's closing of its socket.</summary>
    private static readonly TimeSpan RefusalWait = TimeSpan.FromSeconds(5);

    /// <summary>The host's build folder, which holds the page: a launcher may run the host in a process of its own making.</summary>
    private static readonly string HostFolder = Path.GetDirectoryName(typeof(GameServer).Assembly.Location)!;

    /// <param name="booted">Whether the game has booted as far as it goes with nobody playing; none: it waits for a page from the start.</param>
    public static WebApplication Create(string[] args, Action<Runtime> startGame, IFrameClock? clock = null, Func<Runtime, bool>? booted = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = HostFolder,
        });
        var listenAddresses = ListenAddresses(builder.Configuration);
        builder.WebHost.UseUrls(listenAddresses);
        builder.Logging.AddFilter("Microsoft.AspNetCore", Microsoft.Extensions.Logging.LogLevel.Warning);
        // A host that fails to start or stop throws to its caller, which tells why (a port in use
        // in one line); the same failure logged again would be a stack trace before it.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", Microsoft.Extensions.Logging.LogLevel.Critical);

        var dataFolder = DataFolder.Enter(builder.Configuration[DataFolderSetting]);
        var folderLock = DataFolderLock.Take(dataFolder);
        builder.Services.AddSingleton(_ => folderLock);
        builder.Services.AddSingleton(services =>
        {
            var logs = services.GetRequiredService<ILoggerFactory>();
            var runtime = GameRuntime.Create(dataFolder, logs.CreateLogger("Yardling.Game"));
            return new GameLoop(runtime, clock ?? new RealFrameClock(), startGame, logs.CreateLogger<GameLoop>(), booted);
        });
        builder.Services.AddSingleton<PageHub>();
        builder.Services.AddSingleton(new PageOrigin(listenAddresses));
        builder.Services.AddSingleton<RefusalLog>();
        builder.Services.AddHostedService<GameLoopService>();

        var app = builder.Build();
        // Asked for once, so that the host's services own the lock and let it go with the host.
        app.Services.GetRequiredService<DataFolderLock>();
        var page = new PhysicalFileProvider(Path.Combine(HostFolder, "page"));
        app.Use(PageHeaders.Add);
        app.UseDefaultFiles(new DefaultFilesOptions { FileProvider = page });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = page,
            OnPrepareResponse = context => context.Context.Response.Headers.CacheControl = "no-cache",
        });
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        app.Map(PlayPath, Play);
        app.Lifetime.ApplicationStarted.Register(() => TellWhereToPlay(app, dataFolder));
        return app;
    }

    /// <summary>
    /// Runs the host until it is stopped (Ctrl+C, SIGTERM, the game quitting) and gives the
    /// process's exit code: 0 once the game has quit and saved; 1, told in one line on
    /// <paramref name="errors"/>, when the data folder is another host's or a port is in use.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, Action<Runtime> startGame, Func<Runtime, bool>? booted, TextWriter errors)
    {
        WebApplication app;
        try
        {
            app = Create(args, startGame, booted: booted);
        }
        catch (DataFolderInUseException failure)
        {
            await errors.WriteLineAsync(failure.Message).ConfigureAwait(false);
            return 1;
        }

        await using (app.ConfigureAwait(false))
        {
            try
            {
                await app.StartAsync().ConfigureAwait(false);
            }
            catch (IOException failure) when (failure.InnerException is AddressInUseException)
            {
                // The game starts before the host listens: it quits as it would at any stop.
                await app.StopAsync().ConfigureAwait(false);
                await errors.WriteLineAsync($"{failure.Message} Another program listens there: stop it, or give the game another port with --urls.").ConfigureAwait(false);
                return 1;
            }

            await app.WaitForShutdownAsync().ConfigureAwait(false);
        }

        return 0;
    }

    /// <summary>The addresses to listen on: those given by <c>--urls</c> (or ASPNETCORE_URLS), else <see cref="DefaultAddress"/>.</summary>
    public static string[] ListenAddresses(IConfiguration configuration)
    {
        var configured = configuration[WebHostDefaults.ServerUrlsKey];
        return string.IsNullOrWhiteSpace(configured)
            ? [DefaultAddress]
            : configured.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    private static async Task Play(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        var refusal = context.RequestServices.GetRequiredService<PageOrigin>().Refusal(context);
        if (refusal is not null)
        {
            await RefuseAsync(context, refusal).ConfigureAwait(false);
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        await context.RequestServices.GetRequiredService<PageHub>().ServeAsync(socket, context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>
    /// Lets a connection that may not play go, saying why, in the log and to the page: a browser
    /// shows its page no answer to a refused handshake, only the reason of a socket's closing, so
    /// the socket is opened and at once closed with the reason, without a word of the game.
    /// </summary>
    private static async Task RefuseAsync(HttpContext context, string reason)
    {
        context.RequestServices.GetRequiredService<RefusalLog>().Tell(context, reason);
        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        wait.CancelAfter(RefusalWait);
        try
        {
            await socket.CloseAsync(WebSocketCloseStatus.PolicyViolation, reason, wait.Token).ConfigureAwait(false);
        }
        catch (Exception failure) when (failure is OperationCanceledException or WebSocketException)
        {
            // The page went, or did not answer the closing: it has been told all the same.
        }
    }

    private static void TellWhereToPlay(WebApplication app, string dataFolder)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
        foreach (var address in addresses.Select(ListenAddress.ToOpen).Distinct())
        {
            app.Logger.LogInformation("Open {Address} in a browser to play", address);
        }

        app.Logger.LogInformation("The game keeps its files in {Folder}", dataFolder);
    }
}
