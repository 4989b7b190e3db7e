using System.Text;
using System.Xml;
using System.Xml.Serialization;

namespace Yardling.Game.Core.Store;

/// <summary>
/// The XML form of records: the root named after the record's type ("ArrayOf" and the item's
/// name for a list), one element per public field in declaration order, absent values left out,
/// two spaces of indent and "\n" between lines. Every read goes through a reader that refuses
/// document type definitions, resolves nothing, caps the document's size and refuses nesting
/// deeper than any record's (<see cref="ShallowXmlReader"/>), because save files, downloads and
/// the ads list all come from outside the program.
/// </summary>
internal static class RecordXml
{
    /// <summary>The largest document read, in characters; a late-game save is well under 100,000.</summary>
    public const int MaxDocumentCharacters = 16 * 1024 * 1024;

    private static readonly XmlSerializerNamespaces Namespaces = MakeNamespaces();

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxDocumentCharacters,
        CloseInput = false,
    };

    /// <summary>The record as XML text; its declaration names utf-16, the encoding of a .NET string.</summary>
    public static string ToText(object record)
    {
        using var output = new StringWriter();
        Write(record, output);
        return output.ToString();
    }

    /// <summary>Writes the record as XML text; the declaration names the writer's encoding.</summary>
    public static void Write(object record, TextWriter output)
    {
        using var writer = XmlWriter.Create(output, WriterSettings(output.Encoding));
        Serialize(writer, record);
    }

    /// <summary>Writes the record as UTF-8 XML, byte order mark first, declaring utf-8.</summary>
    public static void WriteUtf8(object record, Stream stream)
    {
        using var writer = XmlWriter.Create(stream, WriterSettings(new UTF8Encoding(encoderShouldEmitUTF8Identifier: true)));
        Serialize(writer, record);
    }

    /// <summary>Reads a record of the type from text; throws when the text is not that record, null for a nil root.</summary>
    public static object? Read(Type type, string text)
    {
        using var input = new StringReader(text);
        return Read(type, input);
    }

    /// <summary>Reads a record of the type from a text reader.</summary>
    public static object? Read(Type type, TextReader text)
    {
        using var reader = new ShallowXmlReader(XmlReader.Create(text, ReaderSettings));
        return Deserialize(type, reader);
    }

    /// <summary>Reads a record of the type from bytes, in the encoding their byte order mark or declaration names.</summary>
    public static object? Read(Type type, Stream stream)
    {
        using var reader = new ShallowXmlReader(XmlReader.Create(stream, ReaderSettings));
        return Deserialize(type, reader);
    }

    /// <summary>The text as an XML document, read with the same care as a record; throws <see cref="XmlException"/> when it is none.</summary>
    public static System.Xml.Linq.XDocument ReadDocument(string text)
    {
        using var input = new StringReader(text);
        using var reader = new ShallowXmlReader(XmlReader.Create(input, ReaderSettings));
        return System.Xml.Linq.XDocument.Load(reader);
    }

    /// <summary>The cause of a failed read or write in one line, the inner causes after the outer one.</summary>
    public static string Describe(Exception exception)
    {
        var text = new StringBuilder(exception.Message);
        for (var inner = exception.InnerException; inner is not null; inner = inner.InnerException)
        {
            text.Append(" (").Append(inner.Message).Append(')');
        }

        return text.ToString();
    }

    private static void Serialize(XmlWriter writer, object record) =>
        new XmlSerializer(record.GetType()).Serialize(writer, record, Namespaces);

    private static object? Deserialize(Type type, XmlReader reader)
    {
        using var outlining = new OutliningReader(reader);
        var record = new XmlSerializer(type).Deserialize(outlining);
        if (record is not null && outlining.Root is not null)
        {
            AbsentLists.Restore(record, outlining.Root);
        }

        return record;
    }

    private static XmlWriterSettings WriterSettings(Encoding encoding) => new()
    {
        Encoding = encoding,
        Indent = true,
        IndentChars = "  ",
        NewLineChars = "\n",
        // Carriage returns inside texts are written as character references, so a text read
        // back is the text written.
        NewLineHandling = NewLineHandling.Entitize,
        CloseOutput = false,
    };

    private static XmlSerializerNamespaces MakeNamespaces()
    {
        var namespaces = new XmlSerializerNamespaces();
        namespaces.Add("xsi", "http://www.w3.org/2001/XMLSchema-instance");
        namespaces.Add("xsd", "http://www.w3.org/2001/XMLSchema");
        return namespaces;
    }
}
