namespace Yardling.Engine.Scenes;

/// <summary>A scene or template file that cannot be read as written.</summary>
public sealed class SceneFormatException : Exception
{
    public SceneFormatException(string message)
        : base(message)
    {
    }

    public SceneFormatException()
    {
    }

    public SceneFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
