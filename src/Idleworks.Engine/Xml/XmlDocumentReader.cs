using System.Xml;
using System.Xml.Linq;
using System.Xml.XPath;

namespace Idleworks.Engine.Xml;

/// <summary>
/// A loaded XML document queried with XPath ("texts/text[@id='coin']", "//level"). Loading never
/// throws: malformed or missing input gives null and a logged error naming the source.
/// </summary>
public sealed class XmlDocumentReader
{
    static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    };

    XmlDocumentReader(XDocument document, string source)
    {
        Document = document;
        Source = source;
    }

    public XDocument Document { get; }

    /// <summary>The file path, or "text" for a parsed string; used in error messages.</summary>
    public string Source { get; }

    public XElement? Root => Document.Root;

    public static XmlDocumentReader? Parse(string xml, string source = "text")
    {
        if (xml == null)
        {
            Log.Error("cannot read XML from " + source + ": no text");
            return null;
        }
        try
        {
            using var text = new StringReader(xml);
            using var reader = XmlReader.Create(text, ReaderSettings);
            return new XmlDocumentReader(XDocument.Load(reader), source);
        }
        catch (XmlException ex)
        {
            Log.Error("cannot read XML from " + source + ": " + ex.Message);
            return null;
        }
    }

    public static XmlDocumentReader? Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("cannot read XML from " + path + ": " + ex.Message);
            return null;
        }
        return Parse(text, path);
    }

    /// <summary>Loads a file from the read-only data folder ("Languages/texts.xml").</summary>
    public static XmlDocumentReader? LoadPackaged(string relativePath)
    {
        string? text = PackagedResources.LoadText(relativePath);
        return text == null ? null : Parse(text, relativePath);
    }

    /// <summary>Elements matching the path, from the document (or from <paramref name="context"/>).</summary>
    public IEnumerable<XElement> SelectNodes(string xpath, XElement? context = null) =>
        context != null ? context.XPathSelectElements(xpath) : Document.XPathSelectElements(xpath);

    public XElement? SelectSingle(string xpath, XElement? context = null) =>
        context != null ? context.XPathSelectElement(xpath) : Document.XPathSelectElement(xpath);

    /// <summary>The text of the first matching element, or null.</summary>
    public string? SelectText(string xpath, XElement? context = null) => SelectSingle(xpath, context)?.Value;

    /// <summary>An attribute of the first matching element, or null.</summary>
    public string? SelectAttribute(string xpath, string attributeName, XElement? context = null) =>
        SelectSingle(xpath, context)?.Attribute(attributeName)?.Value;

    public static string? GetAttribute(XElement element, string attributeName) => element.Attribute(attributeName)?.Value;

    public static string GetText(XElement element) => element.Value;
}
