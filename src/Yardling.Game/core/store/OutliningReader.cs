using System.Xml;

namespace Yardling.Game.Core.Store;

/// <summary>
/// Passes a document through to its reader and notes the outline of every element read on the
/// way, so the serializer's one pass over the text also tells which elements were there.
/// </summary>
internal sealed class OutliningReader(XmlReader inner) : PassingXmlReader(inner)
{
    private readonly List<ElementOutline> open = [];

    /// <summary>The root element's outline, once it has been read.</summary>
    public ElementOutline? Root { get; private set; }

    public override bool Read()
    {
        if (!Inner.Read())
        {
            return false;
        }

        if (Inner.NodeType == XmlNodeType.Element)
        {
            Note(Inner.Depth, Inner.LocalName, Inner.IsEmptyElement);
        }

        return true;
    }

    private void Note(int depth, string name, bool isEmpty)
    {
        var element = new ElementOutline(name);
        if (depth == 0)
        {
            Root ??= element;
        }
        else if (depth <= open.Count)
        {
            open[depth - 1].Add(element);
        }

        if (isEmpty)
        {
            return;
        }

        if (open.Count > depth)
        {
            open.RemoveRange(depth, open.Count - depth);
        }

        open.Add(element);
    }
}
