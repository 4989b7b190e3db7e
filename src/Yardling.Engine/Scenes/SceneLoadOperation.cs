using Yardling.Engine.Routines;

namespace Yardling.Engine.Scenes;

/// <summary>
/// A scene load in flight. It finishes at the start of a later frame: the old scene's objects go,
/// the new scene's objects are made, woken and enabled, then <see cref="Completed"/> runs, then
/// their start hooks run before the new scene's first frame.
/// </summary>
public sealed class SceneLoadOperation : IRoutineWait
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    bool IRoutineWait.KeepWaiting => !IsDone;

    public event Action<SceneLoadOperation>? Completed;

    internal void Finish()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
