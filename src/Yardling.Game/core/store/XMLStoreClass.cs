using System.Collections;
using System.Text;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Net;
using Yardling.Engine.Platform;

namespace Yardling.Game.Core.Store;

/// <summary>
/// The game's store: records as XML in plain files, in scrambled files (the save file), in
/// packaged text resources and in downloads, plus deep copies through the XML form. Classes that
/// keep a file derive from it to reach the store; the store itself keeps nothing between calls.
/// </summary>
public class XMLStoreClass
{
    private const string SerializeError = "Could Not Serialize object to ";
    private const string ResourceFolder = "xml/";
    private const long MaxFileBytes = 4L * RecordXml.MaxDocumentCharacters;
    private static readonly byte[] Utf8ByteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The folder of every store file: the persistent data folder and "/" on phones; elsewhere
    /// the empty text, so that names resolve against the working folder.
    /// </summary>
    public static string getPath() => App.Services.IsMobilePlatform ? App.PersistentDataPath + "/" : string.Empty;

    /// <summary>
    /// Writes the record as a scrambled file: the UTF-8 byte order mark, then the scrambled XML.
    /// A null record deletes the file. Throws <see cref="StoreException"/> when it cannot write;
    /// the previous file is then left as it was.
    /// </summary>
    public static void SaveToEncrypted(object? obj, string fileName)
    {
        var path = getPath() + fileName;
        if (obj is null)
        {
            Delete(path);
            return;
        }

        try
        {
            var scrambled = CodeString(RecordXml.ToText(obj));
            AtomicFile.Write(path, stream =>
            {
                stream.Write(Utf8ByteOrderMark);
                stream.Write(Encoding.ASCII.GetBytes(scrambled));
            });
        }
        catch (Exception exception)
        {
            throw new StoreException(SerializeError + path, exception);
        }
    }

    /// <summary>Reads a scrambled file; null when there is none or it is not a record of the type.</summary>
    public static object? LoadFromEncrypted(Type type, string fileName) =>
        Load(type, getPath() + fileName, nameof(LoadFromEncrypted), path => RecordXml.Read(type, DecodeString(ReadText(path))));

    /// <summary>
    /// Writes the record as a plain UTF-8 XML file; a null record deletes the file. Throws
    /// <see cref="StoreException"/> when it cannot write; the previous file is then left as it was.
    /// </summary>
    public static void SaveToXml(object? obj, string fileName)
    {
        var path = getPath() + fileName;
        if (obj is null)
        {
            Delete(path);
            return;
        }

        try
        {
            AtomicFile.Write(path, stream => RecordXml.WriteUtf8(obj, stream));
        }
        catch (Exception exception)
        {
            throw new StoreException(SerializeError + path, exception);
        }
    }

    /// <summary>Reads a plain XML file; null when there is none or it is not a record of the type.</summary>
    public static object? LoadFromXml(Type type, string fileName) =>
        Load(type, getPath() + fileName, nameof(LoadFromXml), path =>
        {
            using var stream = OpenForReading(path);
            return RecordXml.Read(type, stream);
        });

    /// <summary>
    /// Reads the packaged text resource "xml/" + the file name up to its first dot; null when there
    /// is none. A resource that is not the record throws: it is a fault of the build.
    /// </summary>
    public static object? LoadFromResources(Type type, string fileName)
    {
        var dot = fileName.IndexOf('.', StringComparison.Ordinal);
        var name = dot < 0 ? fileName : fileName[..dot];
        var resource = Resources.Load<TextAsset>(ResourceFolder + name);
        return resource is null ? null : RecordXml.Read(type, resource.Text);
    }

    /// <summary>The plain file, else the packaged resource.</summary>
    public static object? LoadFromLocals(Type type, string fileName) =>
        LoadFromXml(type, fileName) ?? LoadFromResources(type, fileName);

    /// <summary>
    /// Downloads a record; the callback runs once, in a later frame, with the record or with null
    /// when the download or its reading failed. The download outlives scene changes.
    /// </summary>
    public static void LoadFromURL(Type type, string url, Action<object?> callback) =>
        StoreDownloadHost.Get().StartRoutine(IELoadFromURL(type, url, callback));

    /// <summary>The routine of one download.</summary>
    public static IEnumerator IELoadFromURL(Type type, string url, Action<object?> callback)
    {
        var request = Http.Get(url);
        yield return request;
        if (request.IsError)
        {
            Log.Error(request.Error);
            callback(null);
            yield break;
        }

        Log.Info("data loaded successfully from url=" + url + " (" + request.Bytes.Length + " bytes)");
        object? record = null;
        try
        {
            record = RecordXml.Read(type, request.Text);
        }
        catch (Exception exception)
        {
            Log.Error("XMLStoreClass.IELoadFromURL error: the data from url=" + url + " is not a " + type.Name + ": " + RecordXml.Describe(exception));
        }

        callback(record);
    }

    /// <summary>
    /// Scrambles a text: each character becomes one 7-bit byte ("?" above 127), each followed by
    /// a random byte from 0 to 127, all in Base64. It hides the save from casual eyes; no key
    /// takes part.
    /// </summary>
    public static string CodeString(string str)
    {
        var random = Runtime.Current.Random;
        return CodeString(str, () => random.Range(0, 128));
    }

    /// <summary>Unscrambles a text: the Base64 bytes at even positions, read as 7-bit characters; an odd last byte is dropped.</summary>
    public static string DecodeString(string str)
    {
        var bytes = Convert.FromBase64String(str);
        return string.Create(bytes.Length / 2, bytes, static (characters, source) =>
        {
            for (var i = 0; i < characters.Length; i++)
            {
                characters[i] = SevenBitCharacter(source[2 * i]);
            }
        });
    }

    /// <summary>Base64 of the text reduced to 7-bit bytes.</summary>
    public static string GetBase64(string toEncode)
    {
        var bytes = new byte[toEncode.Length];
        for (var i = 0; i < toEncode.Length; i++)
        {
            bytes[i] = SevenBitByte(toEncode[i]);
        }

        return Convert.ToBase64String(bytes);
    }

    /// <summary>The Base64 bytes read as 7-bit characters.</summary>
    public static string Base64ToString(string toDecode)
    {
        var bytes = Convert.FromBase64String(toDecode);
        return string.Create(bytes.Length, bytes, static (characters, source) =>
        {
            for (var i = 0; i < characters.Length; i++)
            {
                characters[i] = SevenBitCharacter(source[i]);
            }
        });
    }

    /// <summary>
    /// A deep copy through the XML form, by the source's actual type. A type not marked
    /// serialisable is logged as an error and copied all the same.
    /// </summary>
    public static T Clone<T>(T source)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!typeof(T).IsDefined(typeof(SerializableAttribute), inherit: false))
        {
            Log.Error("Clone error: " + source);
        }

        using var stream = new MemoryStream();
        RecordXml.WriteUtf8(source, stream);
        stream.Position = 0;
        return (T)RecordXml.Read(source.GetType(), stream)!;
    }

    public XMLStoreClass getClone() => Clone(this);

    public string getSuffix() => ".xml";

    internal static string CodeString(string str, Func<int> nextRandom)
    {
        var buffer = new byte[str.Length * 2];
        for (var i = 0; i < str.Length; i++)
        {
            buffer[2 * i] = SevenBitByte(str[i]);
            buffer[2 * i + 1] = (byte)nextRandom();
        }

        return Convert.ToBase64String(buffer);
    }

    private static byte SevenBitByte(char character) => character <= '\x7F' ? (byte)character : (byte)'?';

    private static char SevenBitCharacter(byte value) => value <= 0x7F ? (char)value : '?';

    private static object? Load(Type type, string path, string operation, Func<string, object?> read)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return read(path);
        }
        catch (Exception exception)
        {
            Log.Warning("XMLStoreClass." + operation + ": " + path + " is not a readable " + type.Name + ": " + RecordXml.Describe(exception));
            return null;
        }
    }

    private static FileStream OpenForReading(string path)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
        {
            stream.Dispose();
            throw new InvalidDataException($"the file is larger than {MaxFileBytes} bytes");
        }

        return stream;
    }

    /// <summary>The whole file as text, in the encoding its byte order mark names, else UTF-8.</summary>
    private static string ReadText(string path)
    {
        using var stream = OpenForReading(path);
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static void Delete(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }
}
