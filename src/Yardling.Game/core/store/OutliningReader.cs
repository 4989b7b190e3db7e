using System.Xml;

namespace Yardling.Game.Core.Store;

/// <summary>
/// Passes a document through to its reader and notes the outline of every element read on the
/// way, so the serializer's one pass over the text also tells which elements were there.
/// </summary>
internal sealed class OutliningReader(XmlReader inner) : XmlReader
{
    private readonly List<ElementOutline> open = [];

    /// <summary>The root element's outline, once it has been read.</summary>
    public ElementOutline? Root { get; private set; }

    public override int AttributeCount => inner.AttributeCount;

    public override string BaseURI => inner.BaseURI;

    public override int Depth => inner.Depth;

    public override bool EOF => inner.EOF;

    public override bool IsEmptyElement => inner.IsEmptyElement;

    public override string LocalName => inner.LocalName;

    public override string NamespaceURI => inner.NamespaceURI;

    public override XmlNameTable NameTable => inner.NameTable;

    public override XmlNodeType NodeType => inner.NodeType;

    public override string Prefix => inner.Prefix;

    public override ReadState ReadState => inner.ReadState;

    public override string Value => inner.Value;

    public override bool Read()
    {
        if (!inner.Read())
        {
            return false;
        }

        if (inner.NodeType == XmlNodeType.Element)
        {
            Note(inner.Depth, inner.LocalName, inner.IsEmptyElement);
        }

        return true;
    }

    public override string GetAttribute(int i) => inner.GetAttribute(i);

    public override string? GetAttribute(string name) => inner.GetAttribute(name);

    public override string? GetAttribute(string name, string? namespaceURI) => inner.GetAttribute(name, namespaceURI);

    public override string? LookupNamespace(string prefix) => inner.LookupNamespace(prefix);

    public override bool MoveToAttribute(string name) => inner.MoveToAttribute(name);

    public override bool MoveToAttribute(string name, string? ns) => inner.MoveToAttribute(name, ns);

    public override bool MoveToElement() => inner.MoveToElement();

    public override bool MoveToFirstAttribute() => inner.MoveToFirstAttribute();

    public override bool MoveToNextAttribute() => inner.MoveToNextAttribute();

    public override bool ReadAttributeValue() => inner.ReadAttributeValue();

    public override void ResolveEntity() => inner.ResolveEntity();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }

        base.Dispose(disposing);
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
