using Yardling.Engine.Core;

namespace Yardling.Engine.Content;

/// <summary>The current engine's packaged resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path)
        where T : class => Runtime.Current.Resources.Load<T>(path);
}
