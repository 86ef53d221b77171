using System.Text.Json;

namespace Nerith.RecordServer;

/// <summary>
/// Reads a batch: {"client": id, "updates": [{"seq": n, "update": {"node": path, "set": {child: text, or {".sv": "timestamp"}}}}]}.
/// Anything else, paths that climb, have empty segments or hold control characters, text that is not
/// whole UTF-16 (a lone surrogate), numbers out of order, or too much at once, is refused with a reason,
/// never half taken. A node may end with one joining slash and a child may start with one.
/// </summary>
public static class BatchReader
{
    /// <summary>
    /// Counted per batch, and children per update. The path and value limits count UTF-16 chars,
    /// not bytes.
    /// </summary>
    public const int MaxUpdates = 1000;
    public const int MaxChildren = 64;
    public const int MaxPathLength = 512;
    public const int MaxValueLength = 4096;
    public const int MaxClientLength = 64;

    public static bool TryRead(JsonElement root, out IncomingBatch batch, out string error)
    {
        batch = new IncomingBatch("", []);
        error = "";
        // A name or text whose bytes are not UTF-8 throws as it is decoded.
        try { return Read(root, ref batch, ref error); }
        catch (InvalidOperationException) { return Fail(out error, "the body holds text that is not valid text: bad UTF-8 or a lone surrogate"); }
    }

    static bool Read(JsonElement root, ref IncomingBatch batch, ref string error)
    {
        if (root.ValueKind != JsonValueKind.Object) return Fail(out error, "the body is not an object");
        if (!root.TryGetProperty("client", out JsonElement client) || !TryText(client, out string clientId) || !IsName(clientId))
            return Fail(out error, "client must be 1 to 64 letters and digits");
        if (!root.TryGetProperty("updates", out JsonElement updates) || updates.ValueKind != JsonValueKind.Array)
            return Fail(out error, "updates must be an array");
        if (updates.GetArrayLength() > MaxUpdates) return Fail(out error, $"at most {MaxUpdates} updates a batch");

        var list = new List<IncomingUpdate>(updates.GetArrayLength());
        long last = 0;
        foreach (JsonElement item in updates.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("seq", out JsonElement seqElement)
                || !seqElement.TryGetInt64(out long seq) || seq <= last)
                return Fail(out error, "every update needs a seq above the one before it");
            last = seq;
            if (!item.TryGetProperty("update", out JsonElement update) || update.ValueKind != JsonValueKind.Object
                || !update.TryGetProperty("node", out JsonElement nodeElement) || !TryText(nodeElement, out string node)
                || !IsPath(node.EndsWith('/') ? node[..^1] : node))
                return Fail(out error, $"update {seq}: node must be a path");
            if (!update.TryGetProperty("set", out JsonElement set) || set.ValueKind != JsonValueKind.Object)
                return Fail(out error, $"update {seq}: set must be an object");
            var children = new List<KeyValuePair<string, string?>>();
            foreach (JsonProperty child in set.EnumerateObject())
            {
                if (children.Count == MaxChildren) return Fail(out error, $"update {seq}: at most {MaxChildren} children");
                if (!IsWholeText(child.Name)) return Fail(out error, $"update {seq}: a child's name is not valid text");
                string path = Join(node, child.Name);
                if (!IsPath(path)) return Fail(out error, $"update {seq}: child '{Shown(child.Name)}' does not make a path of non-empty segments");
                if (child.Value.ValueKind == JsonValueKind.String)
                {
                    if (!TryText(child.Value, out string text)) return Fail(out error, $"update {seq}: the value of '{Shown(child.Name)}' is not valid text");
                    if (text.Length > MaxValueLength) return Fail(out error, $"update {seq}: value too long");
                    if (text.Contains('\0')) return Fail(out error, $"update {seq}: the value of '{Shown(child.Name)}' holds a NUL character");
                    children.Add(new(path, text));
                }
                else if (child.Value.ValueKind == JsonValueKind.Object && child.Value.TryGetProperty(".sv", out JsonElement sv)
                    && sv.ValueKind == JsonValueKind.String && sv.GetString() == "timestamp")
                    children.Add(new(path, null));
                else return Fail(out error, $"update {seq}: child '{Shown(child.Name)}' is neither a text nor the server-time placeholder");
            }
            list.Add(new IncomingUpdate(seq, node, children));
        }
        batch = new IncomingBatch(clientId, list);
        return true;
    }

    /// <summary>1 to 64 ASCII letters and digits: a client id or a user name.</summary>
    public static bool IsName(string? name) => name is { Length: > 0 and <= MaxClientLength } && name.All(char.IsAsciiLetterOrDigit);

    /// <summary>Node and child joined by one slash: the node's joining slash and the child's leading one count once.</summary>
    public static string Join(string node, string child) =>
        (node.EndsWith('/') ? node[..^1] : node) + "/" + (child.StartsWith('/') ? child[1..] : child);

    /// <summary>Slash-separated segments of printable characters, none empty, "." or "..": one spelling per path.</summary>
    public static bool IsPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > MaxPathLength) return false;
        foreach (string segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment is "." or "..") return false;
            foreach (char c in segment)
                if (char.IsControl(c)) return false;
        }
        return true;
    }

    /// <summary>A JSON string that decodes to whole UTF-16: escapes can spell a lone surrogate, which no store can keep.</summary>
    static bool TryText(JsonElement element, out string text)
    {
        text = "";
        if (element.ValueKind != JsonValueKind.String) return false;
        try { text = element.GetString()!; }
        catch (InvalidOperationException) { return false; }
        return IsWholeText(text);
    }

    static bool IsWholeText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (!char.IsHighSurrogate(text[i]) || i + 1 == text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
            i++;
        }
        return true;
    }

    /// <summary>A name as a reason quotes it: a long one cut short, so a refusal never echoes a whole body.</summary>
    static string Shown(string name) => name.Length <= 80 ? name : name[..(char.IsHighSurrogate(name[79]) ? 79 : 80)] + "…";

    static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
