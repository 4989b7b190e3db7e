using System.Collections.ObjectModel;

namespace Yardling.Engine.Rendering;

/// <summary>
/// The materials of a renderer. Each material of the list knows the renderer, so that a change to
/// the list or to a material in it tells the renderer that what it draws changed.
/// </summary>
public sealed class MaterialList : Collection<Material>
{
    private readonly List<Material> items;

    public MaterialList()
        : this([])
    {
    }

    private MaterialList(List<Material> items)
        : base(items) => this.items = items;

    /// <summary>The renderer the list belongs to; none for a list that is only being put together.</summary>
    internal MeshRenderer? Renderer { get; init; }

    /// <summary>Walks the list without allocating.</summary>
    public new List<Material>.Enumerator GetEnumerator() => items.GetEnumerator();

    /// <summary>Takes the materials of another list in place of its own.</summary>
    internal void ReplaceWith(IEnumerable<Material> materials)
    {
        if (ReferenceEquals(materials, this))
        {
            return;
        }

        var given = materials.ToList();
        Clear();
        foreach (var material in given)
        {
            Add(material);
        }
    }

    /// <summary>Lets go of the materials, as the renderer is gone.</summary>
    internal void Release()
    {
        foreach (var material in items)
        {
            material.Forget(Renderer);
        }
    }

    protected override void InsertItem(int index, Material item)
    {
        ArgumentNullException.ThrowIfNull(item);
        base.InsertItem(index, item);
        item.Remember(Renderer);
        Renderer?.MarkDrawingChanged();
    }

    protected override void SetItem(int index, Material item)
    {
        ArgumentNullException.ThrowIfNull(item);
        items[index].Forget(Renderer);
        base.SetItem(index, item);
        item.Remember(Renderer);
        Renderer?.MarkDrawingChanged();
    }

    protected override void RemoveItem(int index)
    {
        items[index].Forget(Renderer);
        base.RemoveItem(index);
        Renderer?.MarkDrawingChanged();
    }

    protected override void ClearItems()
    {
        Release();
        base.ClearItems();
        Renderer?.MarkDrawingChanged();
    }
}
