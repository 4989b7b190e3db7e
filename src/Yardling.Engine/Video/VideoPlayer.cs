using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.UI;

namespace Yardling.Engine.Video;

/// <summary>
/// Plays a packaged clip or a video from an address into its own picture (<see cref="Texture"/>),
/// which it puts on its raw image (<see cref="targetImage"/>, else a raw image on its own object)
/// while the video is prepared. Preparing never finishes inside the call: the prepared notice comes
/// after the late updates of the next frame, or an error when the address leads to no video.
/// <see cref="Play"/> on a player that is not prepared prepares it first. Playback advances with
/// real time from the frame after it starts; at the end a looping player starts over, any other
/// stops, and both raise <see cref="LoopPointReached"/>. Changing the clip or the address of a
/// prepared player prepares the new video (and plays it when the old one was playing).
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    public VideoSource source = VideoSource.VideoClip;
    public VideoClip? clip;
    public string? url;
    public bool playOnAwake = true;
    public bool isLooping;

    /// <summary>The raw image that shows the video; none: a raw image on the player's own object.</summary>
    public RawImage? targetImage;

    private object? preparedFor;
    private VideoClip? video;
    private bool isPreparing;
    private bool playWhenPrepared;
    private int stepFrame;

    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>The video reached its end (and, when looping, starts over).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public event Action<VideoPlayer, string>? ErrorReceived;

    public bool IsPrepared => video is not null;

    public bool IsPlaying { get; private set; }

    /// <summary>Frames of the prepared video; 0 before it is prepared.</summary>
    public long FrameCount => video?.FrameCount ?? 0;

    /// <summary>Frames a second of the prepared video; 0 before it is prepared or when unknown.</summary>
    public float FrameRate => video?.FrameRate ?? 0f;

    /// <summary>Seconds into the video.</summary>
    public double Time { get; private set; }

    public long Frame => (long)Math.Floor(Time * FrameRate);

    /// <summary>The picture the video plays into, made when it is prepared.</summary>
    public Texture? Texture
    {
        get;
        private set
        {
            var shown = field;
            field = value;
            var image = targetImage.Live() ?? GetComponent<RawImage>();
            if (image is not null && (value is not null || ReferenceEquals(image.texture, shown)))
            {
                image.texture = value;
            }
        }
    }

    /// <summary>The clip's name or the address, whichever the source names.</summary>
    public string? SourceName => source == VideoSource.Url ? url : clip?.Name;

    private object? CurrentSource => source == VideoSource.Url ? url : clip;

    public void Prepare()
    {
        if (isPreparing || (IsPrepared && Equals(preparedFor, CurrentSource)))
        {
            return;
        }

        BeginPreparing();
    }

    public void Play()
    {
        if (IsPrepared && Equals(preparedFor, CurrentSource))
        {
            StartPlaying();
            return;
        }

        playWhenPrepared = true;
        Prepare();
    }

    /// <summary>Stops playing, rewinds and lets the prepared video go.</summary>
    public void Stop()
    {
        IsPlaying = false;
        playWhenPrepared = false;
        isPreparing = false;
        video = null;
        preparedFor = null;
        Texture = null;
        Time = 0;
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        Runtime.Module<VideoModule>();
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && CurrentSource is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>After the late updates: finishes a preparation begun in an earlier frame and advances playback.</summary>
    internal void Step(float realDeltaTime)
    {
        var frame = Runtime.Clock.FrameCount;
        if ((IsPrepared || isPreparing) && !Equals(preparedFor, CurrentSource))
        {
            playWhenPrepared |= IsPlaying;
            BeginPreparing();
        }

        if (isPreparing && frame > stepFrame)
        {
            FinishPreparing();
            return;
        }

        if (IsPlaying && frame > stepFrame)
        {
            Advance(realDeltaTime);
        }
    }

    private void BeginPreparing()
    {
        IsPlaying = false;
        video = null;
        Texture = null;
        Time = 0;
        isPreparing = true;
        preparedFor = CurrentSource;
        stepFrame = Runtime.Clock.FrameCount;
    }

    private void FinishPreparing()
    {
        isPreparing = false;
        var found = source == VideoSource.Url ? Runtime.Module<VideoModule>().Find(url) : clip;
        if (found is null)
        {
            playWhenPrepared = false;
            preparedFor = null;
            var message = source == VideoSource.Url ? $"no video at {url}" : "no clip to play";
            Log.Warning($"VideoPlayer on {Name}: {message}");
            ErrorReceived?.Invoke(this, message);
            return;
        }

        video = found;
        Texture = new Texture($"video:{InstanceId}", found.Width, found.Height);
        PrepareCompleted?.Invoke(this);
        if (playWhenPrepared && !IsPlaying && IsPrepared)
        {
            StartPlaying();
        }
    }

    private void StartPlaying()
    {
        playWhenPrepared = false;
        if (Time >= video!.Length)
        {
            Time = 0;
        }

        IsPlaying = true;
        stepFrame = Runtime.Clock.FrameCount;
    }

    private void Advance(float realDeltaTime)
    {
        var length = video!.Length;
        Time += realDeltaTime;
        if (Time < length)
        {
            return;
        }

        if (isLooping && length > 0f)
        {
            Time %= length;
        }
        else
        {
            Time = length;
            IsPlaying = false;
        }

        LoopPointReached?.Invoke(this);
    }
}
