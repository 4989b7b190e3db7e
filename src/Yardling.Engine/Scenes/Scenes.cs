/*
 * Passes calls on to the scene manager of Runtime.Current, which is looked up anew at each access,
 * so no state is kept here between calls.
 */
using Yardling.Engine.Core;

namespace Yardling.Engine.Scenes;

/// <summary>The current engine's scenes.</summary>
public static class Scenes
{
    private static SceneManager Manager => Runtime.Current.SceneManager;

    public static string ActiveSceneName => Manager.ActiveScene.Name;

    public static Scene ActiveScene => Manager.ActiveScene;

    public static SceneRegistry Registry => Manager.Registry;

    public static bool LoadScene(string sceneName) => Manager.LoadScene(sceneName);

    public static SceneLoadOperation? LoadSceneAsync(string sceneName) => Manager.LoadSceneAsync(sceneName);
}
