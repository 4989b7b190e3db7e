using Yardling.Engine.Timing;

namespace Yardling.Web.Loop;

/// <summary>The machine's calendar, for the game's play time, stamina and day clock.</summary>
internal sealed class SystemUtcClock : IUtcClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}
