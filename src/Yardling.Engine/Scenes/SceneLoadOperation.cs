using Yardling.Engine.Routines;

namespace Yardling.Engine.Scenes;

/// <summary>
/// A scene load in flight. The new scene is built in the frames that follow, then at the start of a
/// frame the old scene's objects go, the new scene's objects are woken and enabled, then
/// <see cref="Completed"/> runs, then their start hooks run before the new scene's first frame.
/// </summary>
public sealed class SceneLoadOperation : IRoutineWait
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    public float Progress { get; private set; }

    bool IRoutineWait.KeepWaiting => !IsDone;

    public event Action<SceneLoadOperation>? Completed;

    internal void Report(float progress) => Progress = progress;

    internal void Finish()
    {
        IsDone = true;
        Progress = 1f;
        Completed?.Invoke(this);
    }
}
