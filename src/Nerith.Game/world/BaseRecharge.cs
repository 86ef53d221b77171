using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.World;

/// <summary>
/// The base's emergency charge. A player in the base with both shields empty and nothing to make energy
/// from (no energy, no crystal) could never leave again: the base gives the shields the charge a new
/// game starts with, enough to ride out and gather crystals. It needs no crystal to lie anywhere, so no
/// spawn, top-up or earlier pick-up can leave a player stranded, and it costs nothing a player holds.
/// </summary>
public sealed class BaseRecharge : Behaviour
{
    /// <summary>How a player with empty shields gets going again, from what they hold.</summary>
    public enum WayBack
    {
        /// <summary>Energy carried: the recharge buttons.</summary>
        Recharge,
        /// <summary>Crystals but no energy: the generator first.</summary>
        Generator,
        /// <summary>Nothing to make energy from, but the bike's shield still holds: ride out on it.</summary>
        Ride,
        /// <summary>Nothing to make energy from and the bike's shield empty, but the suit's holds: gather the safe zone's crystals on foot.</summary>
        Walk,
        /// <summary>In the tutorial the base charges both shields again after every way home.</summary>
        TutorialCharge,
        /// <summary>Nothing at all: the base charges the shields.</summary>
        EmergencyCharge,
    }

    public const float SuitCharge = 20f;
    public const float BikeCharge = 40f;

    public ShieldManager? shieldManager;
    public InventoryManager? inventoryManager;
    public PlayerManager? playerScript;

    /// <summary>Raised when the base has charged the shields of a stranded player.</summary>
    public event Action? Charged;

    /// <summary>What the player holds decides the way back; an emergency charge only when nothing else can work.</summary>
    public static WayBack Choose(float suitShield, float bikeShield, int energy, int crystals)
    {
        if (energy > 0) return WayBack.Recharge;
        if (crystals > 0) return WayBack.Generator;
        if (bikeShield > 0f) return WayBack.Ride;
        return suitShield > 0f ? WayBack.Walk : WayBack.EmergencyCharge;
    }

    /// <summary>The way back for the player as they stand now.</summary>
    public WayBack Current
    {
        get
        {
            if (shieldManager == null || inventoryManager == null) return WayBack.Recharge;
            return Choose(shieldManager.curPlayerShield, shieldManager.curBikeShield,
                inventoryManager.CheckItemAmount(ItemName.Energy), inventoryManager.CheckItemAmount(ItemName.EnergyCrystal));
        }
    }

    /// <summary>The way back to tell a player just brought home: in the tutorial, the charge every way home gives there.</summary>
    public WayBack AfterReturn => Director.isTutorial ? WayBack.TutorialCharge : Current;

    protected override void Update()
    {
        if (shieldManager is not { wasInit: true } shields || shields.infiniteShield) return;
        if (shields.curPlayerShield > 0f || shields.curBikeShield > 0f) return;
        if (playerScript == null || playerScript.curPlayerLocation != PlayerManager.PlayerLocation.Base || shields.playerZone != 0) return;
        if (Current != WayBack.EmergencyCharge) return;
        shields.SetPlayerShield(SuitCharge, "set");
        shields.SetBikeShield(BikeCharge, "set");
        Log.Info("Base gave the empty shields an emergency charge");
        Charged?.Invoke();
    }
}
