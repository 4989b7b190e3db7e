using System.Globalization;
using Yardling.Engine.Core;

namespace Yardling.Engine.Timing;

/// <summary>The current engine's clocks.</summary>
public static class Time
{
    private static EngineClock Clock => Runtime.Current.Clock;

    /// <summary>Seconds of game time since the engine started; scaled and paused with the time scale.</summary>
    public static float GameTime => Clock.GameTime;

    /// <summary>Game seconds of this frame; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;

    /// <summary>Seconds of real time since the engine started; not scaled.</summary>
    public static float RealTime => Clock.RealTime;

    public static float RealDeltaTime => Clock.RealDeltaTime;

    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static DateTime UtcNow => Clock.UtcNow;

    public static DateTime LocalNow => Clock.LocalNow;

    /// <summary>The device's culture, for the player's numbers, dates and sorting.</summary>
    public static CultureInfo Culture => Clock.Culture;
}
