using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Items;

namespace Nerith.Game.Bike;

/// <summary>The base's planet display: using its prompt switches the planets on and off.</summary>
public sealed class ActivateHologram : InteractionObject
{
    /// <summary>
    /// Read only for the log message; the flag below decides the switching.
    /// </summary>
    public SceneObject? holograms;
    public bool isActive;
    public SceneObject? planet1, planet2, planet3;

    public const string ActivateLabel = "Activate Hologram";
    public const string DeactivateLabel = "Deactivate Hologram";

    protected override void OnCreate()
    {
        label = ActivateLabel;
        base.OnCreate();
    }

    public override void Activate()
    {
        Log.Info("Holograms active: " + (holograms != null && holograms.ActiveInHierarchy));
        isActive = !isActive;
        Log.Info(isActive ? "on" : "off");
        // The prompt is offered again next frame; it offers what the use would do now.
        label = isActive ? DeactivateLabel : ActivateLabel;
        activated = false;
        string trigger = isActive ? HologramAnimation.On : HologramAnimation.Off;
        Fire(planet1, trigger);
        Fire(planet2, trigger);
        Fire(planet3, trigger);
    }

    void Fire(SceneObject? planet, string trigger)
    {
        // An unset planet also lands in the warning branch, so the others still get their trigger.
        if (planet?.GetComponent<HologramAnimation>() is HologramAnimation animation) animation.SetTrigger(trigger);
        else Log.Warning($"{this}: '{planet?.Name}' has no HologramAnimation to play \"{trigger}\"");
    }
}
