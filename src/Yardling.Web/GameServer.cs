using System.Net.Sockets;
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
using Yardling.Engine.Platform;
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

    /// <summary>The query of <see cref="PlayPath"/> by which a page tells that it connects out of sight ("/play?hidden").</summary>
    public const string HiddenQuery = "hidden";

    /// <summary>The setting that names the data folder.</summary>
    public const string DataFolderSetting = "data";

    /// <summary>How long a refused page has to answer the host's closing of its socket.</summary>
    private static readonly TimeSpan RefusalWait = TimeSpan.FromSeconds(5);

    /// <summary>The host's build folder, which holds the page: a launcher may run the host in a process of its own making.</summary>
    private static readonly string HostFolder = Path.GetDirectoryName(typeof(GameServer).Assembly.Location)!;

    /// <param name="booted">Whether the game has booted as far as it goes with nobody playing; none: it waits for a page from the start.</param>
    /// <exception cref="HostStartException">The arguments, the addresses or the data folder will not do; nothing has been written.</exception>
    /// <exception cref="DataFolderInUseException">Another host plays from the data folder.</exception>
    public static WebApplication Create(string[] args, Action<Runtime> startGame, IFrameClock? clock = null, Func<Runtime, bool>? booted = null) =>
        Create(HostArguments.Parse(args), startGame, clock, booted);

    /// <summary>
    /// Runs the host until it is stopped (<paramref name="stopAsked"/>, the game quitting) and gives
    /// the process's exit code: 0 once the game has quit and saved, once a stop asked before the
    /// game started has been honoured, or once <c>--help</c> has printed the options on
    /// <paramref name="output"/>; 1, told in one line on <paramref name="errors"/>, when the host
    /// cannot start: an option it does not take, addresses it cannot listen on (a port in use), a
    /// data folder it cannot use or that is another host's; 1, told in one line on
    /// <paramref name="errors"/> naming the cause, when the game fails to start, and the host stops
    /// without saving; 1 too when the game did not quit in the time the host has to stop, so it
    /// could not save.
    /// </summary>
    /// <param name="stopAsked">Cancelled when the host is to stop (a stop signal), at whatever point of its start or play.</param>
    public static async Task<int> RunAsync(string[] args, Action<Runtime> startGame, Func<Runtime, bool>? booted, TextWriter output, TextWriter errors, CancellationToken stopAsked = default)
    {
        WebApplication app;
        try
        {
            var arguments = HostArguments.Parse(args);
            if (arguments.HelpAsked)
            {
                await output.WriteLineAsync(HostArguments.Help).ConfigureAwait(false);
                return 0;
            }

            app = Create(arguments, startGame, clock: null, booted);
        }
        catch (Exception failure) when (failure is HostStartException or DataFolderInUseException)
        {
            await errors.WriteLineAsync(failure.Message).ConfigureAwait(false);
            return 1;
        }

        await using (app.ConfigureAwait(false))
        {
            if (stopAsked.IsCancellationRequested)
            {
                // Stopped before it listened: the game has not started, so there is nothing to quit.
                return 0;
            }

            using var stopping = stopAsked.Register(app.Lifetime.StopApplication);
            try
            {
                await app.StartAsync().ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (app.Lifetime.ApplicationStopping.IsCancellationRequested)
            {
                // Stopped while it started: what had started stops below, the game too if it had begun.
            }
            catch (Exception failure) when (failure is HostStartException or DataFolderInUseException)
            {
                // The data folder could not be taken once the host listened: the game has not started.
                await errors.WriteLineAsync(failure.Message).ConfigureAwait(false);
                return 1;
            }
            catch (Exception failure) when (WhyItCannotListen(failure, ListenAddresses(app.Configuration)) is { } reason)
            {
                // The game boots only once the host listens: there is no game to quit.
                await errors.WriteLineAsync(reason).ConfigureAwait(false);
                return 1;
            }

            await app.WaitForShutdownAsync().ConfigureAwait(false);
            var game = app.Services.GetServices<IHostedService>().OfType<GameAfterListening>().Single();
            if (game.GameFailure is { } startFailure)
            {
                await errors.WriteLineAsync(GameFailureLine.Of(startFailure)).ConfigureAwait(false);
                return 1;
            }

            return game.GameLeftRunning ? 1 : 0;
        }
    }

    private static WebApplication Create(HostArguments arguments, Action<Runtime> startGame, IFrameClock? clock, Func<Runtime, bool>? booted)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = arguments.ToSettings(),
            ContentRootPath = HostFolder,
        });
        var listenPlan = ListenAddresses(builder.Configuration);
        builder.WebHost.UseUrls([.. listenPlan.Urls]);
        builder.Logging.AddFilter("Microsoft.AspNetCore", Microsoft.Extensions.Logging.LogLevel.Warning);
        // A host that fails to start or stop throws to its caller, which tells why (a port in use
        // in one line); the same failure logged again would be a stack trace before it.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", Microsoft.Extensions.Logging.LogLevel.Critical);

        var configuredFolder = builder.Configuration[DataFolderSetting];
        var dataFolder = Path.GetFullPath(string.IsNullOrWhiteSpace(configuredFolder) ? DataFolder.Default : configuredFolder);
        CheckDataFolder(dataFolder);
        builder.Services.AddSingleton(services =>
        {
            var logs = services.GetRequiredService<ILoggerFactory>();
            var runtime = GameRuntime.Create(dataFolder, logs.CreateLogger("Yardling.Game"));
            return new GameLoop(runtime, clock ?? new RealFrameClock(), startGame, logs.CreateLogger<GameLoop>(), booted);
        });
        builder.Services.AddSingleton<PageHub>();
        builder.Services.AddSingleton(new PageOrigin(listenPlan.Printed));
        builder.Services.AddSingleton<RefusalLog>();
        builder.Services.AddSingleton<GameLoopService>();
        // Started in this order once the host listens: the folder is the game's before the game starts.
        builder.Services.AddHostedService(_ => new DataFolderAfterListening(() => TakeDataFolder(dataFolder)));
        builder.Services.AddHostedService<GameAfterListening>();

        var app = builder.Build();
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
        app.Lifetime.ApplicationStarted.Register(() => TellWhereToPlay(app, listenPlan, dataFolder));
        return app;
    }

    /// <summary>
    /// Where to listen: on the addresses given by <c>--urls</c> (or ASPNETCORE_URLS), else on
    /// <see cref="DefaultAddress"/>. Each is an http address with a port from 0 to 65535 naming
    /// this computer: one of its IP addresses, every interface, or a name that stands for some of them.
    /// </summary>
    /// <exception cref="HostStartException">An address is none the host can listen on, or none is given.</exception>
    public static ListenPlan ListenAddresses(IConfiguration configuration)
    {
        var configured = configuration[WebHostDefaults.ServerUrlsKey];
        return new ListenPlan(string.IsNullOrWhiteSpace(configured)
            ? [DefaultAddress]
            : configured.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// Before the host listens, what can be told of the data folder without making anything: a file
    /// or a link that leads nowhere at its name, a folder at its lock file's, another host playing from it.
    /// </summary>
    /// <exception cref="HostStartException">The folder will not do.</exception>
    /// <exception cref="DataFolderInUseException">Another host plays from the folder.</exception>
    private static void CheckDataFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            try
            {
                DataFolderLock.CheckFree(folder);
            }
            catch (PlatformFileException failure)
            {
                throw new HostStartException(WhyNoFolder(folder, failure), failure);
            }
        }
        else if (WhatStandsAt(folder) is { } told)
        {
            throw new HostStartException(told);
        }
    }

    /// <summary>
    /// The data folder, made, worked in and taken for this host; fails in one line, naming it, when
    /// it is a file, cannot be made or written to, or is another host's.
    /// </summary>
    private static DataFolderLock TakeDataFolder(string folder)
    {
        try
        {
            return DataFolderLock.Take(DataFolder.Enter(folder));
        }
        catch (Exception failure) when (failure is (IOException and not DataFolderInUseException) or UnauthorizedAccessException)
        {
            throw new HostStartException(WhyNoFolder(folder, failure), failure);
        }
    }

    /// <summary>Why the data folder could not be made or taken, in one line naming it.</summary>
    private static string WhyNoFolder(string folder, Exception failure) =>
        failure is PlatformFileException
            ? $"The game cannot start: this system fails under its files in the data folder {folder}: {Sentence(failure.Message)}"
        : WhatStandsAt(folder)
        ?? (Directory.Exists(folder) ? $"The data folder {folder} cannot be written to: {Sentence(failure.Message)} Give {HostArguments.DataOption} another folder."
        : $"The data folder {folder} cannot be made: {Sentence(failure.Message)} Give {HostArguments.DataOption} another folder.");

    /// <summary>What stands at the data folder's name that is no folder, in one line naming it, or none: a link that leads nowhere is no file, however the system calls it.</summary>
    private static string? WhatStandsAt(string folder)
    {
        var entry = new FileInfo(folder);
        if (entry.LinkTarget is not null)
        {
            try
            {
                if (entry.ResolveLinkTarget(returnFinalTarget: true) is { } target && !Path.Exists(target.FullName))
                {
                    return $"The data folder {folder} is a link to {target.FullName}, which is not there: give {HostArguments.DataOption} a folder.";
                }
            }
            catch (IOException unfollowed)
            {
                return $"The data folder {folder} is a link that cannot be followed: {Sentence(unfollowed.Message)} Give {HostArguments.DataOption} a folder.";
            }
        }

        return File.Exists(folder) ? $"The data folder {folder} is a file: give {HostArguments.DataOption} a folder." : null;
    }

    /// <summary>Why the host could not listen, in one line, or none when it failed for another reason.</summary>
    private static string? WhyItCannotListen(Exception failure, ListenPlan addresses) => failure switch
    {
        IOException { InnerException: AddressInUseException } =>
            $"{failure.Message} Another program listens there: stop it, or give the game another port with {HostArguments.UrlsOption}.",
        IOException or SocketException =>
            $"The game cannot listen on {string.Join(';', addresses.Given)}: {Sentence(failure.Message)} Give {HostArguments.UrlsOption} another address.",
        _ => null,
    };

    /// <summary>The system's reason as a sentence, for another to follow it on the line.</summary>
    private static string Sentence(string reason) => reason.TrimEnd().EndsWith('.') ? reason.TrimEnd() : reason.TrimEnd() + ".";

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
        // A page that connects out of the player's sight says so in its address.
        var visible = !context.Request.Query.ContainsKey(HiddenQuery);
        await context.RequestServices.GetRequiredService<PageHub>().ServeAsync(socket, context.RequestAborted, visible).ConfigureAwait(false);
    }

    /// <summary>
    /// Lets a connection that may not play go, saying why, in the log and to the page: a browser
    /// shows its page no answer to a refused handshake, only the reason of a socket's closing, so
    /// the socket is opened and at once closed with the reason, without a word of the game.
    /// </summary>
    private static async Task RefuseAsync(HttpContext context, PageGoodbye refusal)
    {
        context.RequestServices.GetRequiredService<RefusalLog>().Tell(context, refusal.Reason);
        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        wait.CancelAfter(RefusalWait);
        try
        {
            await socket.CloseAsync(refusal.Status, refusal.Reason, wait.Token).ConfigureAwait(false);
        }
        catch (Exception failure) when (failure is OperationCanceledException or WebSocketException)
        {
            // The page went, or did not answer the closing: it has been told all the same.
        }
    }

    private static void TellWhereToPlay(WebApplication app, ListenPlan plan, string dataFolder)
    {
        var listening = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.ToList();
        foreach (var open in plan.WhereToOpen(listening))
        {
            if (open.Name is null)
            {
                app.Logger.LogInformation("Open {Address} in a browser to play", open.Url);
            }
            else
            {
                app.Logger.LogInformation("Open {Address} in a browser to play ({Name} is {Addresses} on this computer)", open.Url, open.Name, string.Join(", ", open.StandsFor));
            }
        }

        app.Logger.LogInformation("The game keeps its files in {Folder}", dataFolder);
    }
}
