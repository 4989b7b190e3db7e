using System.Globalization;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Randomness;
using Yardling.Engine.Routines;
using Yardling.Engine.Video;
using Yardling.Game.Core;

namespace Yardling.Game.MiniGames;

/// <summary>
/// The television: one video per channel, chosen with the channel knob. Holding the required
/// channel for a few seconds activates the set (extra objects appear and a sound plays), and a few
/// seconds later the game is won; turning away cancels whichever of the two waits is pending. The
/// player may give up. The set starts on a channel drawn when the scene starts, and goes back to
/// it whenever a game ends.
/// </summary>
public class MiniGameTV : MiniGame
{
    /// <summary>One clip per channel: channel k shows clip k - 1.</summary>
    public List<VideoClip>? clips;

    /// <summary>The television's screen.</summary>
    public VideoPlayer? videoPlayer;

    public MiniGameTVHandle? handle;

    /// <summary>Shown on activation, hidden when the game ends; optional.</summary>
    public List<GameObject>? showOnActivate;

    /// <summary>The channels to start on, separated by commas.</summary>
    public string? randomChannelList = "1, 3";

    /// <summary>The channel that activates the set.</summary>
    public int channelRequired = 5;

    /// <summary>Seconds the required channel must stay selected.</summary>
    public float activationDelay = 3f;

    /// <summary>Seconds from the activation to the win.</summary>
    public float activationDuration = 3f;

    public AudioClip? activationAudio;

    /// <summary>The channel shown.</summary>
    public int currChannel = -1;

    /// <summary>The channel drawn when the scene started.</summary>
    public int baseChannel = -1;

    public bool activated;

    /// <summary>The one pending wait: the hold on the required channel, or after the activation the wait for the win.</summary>
    public Routine? ieActivation;

    private int ClipCount => clips?.Count ?? 0;

    /// <summary>One of the listed channels at random; a random channel of all when the list is empty or the piece drawn is no number.</summary>
    public int GetRandomChannel()
    {
        if (!string.IsNullOrEmpty(randomChannelList))
        {
            var pieces = randomChannelList.Split(',');
            var piece = pieces[GameRandom.Range(0, pieces.Length)];
            if (int.TryParse(piece.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var listed))
            {
                return listed;
            }
        }

        return GameRandom.Range(1, ClipCount + 1);
    }

    public override void OnPlay() => isPlaying = true;

    /// <summary>Shows the channel (clamped to those there are) and starts or cancels the wait on the required one.</summary>
    public void OnChannelSelected(int channel)
    {
        Log.Info(channel.ToString(CultureInfo.InvariantCulture));
        if (channel == currChannel || ClipCount == 0)
        {
            return;
        }

        currChannel = Math.Clamp(channel, 1, ClipCount);
        if (videoPlayer.Live() is { } player)
        {
            player.clip = clips![currChannel - 1];
            player.Play();
        }

        if (currChannel == channelRequired)
        {
            if (ieActivation is null && !activated)
            {
                ieActivation = StartRoutine(Tools.IEAction(activationDelay, Activate));
            }
        }
        else if (ieActivation is not null)
        {
            StopRoutine(ieActivation);
            ieActivation = null;
        }
    }

    /// <summary>The required channel has been held: the set comes alive, and the game is won a little later.</summary>
    public void Activate()
    {
        activated = true;
        Tools.PlayAudio(GameObject, activationAudio);
        SetShown(true);
        ieActivation = StartRoutine(Tools.IEAction(activationDuration, () => Finish(1)));
    }

    /// <summary>The give-up button.</summary>
    public void OnGiveUp() => Finish(-1);

    /// <summary>
    /// The set goes dark and back to its first channel. The knob is set on that channel too, and
    /// the set can be activated anew, so that a game played again after a give-up can be won.
    /// </summary>
    public override void OnFinish(int result)
    {
        SetShown(false);
        OnChannelSelected(baseChannel);
        StopRoutine(ieActivation);
        ieActivation = null;
        activated = false;
        handle.Live()?.Set(ClipCount, currChannel, OnChannelSelected);
        base.OnFinish(result);
    }

    protected override void Start()
    {
        baseChannel = GetRandomChannel();
        OnChannelSelected(baseChannel);
        handle.Live()?.Set(ClipCount, currChannel, OnChannelSelected);
    }

    private void SetShown(bool isOn)
    {
        foreach (var shown in showOnActivate ?? [])
        {
            shown.Live()?.SetActive(isOn);
        }
    }
}
