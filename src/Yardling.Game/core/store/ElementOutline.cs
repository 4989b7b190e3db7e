namespace Yardling.Game.Core.Store;

/// <summary>The names of a document's elements and how they nest, without their texts.</summary>
internal sealed class ElementOutline(string name)
{
    private List<ElementOutline>? children;

    public string Name { get; } = name;

    public IReadOnlyList<ElementOutline> Children => children ?? (IReadOnlyList<ElementOutline>)[];

    public void Add(ElementOutline child) => (children ??= []).Add(child);

    /// <summary>The first child of that name; none when there is none.</summary>
    public ElementOutline? Child(string childName)
    {
        if (children is null)
        {
            return null;
        }

        foreach (var child in children)
        {
            if (string.Equals(child.Name, childName, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }
}
