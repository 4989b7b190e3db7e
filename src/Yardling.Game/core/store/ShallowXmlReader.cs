using System.Globalization;
using System.Xml;

namespace Yardling.Game.Core.Store;

/// <summary>
/// Passes a document through to its reader, and refuses it as soon as an element nests deeper
/// than <see cref="MaxDepth"/>. The deepest record the game writes nests four levels below its
/// root (a save's places, one place, its position, a coordinate); a file nested far deeper is no
/// file of the game's, and read whole it would cost time that grows with the square of its depth
/// (a save with 200,000 levels inside one value held the start up for many minutes).
/// </summary>
internal sealed class ShallowXmlReader(XmlReader inner) : XmlReader
{
    /// <summary>The deepest element read, counted from the root at 0: eight times the game's own deepest.</summary>
    public const int MaxDepth = 32;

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

        if (inner.NodeType == XmlNodeType.Element && inner.Depth > MaxDepth)
        {
            var where = inner as IXmlLineInfo;
            throw new XmlException(
                "The document nests its elements deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture) + " levels, which no file of the game does.",
                null,
                where?.LineNumber ?? 0,
                where?.LinePosition ?? 0);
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
}
