using System.Globalization;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Randomness;
using Yardling.Engine.Routines;
using Yardling.Game.Core;

namespace Yardling.Game.World;

/// <summary>
/// The voice of a walker: on a random timer it says the clip meant for the length of route the
/// walker still has to walk. It stays silent while the walker is busy, but its timer runs on.
/// </summary>
public class PersonSoundReporter : Behaviour
{
    /// <summary>The walker whose remaining route picks the clip.</summary>
    public PersonController? avatar;

    public List<AudioClipRange?>? audioClipRanges;

    public float audioClipDelayMin = 5f;
    public float audioClipDelayMax = 5f;

    /// <summary>The held timer of the next clip.</summary>
    public Routine? iePlaySound;

    /// <summary>A pause drawn between the two bounds, both included.</summary>
    public float AudioClipDelay => GameRandom.Range(audioClipDelayMin, audioClipDelayMax);

    /// <summary>
    /// The clip whose distance is closest to the walker's remaining route; the first of equally
    /// close ones; none without clips. A walker that stands with no route left has 0 to go: that
    /// is how a hunter waits, not a fault, so its length is taken without the walker's route error.
    /// </summary>
    public AudioClip? AudioClipSound
    {
        get
        {
            var walker = avatar.Live();
            var length = walker is { route.Count: > 0 } ? walker.RouteLength : 0f;
            AudioClipRange? kept = null;
            var best = float.MaxValue;
            foreach (var range in audioClipRanges ?? [])
            {
                if (range is not null && MathF.Abs(range.distance - length) < best)
                {
                    kept = range;
                    best = MathF.Abs(range.distance - length);
                }
            }

            Log.Info(Number(length) + " clip.distance=" + Number(kept?.distance ?? -1f) + " clip=" + kept?.clip?.Name);
            return kept?.clip;
        }
    }

    /// <summary>One step of the timer: says a clip when asked and the walker is free, then waits the pause and the clip's length.</summary>
    public void PlaySound(bool play)
    {
        iePlaySound?.Stop();
        iePlaySound = null;
        AudioClip? clip = null;
        if (play && avatar.Live() is { isBusy: false })
        {
            clip = AudioClipSound;
        }

        var delay = AudioClipDelay;
        if (clip is not null)
        {
            delay += clip.Length;
            Tools.PlayAudio(GameObject, clip);
        }

        iePlaySound = IEAction(delay, () =>
        {
            iePlaySound = null;
            PlaySound(true);
        });
    }

    /// <summary>Waits the seconds of game time on the reporter, then calls the action once.</summary>
    public Routine IEAction(float delay, System.Action? action) => StartRoutine(Tools.IEAction(delay, action));

    protected override void OnEnable()
    {
        if (iePlaySound is null)
        {
            PlaySound(false);
        }
    }

    protected override void Start() => PlaySound(false);

    protected override void OnDisable()
    {
        iePlaySound?.Stop();
        iePlaySound = null;
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
