namespace Yardling.Engine.Routines;

/// <summary>Yield to wait until the condition holds; it is tested once a frame from the next frame on.</summary>
public sealed class WaitUntil(Func<bool> condition) : IRoutineWait
{
    public bool KeepWaiting => !condition();
}
