using System.Runtime;
using Nerith.Engine.Core;

namespace Nerith.Desktop.Platform;

/// <summary>
/// A full collection once a scene is loaded, while the player waits for it anyway. Building a scene
/// leaves much of what it made in the oldest generation without a full collection to account for it, so
/// the first small one of the play that follows (minutes in) grew into a full one; after this one the play
/// starts with its budgets set by what the scene really keeps.
/// </summary>
public sealed class LoadSettling
{
    bool due = true;

    /// <summary>Settles after the first scene (loaded before this exists) and after each scene loaded later.</summary>
    public LoadSettling(Runtime runtime) => runtime.Scenes.SceneLoaded += _ => due = true;

    /// <summary>Call once a frame before it is drawn: collects when a scene was loaded since the last call.</summary>
    public void Settle()
    {
        if (!due) return;
        due = false;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
