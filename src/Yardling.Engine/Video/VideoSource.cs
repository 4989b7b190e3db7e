namespace Yardling.Engine.Video;

public enum VideoSource
{
    /// <summary>A packaged clip.</summary>
    VideoClip = 0,

    /// <summary>A video streamed from an address.</summary>
    Url = 1,
}
