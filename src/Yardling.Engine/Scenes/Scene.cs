using Yardling.Engine.Core;

namespace Yardling.Engine.Scenes;

/// <summary>A loaded scene: its name and the objects at its top.</summary>
public sealed class Scene
{
    internal Scene(string name, Runtime runtime, bool isPersistent)
    {
        Name = name;
        Runtime = runtime;
        IsPersistent = isPersistent;
    }

    public string Name { get; }

    /// <summary>The scene of objects kept through every load.</summary>
    public bool IsPersistent { get; }

    internal Runtime Runtime { get; }

    public IEnumerable<GameObject> RootObjects =>
        Runtime.Objects.Where(o => o.Transform.Parent is null && ReferenceEquals(o.Scene, this));

    public override string ToString() => Name;
}
