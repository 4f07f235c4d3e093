using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Xml;
using System.Xml.Serialization;

namespace Idleworks.Engine.Xml;

/// <summary>
/// Reads and writes plain records (public fields and properties) as XML. Numbers are always written
/// the invariant way, whatever the player's locale. Loading never throws: a missing, unreadable or
/// malformed document gives false/null and a logged error naming the source.
/// </summary>
public static class XmlRecordSerializer
{
    static readonly ConcurrentDictionary<Type, XmlSerializer> Serializers = new();
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    static readonly XmlSerializerNamespaces NoNamespaces = CreateNoNamespaces();

    static readonly XmlWriterSettings WriterSettings = new()
    {
        Encoding = Utf8NoBom,
        Indent = true,
    };

    // Documents may come from players' folders: no DTDs, no external entities.
    static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    };

    public static string Serialize<T>(T record) => Utf8NoBom.GetString(SerializeToBytes(record));

    public static byte[] SerializeToBytes<T>(T record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var buffer = new MemoryStream();
        using (var writer = XmlWriter.Create(buffer, WriterSettings))
            SerializerFor(typeof(T)).Serialize(writer, record, NoNamespaces);
        return buffer.ToArray();
    }

    public static T? Deserialize<T>(string xml) where T : class =>
        TryDeserialize(xml, out T? record) ? record : null;

    public static bool TryDeserialize<T>(string xml, [NotNullWhen(true)] out T? record)
    {
        if (xml == null)
        {
            Log.Error("cannot read " + typeof(T).Name + " from XML: no text");
            record = default;
            return false;
        }
        using var reader = new StringReader(xml);
        return TryRead(reader, "text", out record);
    }

    /// <summary>Writes through <see cref="AtomicFile"/>; false (logged) if the file could not be written.</summary>
    public static bool SaveToFile<T>(string path, T record) => AtomicFile.TryWriteAllBytes(path, SerializeToBytes(record));

    public static T? LoadFromFile<T>(string path) where T : class =>
        TryLoadFromFile(path, out T? record) ? record : null;

    public static bool TryLoadFromFile<T>(string path, [NotNullWhen(true)] out T? record) =>
        TryLoadFromFile(path, out record, out _);

    /// <summary>
    /// As <see cref="TryLoadFromFile{T}(string, out T)"/>; <paramref name="malformed"/> tells a file that was read but
    /// holds no valid document (damaged content) from one that could not be read at all (missing, locked).
    /// </summary>
    public static bool TryLoadFromFile<T>(string path, [NotNullWhen(true)] out T? record, out bool malformed)
    {
        record = default;
        malformed = false;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("cannot read " + typeof(T).Name + " from " + path + ": " + ex.Message);
            return false;
        }
        using var reader = new StringReader(text);
        bool read = TryRead(reader, path, out record);
        malformed = !read;
        return read;
    }

    static bool TryRead<T>(TextReader text, string source, [NotNullWhen(true)] out T? record)
    {
        record = default;
        try
        {
            using var reader = XmlReader.Create(text, ReaderSettings);
            object? value = SerializerFor(typeof(T)).Deserialize(reader);
            if (value is T typed)
            {
                record = typed;
                return true;
            }
            Log.Error("cannot read " + typeof(T).Name + " from " + source + ": the document is empty");
            return false;
        }
        catch (Exception ex) when (ex is InvalidOperationException or XmlException)
        {
            // The serializer wraps the parse error; its inner message names the line and position.
            string detail = ex.InnerException != null ? ex.Message + " " + ex.InnerException.Message : ex.Message;
            Log.Error("cannot read " + typeof(T).Name + " from " + source + ": " + detail);
            return false;
        }
    }

    static XmlSerializer SerializerFor(Type type) => Serializers.GetOrAdd(type, static t => new XmlSerializer(t));

    static XmlSerializerNamespaces CreateNoNamespaces()
    {
        var namespaces = new XmlSerializerNamespaces();
        namespaces.Add("", "");
        return namespaces;
    }
}
