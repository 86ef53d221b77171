using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Game.Core;

/// <summary>
/// Keeps its object through scene loads, once: a second copy (the menu built again) removes itself.
/// When the surviving copy is removed on purpose (the progress reset), the next one takes over.
/// </summary>
public sealed class DontDestroy : Behaviour
{
    public static DontDestroy? destroyInstance;

    Action<string>? onLoaded;

    /// <summary>Program start (tests).</summary>
    public static void ResetInstance() => destroyInstance = null;

    protected override void OnCreate()
    {
        if (destroyInstance != null && !destroyInstance.IsDestroyed && !destroyInstance.SceneObject.IsDestroyed)
        {
            Destroy(SceneObject);
            return;
        }
        SceneObject.MarkPersistent();
        destroyInstance = this;
    }

    protected override void OnEnable()
    {
        onLoaded ??= _ => Log.Info("DD In Loaded");
        Runtime.Scenes.SceneLoaded += onLoaded;
    }

    protected override void OnDisable() => Runtime.Scenes.SceneLoaded -= onLoaded;

    protected override void OnDestroy()
    {
        if (destroyInstance == this) destroyInstance = null;
    }
}
