using Nerith.Engine.Core;
using Nerith.Game.Items;

namespace Nerith.Game.Hud;

/// <summary>
/// Keeps the HUD's energy figure on the energy the player carries: the units made at the generator,
/// which the shields draw on when they recharge. Rewritten only when the amount changes.
/// </summary>
public sealed class EnergyDisplay : Behaviour
{
    public UIManager? ui;

    int shown = -1;

    protected override void LateUpdate()
    {
        InventoryManager? inventory = ui?.inventoryManager;
        if (inventory == null) return;
        int energy = inventory.CheckItemAmount(ItemObject.ItemName.Energy);
        if (energy == shown) return;
        shown = energy;
        ui!.SetGeneratorCharges(energy);
    }
}
