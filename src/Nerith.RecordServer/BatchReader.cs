/*
 * Turns the parsed JSON body of a POST into an IncomingBatch that a record database can apply as
 * it stands. TryRead checks from the outside in, first the client, then the updates array, then
 * each update and its children, and leaves through Fail at the first broken rule. IsPath judges
 * both the node and the full path of each child, since only the joined form shows the final length
 * and segments. No state is kept between calls.
 */
using System.Text.Json;

namespace Nerith.RecordServer;

/// <summary>
/// Reads a batch: {"client": id, "updates": [{"seq": n, "update": {"node": path, "set": {child: text, or {".sv": "timestamp"}}}}]}.
/// Anything else, paths that climb or hold control characters, numbers out of order, or too much at
/// once, is refused with a reason, never half taken.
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
        // The out batch stays this empty one until the last lines of the method, so a refusal
        // midway through never exposes the updates read so far.
        batch = new IncomingBatch("", []);
        error = "";
        if (root.ValueKind != JsonValueKind.Object) return Fail(out error, "the body is not an object");
        if (!root.TryGetProperty("client", out JsonElement client) || client.ValueKind != JsonValueKind.String
            || client.GetString() is not { Length: > 0 and <= MaxClientLength } clientId || !clientId.All(char.IsAsciiLetterOrDigit))
            return Fail(out error, "client must be 1 to 64 letters and digits");
        if (!root.TryGetProperty("updates", out JsonElement updates) || updates.ValueKind != JsonValueKind.Array)
            return Fail(out error, "updates must be an array");
        if (updates.GetArrayLength() > MaxUpdates) return Fail(out error, $"at most {MaxUpdates} updates a batch");

        var list = new List<IncomingUpdate>(updates.GetArrayLength());
        // Starting at 0 makes 1 the lowest number allowed. Gaps pass but repeats do not: 3, 7, 9
        // is taken, 3, 3 is refused. RecordServerApp acknowledges with the last update's number,
        // which stands for the whole batch only because the numbers rise.
        long last = 0;
        foreach (JsonElement item in updates.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("seq", out JsonElement seqElement)
                || !seqElement.TryGetInt64(out long seq) || seq <= last)
                return Fail(out error, "every update needs a seq above the one before it");
            last = seq;
            if (!item.TryGetProperty("update", out JsonElement update) || update.ValueKind != JsonValueKind.Object
                || !update.TryGetProperty("node", out JsonElement nodeElement) || nodeElement.ValueKind != JsonValueKind.String
                || !IsPath(nodeElement.GetString()))
                return Fail(out error, $"update {seq}: node must be a path");
            string node = nodeElement.GetString()!;
            if (!update.TryGetProperty("set", out JsonElement set) || set.ValueKind != JsonValueKind.Object)
                return Fail(out error, $"update {seq}: set must be an object");
            var children = new List<KeyValuePair<string, string?>>();
            foreach (JsonProperty child in set.EnumerateObject())
            {
                // Tested before adding, so the 64th child is taken and the 65th refused.
                if (children.Count == MaxChildren) return Fail(out error, $"update {seq}: at most {MaxChildren} children");
                // Exactly one slash joins the two: "a/b/" and "/c" give "a/b/c". Names "c" and
                // "/c" therefore meet in one path; both are kept in order, and the databases let
                // the later one win.
                string path = node.TrimEnd('/') + "/" + child.Name.TrimStart('/');
                if (!IsPath(path)) return Fail(out error, $"update {seq}: child '{child.Name}' is not a path");
                if (child.Value.ValueKind == JsonValueKind.String)
                {
                    string text = child.Value.GetString()!;
                    if (text.Length > MaxValueLength) return Fail(out error, $"update {seq}: value too long");
                    children.Add(new(path, text));
                }
                else if (child.Value.ValueKind == JsonValueKind.Object && child.Value.TryGetProperty(".sv", out JsonElement sv)
                    && sv.ValueKind == JsonValueKind.String && sv.GetString() == "timestamp")
                    children.Add(new(path, null));
                else return Fail(out error, $"update {seq}: child '{child.Name}' is neither a text nor the server-time placeholder");
            }
            list.Add(new IncomingUpdate(seq, node, children));
        }
        batch = new IncomingBatch(clientId, list);
        return true;
    }

    /// <summary>Slash-separated segments of printable characters, none empty, "." or "..".</summary>
    public static bool IsPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > MaxPathLength) return false;
        // Trailing slashes are dropped first, so "a/b/" passes, while "/a", "a//b" and "/" each
        // leave an empty segment and fail.
        foreach (string segment in path.TrimEnd('/').Split('/'))
        {
            if (segment.Length == 0 || segment is "." or "..") return false;
            foreach (char c in segment)
                if (char.IsControl(c)) return false;
        }
        return true;
    }

    static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
