namespace Yardling.Engine.Routines;

/// <summary>Yield to wait this many seconds of game time (scaled; paused when time stops).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
