namespace Yardling.Engine.Audio;

public enum AudioEventKind
{
    Started = 0,
    Stopped = 1,
    Paused = 2,
    Resumed = 3,

    /// <summary>A clip that does not loop played to its end.</summary>
    Finished = 4,
}
