using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Scenes;
using Yardling.Game.Core;

namespace Yardling.Game.Services.Sdk;

/// <summary>
/// The ad networks of this build: no outside service, but networks that start, load, run out of
/// ads and show full-screen ads the way the real ones do. They answer on the game loop, at the
/// start of a frame, after real seconds (so a paused game does not hold them up). The settings
/// "ads_sim_fill", "ads_sim_video_supported", "ads_sim_load_seconds" and "ads_sim_ad_seconds"
/// steer them; tests may change the properties directly.
/// </summary>
public sealed class AdNetworkSimulation : EngineModule
{
    /// <summary>The packaged screen of a full-screen ad: a panel with a countdown and a close button.</summary>
    public const string ScreenTemplate = "ui/SimulatedAd";

    /// <summary>What a network gives as the reason when it has no ad.</summary>
    public const string NoFill = "No fill";

    private readonly List<(double Due, Action Answer)> pending = [];
    private readonly List<Action> due = [];

    /// <summary>Whether the networks have ads to give; without, every load fails. No ads exist unless a setting asks for them.</summary>
    public bool Fill { get; set; }

    /// <summary>Whether the video network runs on this device.</summary>
    public bool VideoSupported { get; set; } = true;

    /// <summary>Real seconds a network takes to start or to answer a load.</summary>
    public float LoadSeconds { get; set; } = 2f;

    /// <summary>Real seconds a full-screen ad runs before it counts as watched.</summary>
    public float AdSeconds { get; set; } = 15f;

    /// <summary>The video network's state on this device.</summary>
    public VideoNetworkState Video { get; } = new();

    /// <summary>The networks of the current engine.</summary>
    public static AdNetworkSimulation Current => Runtime.Current.Module<AdNetworkSimulation>();

    /// <summary>Answers that are waiting for their time.</summary>
    public int PendingCount => pending.Count;

    /// <summary>Runs the answer on the game loop once this many real seconds have passed.</summary>
    public void After(float realSeconds, Action answer) =>
        pending.Add((Runtime.Clock.RealTimeExact + Math.Max(0f, realSeconds), answer));

    /// <summary>
    /// Opens a full-screen ad over everything; <paramref name="onClosed"/> hears, once, whether it
    /// ran to its end before the player closed it. False when no screen can be made: the caller
    /// then treats the ad as not shown.
    /// </summary>
    public bool ShowFullScreen(string title, Action<bool> onClosed)
    {
        if (Runtime.Resources.Load<Template>(ScreenTemplate) is not { } template)
        {
            Log.Error("AdNetworkSimulation: the ad screen " + ScreenTemplate + " is not packaged");
            return false;
        }

        var screen = template.Instantiate(AdsCanvas.Find()).GetComponent<SimulatedAdScreen>();
        if (screen is null)
        {
            Log.Error("AdNetworkSimulation: the ad screen " + ScreenTemplate + " has no SimulatedAdScreen");
            return false;
        }

        screen.Open(title, AdSeconds, onClosed);
        return true;
    }

    protected override void OnAttached()
    {
        Fill = GameSettings.GetFlag(GameSettings.AdsSimFill);
        VideoSupported = GameSettings.GetFlag(GameSettings.AdsSimVideoSupported);
        LoadSeconds = Math.Max(0f, GameSettings.GetNumber(GameSettings.AdsSimLoadSeconds, LoadSeconds));
        AdSeconds = Math.Max(0f, GameSettings.GetNumber(GameSettings.AdsSimAdSeconds, AdSeconds));
    }

    protected override void OnFrameStart()
    {
        var now = Runtime.Clock.RealTimeExact;
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due <= now)
            {
                due.Add(pending[i].Answer);
                pending.RemoveAt(i--);
            }
        }

        foreach (var answer in due)
        {
            try
            {
                answer();
            }
            catch (Exception exception)
            {
                Log.Error("AdNetworkSimulation: an answer of the ad network failed: " + exception);
            }
        }

        due.Clear();
    }
}
