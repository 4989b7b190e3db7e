using System.Buffers;
using System.Buffers.Text;
using System.Collections;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Net;
using Yardling.Engine.Platform;
using Yardling.Engine.Randomness;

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

    /// <summary>
    /// The longest store file read (64 MiB): room for the most characters the XML reader takes, at
    /// four bytes each. The game's own files are far shorter: the strings cache comes to about
    /// 350 KB with the game's own texts and to some 8 MB after the longest strings download the
    /// game takes; a save, one record of the player's game, to much less.
    /// </summary>
    private const int MaxFileBytes = 4 * RecordXml.MaxDocumentCharacters;
    private static readonly byte[] Utf8ByteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>UTF-8 that refuses bytes it cannot read, rather than putting a mark in their place.</summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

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
            using var scrambled = new ScrambleWriter(GameFiller());
            RecordXml.Write(obj, scrambled);
            AtomicFile.Write(path, scrambled.WriteFile);
        }
        catch (Exception exception)
        {
            throw new StoreException(SerializeError + path, exception);
        }
    }

    /// <summary>
    /// Writes the record as <see cref="SaveToEncrypted"/> does, but leaves the work to the engine's
    /// file writer: the frame only copies the record as it is now (<see cref="RecordCopy"/>); the
    /// XML is written from the copy, scrambled and put in the file on the writer's thread, the
    /// newest content winning. <paramref name="written"/> hears in a later frame how it went: null
    /// when the file was written, else why not (the file then keeps its previous content). Throws
    /// <see cref="StoreException"/> when the record cannot be copied.
    /// </summary>
    public static void SaveToEncryptedInBackground(object obj, string fileName, Action<StoreException?> written)
    {
        var path = getPath() + fileName;
        object copy;
        try
        {
            copy = RecordCopy.Of(obj);
        }
        catch (NotSupportedException exception)
        {
            throw new StoreException(SerializeError + path, exception);
        }

        // The filler comes from a generator of its own, seeded from the game's on this thread, as the writer's thread must not draw on the game's.
        var filler = FillerFrom(new EngineRandom((int)Runtime.Current.Random.NextUInt()));
        ScrambleWriter? scrambled = null;
        Runtime.Current.Module<FileWriter>().Write(
            path,
            stream =>
            {
                scrambled = new ScrambleWriter(filler);
                RecordXml.Write(copy, scrambled);
                scrambled.WriteFile(stream);
            },
            exception => written(exception is null ? null : new StoreException(SerializeError + path, exception)),
            () => scrambled?.Dispose());
    }

    /// <summary>Waits until the file at the path holds the last content handed to the file writer for it.</summary>
    public static void WaitForWrite(string path) => Runtime.Current.Module<FileWriter>().WaitFor(path);

    /// <summary>Reads a scrambled file; null when there is none or it is not a record of the type.</summary>
    public static object? LoadFromEncrypted(Type type, string fileName) =>
        Load(type, getPath() + fileName, nameof(LoadFromEncrypted), file => ReadScrambled(type, file, file.Length));

    /// <summary>
    /// Reads a scrambled file as <see cref="LoadFromEncrypted(Type, string)"/> does, but when the
    /// record cannot be read though the file is an XML document of the record, first hands the
    /// document to <paramref name="mend"/> to put its unreadable values right, then reads it again.
    /// </summary>
    public static object? LoadFromEncrypted(Type type, string fileName, Action<XDocument> mend) =>
        Load(type, getPath() + fileName, nameof(LoadFromEncrypted), file =>
        {
            try
            {
                return ReadScrambled(type, file, file.Length);
            }
            catch (InvalidOperationException)
            {
                if (RecordDocument(type, file) is not { } document)
                {
                    throw;
                }

                mend(document);
                return RecordXml.Read(type, document.ToString());
            }
        });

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
        Load(type, getPath() + fileName, nameof(LoadFromXml), file =>
        {
            using var stream = new MemoryStream(file, writable: false);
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
    /// when the download or its reading failed; a body that is not UTF-8 counts as failed. The
    /// download outlives scene changes.
    /// </summary>
    public static void LoadFromURL(Type type, string url, Action<object?> callback) =>
        StoreDownloadHost.Get().StartRoutine(IELoadFromURL(type, url, callback));

    /// <summary>
    /// Downloads a record as <see cref="LoadFromURL(Type, string, Action{object?})"/> does, but a body
    /// longer than <paramref name="maxBytes"/> fails the download before any of it is read as XML.
    /// </summary>
    public static void LoadFromURL(Type type, string url, long maxBytes, Action<object?> callback) =>
        StoreDownloadHost.Get().StartRoutine(IELoadFromURL(type, url, maxBytes, callback));

    /// <summary>The routine of one download.</summary>
    public static IEnumerator IELoadFromURL(Type type, string url, Action<object?> callback) =>
        IELoadFromURL(type, url, HttpService.DefaultMaxBytes, callback);

    /// <summary>The routine of one download of at most <paramref name="maxBytes"/>.</summary>
    public static IEnumerator IELoadFromURL(Type type, string url, long maxBytes, Action<object?> callback)
    {
        var request = Http.Get(url, maxBytes: maxBytes);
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
            record = RecordXml.Read(type, StrictUtf8.GetString(WithoutByteOrderMark(request.Bytes)));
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
    public static string CodeString(string str) => CodeString(str, GameFiller());

    /// <summary>Unscrambles a text: the Base64 bytes at even positions, read as 7-bit characters; an odd last byte is dropped.</summary>
    public static string DecodeString(string str)
    {
        var pairs = Convert.FromBase64String(str);
        using var text = new UnscrambleReader(pairs, pairs.Length);
        return text.ReadToEnd();
    }

    /// <summary>Base64 of the text reduced to 7-bit bytes.</summary>
    public static string GetBase64(string toEncode)
    {
        var bytes = new byte[toEncode.Length];
        for (var i = 0; i < toEncode.Length; i++)
        {
            bytes[i] = ScrambleWriter.SevenBit(toEncode[i]);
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
                characters[i] = UnscrambleReader.Character(source[i]);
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

    internal static string CodeString(string str, Func<int> nextFiller)
    {
        using var scrambled = new ScrambleWriter(nextFiller);
        scrambled.Write(str);
        return scrambled.ToBase64();
    }

    /// <summary>Filler bytes from the game's generator, four from each of its 32-bit draws.</summary>
    private static Func<int> GameFiller() => FillerFrom(Runtime.Current.Random);

    /// <summary>Filler bytes from the generator, four from each of its 32-bit draws.</summary>
    private static Func<int> FillerFrom(EngineRandom random)
    {
        var bits = 0u;
        var left = 0;
        return () =>
        {
            if (left == 0)
            {
                bits = random.NextUInt();
                left = 4;
            }

            left--;
            var filler = (int)(bits & 0x7F);
            bits >>= 8;
            return filler;
        };
    }

    /// <summary>
    /// Reads the bytes of a scrambled file, as downloaded; throws when they are not a record of
    /// the type, null for a nil root.
    /// </summary>
    internal static object? ReadEncrypted(Type type, byte[] bytes) => ReadScrambled(type, bytes, bytes.Length);

    private static ReadOnlySpan<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Utf8ByteOrderMark) ? bytes.AsSpan(Utf8ByteOrderMark.Length) : bytes;

    /// <summary>The scrambled file as an XML document whose root is the record's; none when it is no such document.</summary>
    private static XDocument? RecordDocument(Type type, byte[] file)
    {
        try
        {
            using var reader = new StreamReader(new MemoryStream(file, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            var document = RecordXml.ReadDocument(DecodeString(reader.ReadToEnd()));
            return document.Root?.Name.LocalName == type.Name ? document : null;
        }
        catch (Exception exception) when (exception is XmlException or FormatException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads scrambled bytes. A file as the game writes it is decoded straight from its bytes;
    /// any other form (another byte order mark, line breaks in the Base64) is read as text first.
    /// </summary>
    private static object? ReadScrambled(Type type, byte[] file, int fileLength)
    {
        var pool = ArrayPool<byte>.Shared;
        var base64 = file.AsSpan(0, fileLength);
        if (base64.StartsWith(Utf8ByteOrderMark))
        {
            base64 = base64[Utf8ByteOrderMark.Length..];
        }

        var pairs = pool.Rent(Base64.GetMaxDecodedFromUtf8Length(base64.Length));
        try
        {
            if (Base64.DecodeFromUtf8(base64, pairs, out _, out var written) == OperationStatus.Done)
            {
                using var text = new UnscrambleReader(pairs, written);
                return RecordXml.Read(type, text);
            }

            using var reader = new StreamReader(new MemoryStream(file, 0, fileLength), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return RecordXml.Read(type, DecodeString(reader.ReadToEnd()));
        }
        finally
        {
            pool.Return(pairs);
        }
    }

    /// <summary>
    /// Reads the file with <paramref name="read"/>; null when there is none or it is not a record of
    /// the type. Only a plain file is read (a link to one is followed, as a player may keep his
    /// files elsewhere); a pipe, a device, a socket or a folder at its name counts as unreadable.
    /// A failure of the system under the read says nothing of the file and is thrown on
    /// (<see cref="PlatformFileException"/>), so that no owner takes a good file for a bad one.
    /// </summary>
    private static object? Load(Type type, string path, string operation, Func<byte[], object?> read)
    {
        WaitForWrite(path);
        try
        {
            return RegularFile.Read(path, MaxFileBytes, FileLinks.Followed) is { } file ? read(file) : null;
        }
        catch (Exception exception) when (exception is not PlatformFileException)
        {
            Log.Warning("XMLStoreClass." + operation + ": " + path + " is not a readable " + type.Name + ": " + RecordXml.Describe(exception));
            return null;
        }
    }

    private static void Delete(string path)
    {
        WaitForWrite(path);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }
}
