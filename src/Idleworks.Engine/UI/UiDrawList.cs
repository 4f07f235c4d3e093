using System.Numerics;
using System.Runtime.InteropServices;

namespace Idleworks.Engine.UI;

/// <summary>
/// What the canvases draw this frame, as a flat ordered list (see <see cref="UiSystem.CollectDrawList()"/>), in window
/// pixels with a bottom-left origin. The lists are reused frame after frame; read them before the next collection.
/// </summary>
public sealed class UiDrawList
{
    public List<UiDrawCommand> Commands { get; } = new(256);

    /// <summary>Polygon vertices in window pixels, bottom-left origin.</summary>
    public List<Vector2> Vertices { get; } = new(256);

    /// <summary>Texture coordinates of <see cref="Vertices"/>, 0..1 from the image's bottom-left.</summary>
    public List<Vector2> VertexUvs { get; } = new(256);

    public List<UiTextLine> Lines { get; } = new(128);

    public int Count => Commands.Count;

    public void Clear()
    {
        Commands.Clear();
        Vertices.Clear();
        VertexUvs.Clear();
        Lines.Clear();
    }

    public ReadOnlySpan<Vector2> GetVertices(in UiDrawCommand command) =>
        CollectionsMarshal.AsSpan(Vertices).Slice(command.VertexStart, command.VertexCount);

    public ReadOnlySpan<Vector2> GetVertexUvs(in UiDrawCommand command) =>
        CollectionsMarshal.AsSpan(VertexUvs).Slice(command.VertexStart, command.VertexCount);

    public ReadOnlySpan<UiTextLine> GetLines(in UiDrawCommand command) =>
        CollectionsMarshal.AsSpan(Lines).Slice(command.LineStart, command.LineCount);

    /// <summary>The characters of one laid-out line of a text command.</summary>
    public static ReadOnlySpan<char> LineText(in UiDrawCommand command, in UiTextLine line) =>
        command.Text.Span.Slice(line.Start, line.Length);

    /// <summary>The index of the first command drawn by <paramref name="source"/>, or -1.</summary>
    public int IndexOf(UiGraphic source)
    {
        for (int i = 0; i < Commands.Count; i++)
            if (Commands[i].Source == source) return i;
        return -1;
    }

    /// <summary>Finds the first command drawn by <paramref name="source"/>.</summary>
    public bool TryGet(UiGraphic source, out UiDrawCommand command)
    {
        int i = IndexOf(source);
        command = i >= 0 ? Commands[i] : default;
        return i >= 0;
    }

    /// <summary>How many commands <paramref name="source"/> drew (a particle emitter draws one per particle).</summary>
    public int CountOf(UiGraphic source)
    {
        int n = 0;
        for (int i = 0; i < Commands.Count; i++)
            if (Commands[i].Source == source) n++;
        return n;
    }
}
