using System.Globalization;
using Microsoft.Extensions.Logging;
using Yardling.Engine.Core;
using Yardling.Engine.Net;
using Yardling.Engine.Platform;

namespace Yardling.Web.Loop;

/// <summary>The engine as this machine offers it to the game: its data folder, the real calendar, the local time zone and language, the network and the log.</summary>
internal static class GameRuntime
{
    public const string ApplicationName = "Yardling";

    public static Runtime Create(string dataFolder, ILogger gameLog)
    {
        var runtime = new Runtime(new EngineOptions
        {
            ApplicationName = ApplicationName,
            PersistentDataPath = dataFolder,
            Platform = RuntimePlatform.Desktop,
        });
        runtime.Clock.UtcClock = new SystemUtcClock();
        runtime.Clock.LocalZone = TimeZoneInfo.Local;
        runtime.Clock.Culture = CultureInfo.CurrentCulture;
        runtime.App.SystemCulture = CultureInfo.CurrentUICulture;
        runtime.Http.Transport = new HttpClientTransport();
        runtime.Logger.AddSink(new HostLogSink(gameLog));
        return runtime;
    }
}
