using System.Globalization;

namespace Yardling.Engine.Timing;

/// <summary>
/// Game and real time of one engine. Time moves only when the host ticks a frame: game time by
/// the real step times the time scale (capped per frame), real time by the real step.
/// </summary>
public sealed class EngineClock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private double gameTime;
    private double realTime;
    private float timeScale = 1f;

    internal EngineClock()
    {
        UtcClock = new SteadyUtcClock(SteadyUtcClock.DefaultStart, () => realTime);
    }

    public float GameTime => (float)gameTime;
    public double GameTimeExact => gameTime;
    public float DeltaTime { get; private set; }
    public float RealTime => (float)realTime;
    public double RealTimeExact => realTime;
    public float RealDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>The longest game step one frame may take; a longer pause of the host is cut to it.</summary>
    public float MaximumDeltaTime { get; set; } = 0.3333333f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>True while the engine runs the fixed physics steps; delta time then reads the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    public IUtcClock UtcClock { get; set; }

    public TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Utc;

    public CultureInfo Culture { get; set; } = CultureInfo.InvariantCulture;

    public DateTime UtcNow => UtcClock.UtcNow;

    public DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(UtcNow, DateTimeKind.Utc), LocalZone);

    internal float FixedAccumulator { get; set; }

    /// <summary>How many fixed physics steps have run.</summary>
    internal long FixedSteps { get; private set; }

    /// <summary>The game time of the last fixed step: where bodies moved by physics stand.</summary>
    internal double LastFixedStepTimeExact => gameTime - FixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }

        FrameCount++;
        RealDeltaTime = realDelta;
        realTime += realDelta;
        DeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        gameTime += DeltaTime;
        FixedAccumulator += DeltaTime;
    }

    internal void AdvanceGameTimeForFixedStep()
    {
        FixedAccumulator -= FixedDeltaTime;
        FixedSteps++;
    }
}
