using Nerith.Engine.Core;

namespace Nerith.Game.Effects;

/// <summary>Development markers and helpers: visible only in development mode.</summary>
public sealed class HideIfNotEditor : Behaviour
{
    protected override void Start()
    {
        if (!Runtime.DevMode) SceneObject.SetActive(false);
    }
}
