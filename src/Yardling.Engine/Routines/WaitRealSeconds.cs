namespace Yardling.Engine.Routines;

/// <summary>Yield to wait this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
