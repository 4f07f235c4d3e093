/*
 * Returns one damaged copy of a JSON text from each call of Next and leaves the kind and place of
 * the damage in LastKind and LastWhere until the next call. Truncate and Garble work on the raw
 * text; the other kinds parse it, gather the nodes with Collect and let TryMutate change one of
 * them. All draws come from one seeded generator, so a case is replayed by making the same number
 * of calls on a mutator with the same text and seed.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Idleworks.Tests.Fuzz;

/// <summary>
/// Damages a level file the ways hand-edited data goes wrong: a field removed, a value of the wrong kind, an unknown
/// name, a reference to nothing, a copied object, the text cut off or spoiled. Each mutation is one change, drawn
/// from a seeded generator so that a failing case can be replayed from its number.
/// </summary>
internal sealed class JsonMutator
{
    public enum Kind { RemoveKey, WrongType, UnknownKey, UnknownName, BrokenRef, DuplicateEntry, HugeNumber, Truncate, Garble }

    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly JsonNode?[] WrongValues = { JsonValue.Create("text"), JsonValue.Create(7), JsonValue.Create(-1.5), JsonValue.Create(true), null };

    readonly string _text;
    readonly System.Random _random;

    public JsonMutator(string text, int seed)
    {
        _text = text;
        _random = new System.Random(seed);
    }

    public Kind LastKind { get; private set; }
    public string LastWhere { get; private set; } = "";

    public string Next()
    {
        // Kinds are drawn by position, so adding or reordering members of Kind changes what an
        // existing seed and case number produce.
        var kinds = Enum.GetValues<Kind>();
        LastKind = kinds[_random.Next(kinds.Length)];
        if (LastKind == Kind.Truncate)
        {
            // The cut lies between 0 and Length - 1, so text that is not empty loses at least one
            // character and may lose them all.
            int cut = _random.Next(_text.Length);
            LastWhere = "at character " + cut;
            return _text[..cut];
        }
        if (LastKind == Kind.Garble)
        {
            int at = _random.Next(_text.Length);
            char[] junk = { '{', '}', '[', ']', '"', ',', ':', '\\', '\0', '\u00e9' };
            LastWhere = "at character " + at;
            return _text[..at] + junk[_random.Next(junk.Length)] + _text[at..];
        }
        // A fresh tree for each call keeps the damage of earlier cases out of this one.
        var root = JsonNode.Parse(_text, documentOptions: Lenient)!;
        // The node is drawn before its fitness is known, so a number drawn for RemoveKey, say,
        // fails and another is tried. TryMutate returns false only before it has changed anything,
        // which keeps the tree whole for the next attempt.
        for (int attempt = 0; attempt < 50; attempt++)
        {
            if (TryMutate(root)) return root.ToJsonString();
        }
        LastWhere = "nothing to change";
        return root.ToJsonString();
    }

    bool TryMutate(JsonNode root)
    {
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var node = nodes[_random.Next(nodes.Count)];
        // Read before the change, because a node taken out of the tree has no parent left to build
        // its path from.
        LastWhere = node.GetPath();
        switch (LastKind)
        {
            case Kind.RemoveKey:
                if (node is not JsonObject obj || obj.Count == 0) return false;
                obj.Remove(KeyAt(obj));
                return true;
            case Kind.WrongType:
                if (node.Parent == null) return false;
                // A JsonNode can have only one parent, so the shared value is cloned before it
                // enters the tree; the null entry becomes a JSON null.
                Replace(node, WrongValues[_random.Next(WrongValues.Length)]?.DeepClone() ?? null);
                return true;
            case Kind.UnknownKey:
                if (node is not JsonObject named || named.Count == 0) return false;
                string key = KeyAt(named);
                var value = named[key];
                // Removing the entry first frees the value from its parent so that it can be added
                // again: "speed" becomes "speedExtra" at the end of the object.
                named.Remove(key);
                named[key + "Extra"] = value;
                return true;
            case Kind.UnknownName:
                if (node is not JsonValue v || !v.TryGetValue(out string? s) || node.Parent is not JsonObject) return false;
                Replace(node, JsonValue.Create(s + "Unknown"));
                return true;
            case Kind.BrokenRef:
                if (node is not JsonObject reference || reference["ref"] is not JsonValue path) return false;
                reference["ref"] = path.GetValue<string>() + "/Nowhere";
                return true;
            case Kind.DuplicateEntry:
                if (node is not JsonArray list || list.Count == 0) return false;
                list.Add(list[_random.Next(list.Count)]?.DeepClone());
                return true;
            case Kind.HugeNumber:
                if (node is not JsonValue number || number.GetValueKind() != JsonValueKind.Number) return false;
                double[] extremes = { 1e39, -1e39, 2147483648d, -2147483649d, 1e-45 };
                Replace(node, JsonValue.Create(extremes[_random.Next(extremes.Length)]));
                return true;
        }
        return false;
    }

    string KeyAt(JsonObject obj)
    {
        // With three keys and a draw of 2, i is tested as 2, 1 and 0, which gives the third key.
        // Callers rule out an empty object, for which the loop would fall through to the
        // exception.
        int i = _random.Next(obj.Count);
        foreach (var pair in obj)
        {
            if (i-- == 0) return pair.Key;
        }
        throw new InvalidOperationException();
    }

    static void Replace(JsonNode node, JsonNode? with)
    {
        switch (node.Parent)
        {
            case JsonObject parent:
                parent[node.GetPropertyName()] = with;
                break;
            case JsonArray array:
                array[node.GetElementIndex()] = with;
                break;
        }
    }

    static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject obj)
        {
            foreach (var pair in obj)
                if (pair.Value != null) Collect(pair.Value, into);
        }
        else if (node is JsonArray array)
        {
            foreach (var item in array)
                if (item != null) Collect(item, into);
        }
    }
}
