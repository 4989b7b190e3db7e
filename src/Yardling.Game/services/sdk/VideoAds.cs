using Yardling.Engine.Diagnostics;

namespace Yardling.Game.Services.Sdk;

/// <summary>
/// The video network: started once with a game id, it loads its own videos for the default
/// placement (again after every show, and every load time while it has none), and shows them
/// full screen. Closing a video before its end is a skip; an ad shown with none loaded fails.
/// </summary>
public static class VideoAds
{
    private static AdNetworkSimulation Network => AdNetworkSimulation.Current;

    private static VideoNetworkState State => Network.Video;

    public static bool isSupported => Network.VideoSupported;

    public static bool isInitialized => State.IsInitialized;

    public static void Initialize(string gameId)
    {
        if (State.IsInitializing || State.IsInitialized)
        {
            return;
        }

        State.GameId = gameId;
        State.IsInitializing = true;
        Network.After(Network.LoadSeconds, () =>
        {
            State.IsInitializing = false;
            State.IsInitialized = true;
            Log.Info("VideoAds: the video network started");
            Load();
        });
    }

    /// <summary>Whether an ad is loaded for the default placement.</summary>
    public static bool IsReady() => State.IsInitialized && State.IsAdReady && !State.IsShowing;

    public static void Show(ShowOptions options)
    {
        if (!IsReady())
        {
            options.resultCallback?.Invoke(ShowResult.Failed);
            return;
        }

        State.IsAdReady = false;
        State.IsShowing = true;
        var shown = Network.ShowFullScreen("Video ad", watchedToEnd =>
        {
            State.IsShowing = false;
            Load();
            options.resultCallback?.Invoke(watchedToEnd ? ShowResult.Finished : ShowResult.Skipped);
        });
        if (!shown)
        {
            State.IsShowing = false;
            Load();
            options.resultCallback?.Invoke(ShowResult.Failed);
        }
    }

    private static void Load()
    {
        if (State.IsLoading || State.IsAdReady)
        {
            return;
        }

        State.IsLoading = true;
        Network.After(Network.LoadSeconds, () =>
        {
            State.IsLoading = false;
            if (Network.Fill)
            {
                State.IsAdReady = true;
            }
            else
            {
                Load();
            }
        });
    }
}
