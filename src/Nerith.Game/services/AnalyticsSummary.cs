/*
 * Prints a plain-text report of the local record to a writer. Write reads the nodes under
 * "Users/", groups them by user id and derives everything else by splitting the slash-separated
 * paths, so the report depends on that path layout. App openings and the outbox size come from
 * separate store queries, and Time turns stored milliseconds into UTC text.
 */
using System.Globalization;

namespace Nerith.Game.Services;

/// <summary>What the record holds about this installation, as text: events per kind with their first and last time, and the session times.</summary>
public static class AnalyticsSummary
{
    public static void Write(SqliteRecordStore store, TextWriter output)
    {
        var nodes = store.Read("Users/");
        // With no user nodes the report ends here, so the opened count and outbox size are not
        // printed either.
        if (nodes.Count == 0)
        {
            output.WriteLine("Nothing has been recorded" + (store.FilePath != null ? " in " + store.FilePath : "") + ".");
            return;
        }
        foreach (var user in nodes.GroupBy(n => n.Path.Split('/')[1]))
        {
            output.WriteLine("User " + user.Key);
            // Three segments means a value directly under the user, such as Users/u1/Name; deeper
            // nodes are left to the event queries below.
            foreach (var node in user.Where(n => n.Path.Split('/').Length == 3))
                output.WriteLine($"  {node.Path.Split('/')[2],-16} {(node.IsTime ? Time(node.Value) : node.Value)}");

            // Users/u1/Analytics/Ad_Opened/k1/Timestamp splits into six segments, giving kind
            // Ad_Opened and key k1; the join on the full path brings back the node's value.
            var entries = user.Select(n => n.Path.Split('/')).Where(p => p.Length == 6 && p[2] == "Analytics" && p[5] == "Timestamp")
                .Join(user, p => string.Join('/', p), n => n.Path, (p, n) => (kind: p[3], key: p[4], time: n.Value))
                .ToList();
            output.WriteLine($"  {"event",-20} {"count",5}  {"first",-24} last");
            foreach (var kind in entries.GroupBy(e => e.kind).OrderBy(g => g.Key, StringComparer.Ordinal))
            {
                // First and last follow key order, not the timestamps; PushKeys makes keys whose
                // ordinal order is their creation order.
                var ordered = kind.OrderBy(e => e.key, StringComparer.Ordinal).ToList();
                output.WriteLine($"  {kind.Key,-20} {ordered.Count,5}  {Time(ordered[0].time),-24} {Time(ordered[^1].time)}");
            }
            string sessions = "Users/" + user.Key + "/Analytics/" + nameof(AnalyticsType.SessionTime) + "/";
            var times = user.Where(n => n.Path.StartsWith(sessions, StringComparison.Ordinal) && n.Path.EndsWith("/Value", StringComparison.Ordinal)).Select(n => n.Value).ToList();
            if (times.Count > 0) output.WriteLine("  session times (s): " + string.Join(", ", times));
        }
        int opened = store.Read("Events/" + ServerManager.AppOpenedEvent + "/").Count(n => n.Path.EndsWith("/Timestamp", StringComparison.Ordinal));
        output.WriteLine($"The game was opened {opened} times.");
        long waiting = store.OutboxCount;
        if (waiting > 0) output.WriteLine($"{waiting} updates wait to be sent to the record server.");
    }

    /// <summary>
    /// Text that does not parse as an integer is returned unchanged.
    /// </summary>
    static string Time(string unixMilliseconds) =>
        long.TryParse(unixMilliseconds, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ms)
            ? DateTimeOffset.FromUnixTimeMilliseconds(ms).ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)
            : unixMilliseconds;
}
