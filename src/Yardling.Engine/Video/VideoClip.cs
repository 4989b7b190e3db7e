namespace Yardling.Engine.Video;

/// <summary>A packaged or streamed video: its name, frames, frame rate and picture size in pixels.</summary>
public sealed class VideoClip(string name, long frameCount, float frameRate, int width = 0, int height = 0)
{
    public string Name { get; } = name;

    public long FrameCount { get; } = frameCount;

    /// <summary>Frames a second; 0 when unknown.</summary>
    public float FrameRate { get; } = frameRate;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Seconds; 0 when the frame rate is unknown.</summary>
    public float Length => FrameRate > 0f ? FrameCount / FrameRate : 0f;

    public override string ToString() => Name;
}
