using Yardling.Engine.Audio;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Randomness;
using Yardling.Engine.Routines;
using Yardling.Game.Core;

namespace Yardling.Game.UI;

/// <summary>
/// Plays the clips of its list in shuffled order, every clip once per round and never one twice
/// in a row, with a random pause of game time between them; without <see cref="loop"/> it stops
/// after as many clips as the list holds.
/// </summary>
public class SoundPlayer : Behaviour
{
    public List<AudioClip?>? playList;

    /// <summary>Start playing whenever the component is enabled.</summary>
    public bool startOnAwake;

    /// <summary>Keep playing; without it, one round of the list.</summary>
    public bool loop = true;

    /// <summary>Bounds of the random pause between clips, in seconds.</summary>
    public float pauseMin;
    public float pauseMax = 1f;

    public float volume = 1f;

    /// <summary>Clips played since the last start, counted only without <see cref="loop"/>.</summary>
    public int count;

    private Randomizer? randomizer;
    private Routine? iePlay;
    private AudioSource? _audioSource;

    /// <summary>A pause between clips: uniform between <see cref="pauseMin"/> and <see cref="pauseMax"/>.</summary>
    public float Delay => GameRandom.Range(pauseMin, pauseMax);

    private AudioSource Source
    {
        get
        {
            if (_audioSource.Live() is { } source)
            {
                return source;
            }

            source = GetComponent<AudioSource>();
            if (source is null)
            {
                source = GameObject.AddComponent<AudioSource>();
                source.playOnAwake = false;
                source.rolloffMode = AudioRolloffMode.Linear;
                source.maxDistance = 1e10f;
                source.dopplerLevel = 0f;
                source.loop = false;
            }

            return _audioSource = source;
        }
    }

    /// <summary>Plays the next clip when the source is idle, else waits for the playing one to end.</summary>
    public void Play()
    {
        if (playList is not { Count: > 0 } clips)
        {
            return;
        }

        if (!loop)
        {
            count++;
            if (count > clips.Count)
            {
                return;
            }
        }

        randomizer ??= new Randomizer(clips.Count);
        var source = Source;
        source.Volume = volume;
        if (!source.IsPlaying)
        {
            source.clip = clips[randomizer.GetRandom() % clips.Count];
            source.Play();
            StopWait();
            iePlay = StartRoutine(IEPlay((source.clip?.Length ?? 0f) + Delay));
        }
        else if (iePlay is null)
        {
            var delay = (source.clip?.Length ?? 0f) - source.Time + Delay;
            Log.Info("- - - - SoundPlayer.Play: delay=" + Tools.FloatToString(delay));
            iePlay = StartRoutine(IEPlay(delay));
        }
    }

    /// <summary>Starts a new round: the count starts over, then <see cref="Play"/>.</summary>
    public void Restart()
    {
        count = 0;
        Play();
    }

    protected override void Start() => count = 0;

    protected override void OnEnable()
    {
        if (startOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable() => StopWait();

    protected override void OnDestroy() => StopWait();

    private void StopWait()
    {
        StopRoutine(iePlay);
        iePlay = null;
    }

    private IEnumerator<object?> IEPlay(float delay)
    {
        yield return new WaitSeconds(delay);
        iePlay = null;
        Play();
    }
}
