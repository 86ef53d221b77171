using Nerith.Engine.Core;

namespace Nerith.Game.Hud;

/// <summary>The tutorial mission log. Its steps are listed here; the log itself arrives with the tutorial work.</summary>
public sealed class MissionLogManager : Behaviour
{
    /// <summary>The tutorial's steps in order; the value is also the step's index.</summary>
    public enum MissionStates
    {
        Dialogue_Start = 0, CrystalArrow = 1, Dialogue_CrystalCollected = 2, GeneratorOpenWait = 3, GeneratorOpened = 4,
        CellCreated = 5, Dialogue_Shields = 6, InventoryOpen_Shields = 7, RechargeShields = 8, InventoryClose_Shields = 9,
        Dialogue_MountBike = 10, CollectBP = 11, InventoryOpen_BP = 12, Inventory_BPSection = 13, InventoryClose_BPSection = 14,
        Dialogue_Resources = 15, CollectResources = 16, Dialogue_Base = 17, GoingToBase = 18, Dialogue_GoToConstructor = 19,
        Constructor_BikeSection = 20, Constructor_SelectWeapon = 21, ConstructWeapon = 22, CloseConstructor = 23,
        Dialogue_InstallWeapon = 24, GoToRepairStation = 25, RepairStation_SelectWeapon = 26, RepairStation_InstallWeapon = 27,
        Inventory_SelectWeapon = 28, Inventory_UseWeapon = 29, RepairStation_CloseWeapon = 30, RepairStation_Close = 31,
        Dialogue_ShootCrystals = 32, ShootCrystals = 33, Dialogue_CrystalsChain = 34, TutorialCompleted = 35, TutorialClose = 36,
    }
}
