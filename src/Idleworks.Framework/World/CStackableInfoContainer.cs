using System.Buffers.Text;
using System.Text;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>The root of the "stackableinfo" file: the saved items in the order written.</summary>
/// <remarks>
/// The file is written while the round runs, not only at pause and quit, so saving must not make garbage each time:
/// records are reused from one save to the next, and the document is written by hand into a buffer kept between
/// saves, byte for byte as the XML record serializer writes this type (that serializer still reads it back).
/// </remarks>
[Serializable]
public class CStackableInfoContainer
{
    public const string FileName = "stackableinfo";

    public List<CStackableInfo> Info = new();

    readonly List<CStackableInfo> _spare = new();
    const int RecordBatch = 64;
    byte[] _buffer = new byte[4096];
    int _length;
    string? _folder, _path;

    public void Add(CStackableInfo info) => Info.Add(info);

    /// <summary>Empties the list; its records are kept for <see cref="NextRecord"/>.</summary>
    public void Reset()
    {
        _spare.AddRange(Info);
        Info.Clear();
    }

    /// <summary>A record to fill and <see cref="Add"/>: one emptied by <see cref="Reset"/> when there is one.</summary>
    internal CStackableInfo NextRecord()
    {
        // More items out than any save before: records are made a batch at a time, so that a count creeping up to new
        // highs over a long game makes them rarely rather than at each new high.
        if (_spare.Count == 0)
            for (int i = 0; i < RecordBatch; i++) _spare.Add(new CStackableInfo());
        var info = _spare[^1];
        _spare.RemoveAt(_spare.Count - 1);
        info.ItemType = 0;
        info.OwnerEntity = 0;
        info.OwnerSubEntity = 0;
        info.MarkerNo = -1;
        info.IsInputMarker = false;
        return info;
    }

    /// <summary>Replaces the file as a whole (written aside, then renamed over it); a failed write keeps the previous file.</summary>
    public void Save()
    {
        string folder = DataPaths.PersistentDataPath;
        if (!ReferenceEquals(folder, _folder))
        {
            _folder = folder;
            _path = Path.GetFullPath(folder + "/" + FileName);
        }
        WriteDocument();
        AtomicFile.TryWriteAllBytes(_path!, _buffer.AsSpan(0, _length));
    }

    /// <summary>The document <see cref="Save"/> writes.</summary>
    internal ReadOnlySpan<byte> Document()
    {
        WriteDocument();
        return _buffer.AsSpan(0, _length);
    }

    /// <summary>The saved items, or none when the file is missing or cannot be read.</summary>
    public static CStackableInfoContainer? Load()
    {
        var container = new CNonvolatileAccessor<CStackableInfoContainer>().Read(FileName, out bool loaded);
        return loaded ? container : null;
    }

    // ---- the document, as the serializer lays it out: two-space indent, the platform's line end, no final one ----

    static readonly byte[] NewLine = Encoding.UTF8.GetBytes(Environment.NewLine);

    void WriteDocument()
    {
        _length = 0;
        Put("<?xml version=\"1.0\" encoding=\"utf-8\"?>"u8);
        Line(0, "<CStackableInfoContainer>"u8);
        if (Info.Count == 0)
        {
            Line(1, "<Info />"u8);
        }
        else
        {
            Line(1, "<Info>"u8);
            foreach (var info in Info)
            {
                Line(2, "<CStackableInfo>"u8);
                Element("ItemType"u8, info.ItemType);
                Element("OwnerEntity"u8, info.OwnerEntity);
                Element("OwnerSubEntity"u8, info.OwnerSubEntity);
                Element("MarkerNo"u8, info.MarkerNo);
                Line(3, "<IsInputMarker>"u8);
                Put(info.IsInputMarker ? "true"u8 : "false"u8);
                Put("</IsInputMarker>"u8);
                Line(2, "</CStackableInfo>"u8);
            }
            Line(1, "</Info>"u8);
        }
        Line(0, "</CStackableInfoContainer>"u8);
    }

    void Element(ReadOnlySpan<byte> name, int value)
    {
        Line(3, "<"u8);
        Put(name);
        Put(">"u8);
        Reserve(11);
        Utf8Formatter.TryFormat(value, _buffer.AsSpan(_length), out int written);
        _length += written;
        Put("</"u8);
        Put(name);
        Put(">"u8);
    }

    void Line(int depth, ReadOnlySpan<byte> text)
    {
        Put(NewLine);
        for (int i = 0; i < depth; i++) Put("  "u8);
        Put(text);
    }

    void Put(ReadOnlySpan<byte> bytes)
    {
        Reserve(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    void Reserve(int more)
    {
        if (_length + more <= _buffer.Length) return;
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + more));
    }
}
