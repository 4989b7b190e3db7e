using Yardling.Engine.Core;

namespace Yardling.Engine.UI;

/// <summary>Finds an interface component's rectangle, adding one to an object that has none.</summary>
internal static class UiElement
{
    public static RectTransform RectOf(Component component, RectTransform? known)
    {
        if (known is not null && !known.IsDestroyed)
        {
            return known;
        }

        return component.GameObject.GetComponent<RectTransform>() ?? component.GameObject.AddComponent<RectTransform>();
    }

    /// <summary>The first behaviour of the object that implements the handler and takes events (active and enabled).</summary>
    public static bool HasLiveHandler<THandler>(GameObject gameObject)
        where THandler : class
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is THandler && component is Behaviour { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The object, or the nearest one above it, with a live handler of the kind.</summary>
    public static GameObject? HandlerAbove<THandler>(GameObject? start)
        where THandler : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (HasLiveHandler<THandler>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }
}
