using Nerith.Engine.Core;
using Nerith.Game.Items;

namespace Nerith.Game.World;

/// <summary>A usable structure that starts emitting particles once used, for good.</summary>
public sealed class Structure : InteractionObject
{
    public SceneObject? particles;

    protected override void OnCreate()
    {
        base.OnCreate();
        particles?.SetActive(false);
    }

    public override void Activate() => particles?.SetActive(true);
}
