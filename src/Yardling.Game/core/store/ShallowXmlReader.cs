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
internal sealed class ShallowXmlReader(XmlReader inner) : PassingXmlReader(inner)
{
    /// <summary>The deepest element read, counted from the root at 0: eight times the game's own deepest.</summary>
    public const int MaxDepth = 32;

    public override bool Read()
    {
        if (!Inner.Read())
        {
            return false;
        }

        if (Inner.NodeType == XmlNodeType.Element && Inner.Depth > MaxDepth)
        {
            var where = Inner as IXmlLineInfo;
            throw new XmlException(
                "The document nests its elements deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture) + " levels, which no file of the game does.",
                null,
                where?.LineNumber ?? 0,
                where?.LinePosition ?? 0);
        }

        return true;
    }
}
