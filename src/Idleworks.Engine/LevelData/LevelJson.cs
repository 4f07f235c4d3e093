/*
 * Turns level-data bytes into a JsonDocument and gives callers the checks and wording they need to
 * report bad content. ParseFile reads the bytes and hands them to Parse; read and syntax failures
 * leave as LevelDataException carrying the display name. The key checks run afterwards on parsed
 * objects, because JsonDocument keeps repeated properties instead of rejecting them. The returned
 * document is disposable and belongs to the caller.
 */
using System.Text.Json;

namespace Idleworks.Engine.LevelData;

/// <summary>Reading level-data JSON: comments and trailing commas allowed, syntax errors reported with line and position.</summary>
internal static class LevelJson
{
    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>Parses a file; <paramref name="displayName"/> is the name errors use.</summary>
    public static JsonDocument ParseFile(string fullPath, string displayName)
    {
        byte[] bytes;
        try
        {
            // Both not-found exceptions derive from IOException, so their catches must stay ahead
            // of the general one.
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (FileNotFoundException) { throw new LevelDataException(displayName, null, null, "file not found"); }
        catch (DirectoryNotFoundException) { throw new LevelDataException(displayName, null, null, "file not found"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException(displayName, null, null, "file cannot be read: " + ex.Message, ex);
        }
        return Parse(bytes, displayName);
    }

    /// <summary>
    /// The document reads from this memory for as long as it lives, so the bytes must not change
    /// before it is disposed.
    /// </summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, string displayName)
    {
        try
        {
            // A byte-order mark is legal in a text file but not in JSON.
            var span = utf8.Span;
            if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) utf8 = utf8[3..];
            return JsonDocument.Parse(utf8, Options);
        }
        catch (JsonException ex)
        {
            int line = (int)(ex.LineNumber ?? 0) + 1;
            int position = (int)(ex.BytePositionInLine ?? 0) + 1;
            throw LevelDataException.Syntax(displayName, line, position, "invalid JSON: " + StripLocation(ex.Message), ex);
        }
    }

    /// <summary>
    /// Cuts the reader's zero-based location suffix, which would contradict the one-based numbers
    /// passed to Syntax.
    /// </summary>
    static string StripLocation(string message)
    {
        int i = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return i > 0 ? message[..i].TrimEnd() : message;
    }

    public static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>Throws through <paramref name="fail"/> for a key outside <paramref name="allowed"/> or a key given twice.</summary>
    public static void CheckKeys(JsonElement obj, string[] allowed, Func<string, string, Exception> fail)
    {
        // Created on the first property, so an empty object allocates no set.
        HashSet<string>? seen = null;
        foreach (var p in obj.EnumerateObject())
        {
            // Matching is case-sensitive, and an unknown key is reported before any repeat of it.
            if (Array.IndexOf(allowed, p.Name) < 0) throw fail(p.Name, "unknown key '" + p.Name + "' (expected " + string.Join(", ", allowed) + ")");
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (!seen.Add(p.Name)) throw fail(p.Name, "key '" + p.Name + "' is given twice");
        }
    }

    /// <summary>Throws through <paramref name="fail"/> for a key given twice.</summary>
    public static void CheckDuplicates(JsonElement obj, Func<string, string, Exception> fail)
    {
        // Only this object's own keys are compared; nested objects need their own call.
        HashSet<string>? seen = null;
        foreach (var p in obj.EnumerateObject())
        {
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (!seen.Add(p.Name)) throw fail(p.Name, "key '" + p.Name + "' is given twice");
        }
    }
}
