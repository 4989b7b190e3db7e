using Microsoft.AspNetCore.Builder;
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

    public static WebApplication Create(string[] args, Action<Runtime> startGame, IFrameClock? clock = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        var listenAddresses = ListenAddresses(builder.Configuration);
        builder.WebHost.UseUrls(listenAddresses);
        builder.Logging.AddFilter("Microsoft.AspNetCore", Microsoft.Extensions.Logging.LogLevel.Warning);

        var dataFolder = DataFolder.Enter(builder.Configuration[DataFolderSetting]);
        builder.Services.AddSingleton(services =>
        {
            var logs = services.GetRequiredService<ILoggerFactory>();
            var runtime = GameRuntime.Create(dataFolder, logs.CreateLogger("Yardling.Game"));
            return new GameLoop(runtime, clock ?? new RealFrameClock(), startGame, logs.CreateLogger<GameLoop>());
        });
        builder.Services.AddSingleton<PageHub>();
        builder.Services.AddSingleton(new PageOrigin(listenAddresses));
        builder.Services.AddHostedService<GameLoopService>();

        var app = builder.Build();
        var page = new PhysicalFileProvider(Path.Combine(AppContext.BaseDirectory, "page"));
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

        if (!context.RequestServices.GetRequiredService<PageOrigin>().IsAllowed(context.Request))
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        await context.RequestServices.GetRequiredService<PageHub>().ServeAsync(socket, context.RequestAborted).ConfigureAwait(false);
    }

    private static void TellWhereToPlay(WebApplication app, string dataFolder)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
        foreach (var address in addresses)
        {
            app.Logger.LogInformation("Open {Address} in a browser to play", address);
        }

        app.Logger.LogInformation("The game keeps its files in {Folder}", dataFolder);
    }
}
