namespace Yardling.Engine.Timing;

/// <summary>The calendar clock of the device, in UTC. The host gives the real one; tests give their own.</summary>
public interface IUtcClock
{
    DateTime UtcNow { get; }
}
