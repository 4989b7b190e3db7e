namespace Yardling.Engine.Scenes;

/// <summary>Where scene files come from: a folder, the game's packaged files.</summary>
public interface ISceneSource
{
    /// <summary>The scene file's text, or false when this source has no scene of that name.</summary>
    bool TryRead(string sceneName, out string text);
}
