using Yardling.Engine.Content;
using Yardling.Engine.Core;

namespace Yardling.Engine.Audio;

/// <summary>
/// Plays one clip at a time from its object. The playback position advances with real time (the
/// game's time scale does not slow sounds) after the frame's late updates, from the frame after
/// <see cref="Play"/>; a clip that does not loop stops at its end. Disabling the source stops
/// it; enabling it plays its clip when <see cref="playOnAwake"/> is set. Every start and stop is
/// recorded by the audio module.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake = true;

    /// <summary>How strongly the pitch follows the speed between source and listener; 0 for none.</summary>
    public float dopplerLevel = 1f;

    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public float minDistance = 1f;
    public float maxDistance = 500f;

    /// <summary>The spread of a spatial sound over the speakers, in degrees 0..360.</summary>
    public float spread;

    /// <summary>Plays on in silence: the sound keeps its time and its events, and is not heard.</summary>
    public bool mute;

    private float volume = 1f;
    private float time;
    private int startedInFrame;

    /// <summary>0..1; a value outside is held at the nearer end.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => time;
        set => time = Math.Clamp(value, 0f, clip?.Length ?? 0f);
    }

    private AudioModule Module => Runtime.Module<AudioModule>();

    /// <summary>Plays the clip from its start; a playing source starts over. Without a clip nothing plays.</summary>
    public void Play()
    {
        if (clip is null)
        {
            return;
        }

        IsPlaying = true;
        IsPaused = false;
        time = 0f;
        startedInFrame = Runtime.Clock.FrameCount;
        Module.Record(this, AudioEventKind.Started);
    }

    /// <summary>Stops playing and rewinds.</summary>
    public void Stop()
    {
        if (!IsPlaying && !IsPaused)
        {
            return;
        }

        IsPlaying = false;
        IsPaused = false;
        time = 0f;
        Module.Record(this, AudioEventKind.Stopped);
    }

    /// <summary>Holds the sound where it is until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        IsPaused = true;
        Module.Record(this, AudioEventKind.Paused);
    }

    public void UnPause()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        IsPlaying = true;
        startedInFrame = Runtime.Clock.FrameCount;
        Module.Record(this, AudioEventKind.Resumed);
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        Runtime.Module<AudioModule>();
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Moves the playback on by a frame's real time.</summary>
    internal void Advance(float realDeltaTime)
    {
        if (!IsPlaying || startedInFrame == Runtime.Clock.FrameCount || clip is null)
        {
            return;
        }

        time += realDeltaTime;
        var length = clip.Length;
        if (time < length)
        {
            return;
        }

        if (loop && length > 0f)
        {
            time %= length;
            return;
        }

        IsPlaying = false;
        time = 0f;
        Module.Record(this, AudioEventKind.Finished);
    }
}
