using System.Collections;

namespace Yardling.Engine.Scenes;

/// <summary>The list types a scene file may fill: <see cref="List{T}"/>, or a list class of its own made empty and filled item by item.</summary>
internal static class SceneLists
{
    /// <summary>The type of the items of such a list type; none for any other type.</summary>
    public static Type? ItemType(Type type)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return type.GetGenericArguments()[0];
        }

        if (type.IsArray || type.IsAbstract || !typeof(IList).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null)
        {
            return null;
        }

        return type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>))?.GetGenericArguments()[0];
    }
}
