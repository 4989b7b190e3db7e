namespace Yardling.Engine.Routines;

/// <summary>Something a routine can yield to wait on: a web request, a scene load.</summary>
public interface IRoutineWait
{
    /// <summary>True while the routine must keep waiting.</summary>
    bool KeepWaiting { get; }
}
