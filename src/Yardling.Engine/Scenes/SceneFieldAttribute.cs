namespace Yardling.Engine.Scenes;

/// <summary>Lets a scene file set a non-public field or property of a component.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute
{
}
