using System.Text;

namespace Idleworks.Engine.LevelData;

/// <summary>
/// Level data that cannot be loaded: a malformed file, an unknown component type or field, a value of the wrong kind or
/// a reference that resolves to nothing. The message names the file (relative to the data folder), the object path
/// ("Root/Child") and the field ("Mover.Speed", "Mover.Steps[2]", or an object key such as "layer"), and for JSON syntax
/// errors the line and position (both from 1).
/// </summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Compose(file, objectPath, field, null, null, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    LevelDataException(string file, int line, int position, string problem, Exception inner)
        : base(Compose(file, null, null, line, position, problem), inner)
    {
        File = file;
        Line = line;
        Position = position;
        Problem = problem;
    }

    internal static LevelDataException Syntax(string file, int line, int position, string problem, Exception inner) =>
        new(file, line, position, problem, inner);

    /// <summary>The file, relative to the data folder, with '/' separators.</summary>
    public string File { get; }

    public string? ObjectPath { get; }
    public string? Field { get; }

    /// <summary>Line of a JSON syntax error, from 1.</summary>
    public int? Line { get; }

    /// <summary>Byte position in the line of a JSON syntax error, from 1.</summary>
    public int? Position { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }

    static string Compose(string file, string? objectPath, string? field, int? line, int? position, string problem)
    {
        var sb = new StringBuilder(file);
        if (line.HasValue) sb.Append(", line ").Append(line.Value).Append(", position ").Append(position ?? 0);
        if (objectPath != null) sb.Append(", object \"").Append(objectPath).Append('"');
        if (field != null) sb.Append(", field \"").Append(field).Append('"');
        sb.Append(": ").Append(problem);
        return sb.ToString();
    }
}
