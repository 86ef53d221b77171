using Nerith.Game.Items;

namespace Nerith.Game.World;

/// <summary>The generator's prompt: using it opens the generator's menu.</summary>
public sealed class ActivateEnergyGenerator : InteractionObject
{
    public EnergyGeneratorManager? generatorManager;

    public override void Activate() => generatorManager?.Activate();

    /// <summary>Lets the prompt be offered again at once.</summary>
    public void Reset()
    {
        disabled = false;
        activated = false;
    }

    public void DisableButton()
    {
        activated = true;
        disabled = true;
    }
}
