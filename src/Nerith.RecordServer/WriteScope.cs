namespace Nerith.RecordServer;

/// <summary>
/// Where an installation may write: anywhere under its own user record ("Users/" + user + "/…", which
/// holds its analytics), and the app events, each a leaf of "Events/" + event + "/" + key. Nothing else.
/// The app events belong to no user, so each is written once: a later write of the same path, by
/// whoever, is ignored (the databases keep the first).
/// </summary>
public static class WriteScope
{
    public const string EventsRoot = "Events/";

    /// <summary>Null when every path of the batch is the writer's, else the reason for the first that is not.</summary>
    public static string? Refusal(IncomingBatch batch, string user)
    {
        string own = "Users/" + user + "/";
        foreach (IncomingUpdate update in batch.Updates)
            foreach (var (path, _) in update.Children)
                if (!path.StartsWith(own, StringComparison.Ordinal) && !IsEvent(path))
                    return $"update {update.Seq}: '{path}' is not under {own} or an app event; this credential writes only there";
        return null;
    }

    static bool IsEvent(string path)
    {
        if (!path.StartsWith(EventsRoot, StringComparison.Ordinal)) return false;
        int segments = 1;
        foreach (char c in path)
            if (c == '/') segments++;
        return segments == 4;
    }
}
