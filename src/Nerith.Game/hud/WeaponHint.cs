using Nerith.Engine.Core;
using Nerith.Game.Core;

namespace Nerith.Game.Hud;

/// <summary>Shows the fire hint only while the bike has a weapon to fire.</summary>
public sealed class WeaponHint : Behaviour
{
    public SceneObject? hint;

    protected override void LateUpdate()
    {
        if (hint != null && hint.ActiveSelf != Director.bikeWeaponsEnabled) hint.SetActive(Director.bikeWeaponsEnabled);
    }
}
