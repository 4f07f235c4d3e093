using System.Text;
using System.Xml;

namespace Idleworks.Framework.Foundation;

/// <summary>Loads XML documents shipped in the read-only data folder and writes documents back over existing files.</summary>
public static class CXmlUtil
{
    static readonly XmlReaderSettings SafeReader = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    /// <summary>
    /// A name without an extension means the ".xml" file of that name. A parse error is logged and the document is
    /// returned as far as it was read; a missing file gives an empty document.
    /// </summary>
    public static XmlDocument LoadXml(string xml_file)
    {
        var document = new XmlDocument { XmlResolver = null };
        string name = Path.HasExtension(xml_file) ? xml_file : xml_file + ".xml";
        byte[]? bytes = PackagedResources.LoadBytes(name);
        if (bytes != null)
        {
            try
            {
                using var stream = new MemoryStream(bytes);
                using var reader = XmlReader.Create(stream, SafeReader);
                document.Load(reader);
            }
            catch (XmlException ex)
            {
                Log.Info("Error loading " + xml_file + ":\n" + ex.Message);
            }
        }
        Log.Info(xml_file + " loaded");
        return document;
    }

    /// <summary>Overwrites an existing file only (atomically, UTF-8); with no file at the path nothing is written.</summary>
    public static void WriteXml(string filepath, XmlDocument document)
    {
        if (!File.Exists(filepath)) return;
        using var buffer = new MemoryStream();
        using (var writer = XmlWriter.Create(buffer, new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = true }))
            document.Save(writer);
        AtomicFile.TryWriteAllBytes(filepath, buffer.ToArray());
    }
}
