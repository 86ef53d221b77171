namespace Nerith.Game.Services;

/// <summary>
/// One multi-path update: children written relative to one node, all or none. The completion, if any,
/// is handed to the main loop with whether the update was applied.
/// </summary>
public sealed class RecordUpdate(string node, IReadOnlyList<KeyValuePair<string, RecordValue>> children, Action<bool>? completed = null)
{
    public string Node { get; } = node;
    public IReadOnlyList<KeyValuePair<string, RecordValue>> Children { get; } = children;
    public Action<bool>? Completed { get; } = completed;

    /// <summary>The full path of a child: node and relative path joined by exactly one slash.</summary>
    public static string Join(string node, string child) => node.TrimEnd('/') + "/" + child.TrimStart('/');
}
