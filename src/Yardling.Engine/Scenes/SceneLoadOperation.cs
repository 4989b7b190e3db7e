using Yardling.Engine.Routines;

namespace Yardling.Engine.Scenes;

/// <summary>
/// A scene load in flight. At the start of the next frame the old scene's objects go and the new
/// scene's build begins; once it is whole (in that frame for a small scene, a few frames later for
/// a large one), its objects come in, wake and enable, then <see cref="Completed"/> runs, then
/// their start hooks run before the new scene's first update.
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
