namespace Nerith.Game.Items;

/// <summary>
/// Scope of the three item-kind enumerations. Their numbers are what the save files hold, so a value
/// is never renumbered; new kinds only ever go on the end.
/// </summary>
public static class ItemObject
{
    public enum ItemType
    {
        Neutral = 0,
        Resource = 1,
        Blueprint = 2,
        BikeComponent = 3,
        PlayerComponent = 4,
    }

    /// <summary>The five Bike… values are the bike's installation places.</summary>
    public enum ItemSubType
    {
        Mineral = 0,
        Plant = 1,
        Tech = 2,
        Player = 3,
        Bike = 4,
        BikeWeapon = 5,
        BikeShield = 6,
        BikeBoost = 7,
        BikeRadar = 8,
        BikeEngine = 9,
    }

    /// <summary>Every buildable item is followed by its blueprint, named after it with "BP" on the end.</summary>
    public enum ItemName
    {
        Copper = 0,
        Iridium = 1,
        EnergyCrystal = 2,
        LocustVine = 3,
        Energy = 4,
        HolographicConductor = 5,
        MetalPlate = 6,
        MetalPlateBP = 7,
        Coolant = 8,
        CoolantBP = 9,
        Wire = 10,
        WireBP = 11,
        Weapon = 12,
        WeaponBP = 13,
        Boost = 14,
        BoostBP = 15,
        Shield = 16,
        ShieldBP = 17,
        Radar = 18,
        RadarBP = 19,
        Engine = 20,
        EngineBP = 21,
    }

    public const string IconFolder = "ItemIcons/";

    // Built once: panels ask for icons while they refresh and should not build strings each time.
    static readonly string[] iconPaths = BuildIconPaths();

    /// <summary>The sprite resource of a kind: "ItemIcons/" and the kind's name.</summary>
    public static string IconPath(ItemName name) =>
        (uint)name < (uint)iconPaths.Length ? iconPaths[(int)name] : IconFolder + name;

    static string[] BuildIconPaths()
    {
        var names = Enum.GetValues<ItemName>();
        var paths = new string[names.Length];
        foreach (ItemName n in names) paths[(int)n] = IconFolder + n;
        return paths;
    }
}
