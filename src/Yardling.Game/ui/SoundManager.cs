using Yardling.Engine.Audio;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Timing;
using Yardling.Game.Core;
using Yardling.Game.World;

namespace Yardling.Game.UI;

/// <summary>
/// The game's one background-sound channel, on the root object, so a location's sound fades into
/// the next one's: a new clip waits until the playing one has faded out, then starts at full
/// volume and loops; the same clip goes on undisturbed. A clip can also wait for the end of the
/// current pass, and the channel can be muted, remembering what it played.
/// </summary>
public class SoundManager : Behaviour
{
    private static SoundManager? instanceMusic;

    /// <summary>The clip that starts once the current one has faded out.</summary>
    public AudioClip? newClip;

    /// <summary>The clip that replaces the current one when its pass ends.</summary>
    public AudioClip? queueClip;

    /// <summary>The clip remembered while muted.</summary>
    public AudioClip? stopedClip;

    /// <summary>Volume change per second of game time while fading.</summary>
    public float fadeSpeed = 1f;

    /// <summary>The volume a new clip starts at and fading in aims for; the source plays at most at 1.</summary>
    public float maxVolume = 2f;

    /// <summary>Fade the current clip out and end it.</summary>
    public bool endSound;

    public bool muteManager;

    /// <summary>The real time at which the current pass of the clip ends; -1 before the first clip.</summary>
    public float clipCompleteTime = -1f;

    private AudioSource? _audioSource;

    /// <summary>The channel; absent until <see cref="Init"/> and once it is destroyed.</summary>
    public static SoundManager? InstanceMusic { get => instanceMusic.Live(); private set => instanceMusic = value; }

    private AudioSource Source
    {
        get
        {
            if (_audioSource.Live() is { } source)
            {
                return source;
            }

            source = Tools.GetAudioSource(GameObject);
            source.loop = true;
            source.rolloffMode = AudioRolloffMode.Linear;
            source.maxDistance = 1e10f;
            source.dopplerLevel = 0f;
            Log.Info("SoundManager " + Name + " is ready");
            return _audioSource = source;
        }
    }

    /// <summary>Puts the channel on the root object, unless a live one exists.</summary>
    public static void Init()
    {
        if (InstanceMusic is null && Root.Instance is { } root)
        {
            InstanceMusic = root.GameObject.AddComponent<SoundManager>();
        }
    }

    [ResetsStaticState]
    internal static void ResetStatics() => instanceMusic = null;

    /// <summary>Switches to the clip after the playing one has faded out, or fades out to silence with none; muted, it only remembers the clip.</summary>
    public void StartSound(AudioClip? clip)
    {
        queueClip = null;
        Log.Info("StartSound name=" + Name + " clip=" + clip?.Name);
        var source = Source;
        if (muteManager)
        {
            source.clip = clip;
            stopedClip = clip;
            return;
        }

        if (clip is not null)
        {
            if (source.clip is null || source.clip.Name != clip.Name || (newClip is not null && newClip.Name != clip.Name))
            {
                newClip = clip;
            }

            endSound = false;
        }
        else
        {
            endSound = true;
        }

        stopedClip = null;
    }

    /// <summary>Plays again what was remembered while muted.</summary>
    public void StartSound()
    {
        StartSound(stopedClip);
        stopedClip = null;
    }

    /// <summary>Plays the clip after the current pass; at once when nothing plays or the channel is muted.</summary>
    public void QueueSound(AudioClip? clip)
    {
        if (newClip is null && (muteManager || !Source.IsPlaying))
        {
            StartSound(clip);
            return;
        }

        queueClip = clip;
    }

    /// <summary>Fades out to silence.</summary>
    public void StopSound() => StartSound(null);

    public void setVolume(float volume)
    {
        maxVolume = volume;
        Source.Volume = volume;
    }

    /// <summary>Fades the music out and remembers the clip that was playing or about to.</summary>
    public void Mute()
    {
        stopedClip = newClip ?? Source.clip;
        newClip = null;
        endSound = true;
        muteManager = true;
    }

    public void Unmute()
    {
        muteManager = false;
        StartSound(stopedClip);
    }

    public bool isMuted() => muteManager;

    protected override void Update()
    {
        if (_audioSource.Live() is not { } source)
        {
            return;
        }

        if (newClip is not null || endSound)
        {
            FadeOutThenStart(source);
        }
        else if (source.clip is not null && source.Volume < maxVolume)
        {
            source.Volume = MathF.Min(maxVolume, source.Volume + fadeSpeed * Time.DeltaTime);
        }

        if (source.clip is not null && !source.IsPlaying)
        {
            source.clip = null;
        }

        if (clipCompleteTime > 0f && Time.RealTime >= clipCompleteTime)
        {
            PassEnd(source);
        }
    }

    private void FadeOutThenStart(AudioSource source)
    {
        if (source.clip is not null)
        {
            source.Volume = MathF.Max(0f, source.Volume - fadeSpeed * Time.DeltaTime);
            if (source.Volume > 0f)
            {
                return;
            }

            source.Stop();
            source.clip = null;
        }

        if (newClip is { } next)
        {
            source.clip = next;
            source.Play();
            source.Volume = maxVolume;
            Log.Info("SoundManager " + Name + " play clip: " + next.Name);
            newClip = null;
            ComputePassEnd(source);
        }
    }

    /// <summary>The end of a pass: the queued clip takes over, else the looping clip goes on into its next pass.</summary>
    private void PassEnd(AudioSource source)
    {
        clipCompleteTime = Time.RealTime;
        if (queueClip is { } queued)
        {
            Log.Info("play queue");
            source.Stop();
            source.clip = queued;
            source.Play();
            queueClip = null;
        }

        ComputePassEnd(source);
    }

    private void ComputePassEnd(AudioSource source)
    {
        if (source.IsPlaying && source.clip is { } clip)
        {
            clipCompleteTime = Time.RealTime + clip.Length - MathF.Max(0f, source.Time);
        }
    }
}
