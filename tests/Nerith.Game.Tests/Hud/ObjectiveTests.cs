using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.Tests.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Hud;

/// <summary>The objective strip's line for stored progress, with the shipped catalogue.</summary>
public class ObjectiveTests
{
    static readonly OrderedDictionary<ItemName, ItemData> catalogue = Load();

    static OrderedDictionary<ItemName, ItemData> Load()
    {
        var items = new OrderedDictionary<ItemName, ItemData>();
        Assert.True(ItemsDataLoader.Load(Fixtures.Shipped, items));
        return items;
    }

    /// <summary>
    /// Progress written as "key:value" fields separated by spaces: bp:Name=parts, in:Place=Component,
    /// has:Item=amount, gen:level, tier:n, zone:deepest.
    /// </summary>
    static ProgressState Parse(string text)
    {
        var progress = new ProgressState();
        foreach (string field in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = field.Split(':');
            string[] pair = kv[1].Split('=');
            switch (kv[0])
            {
                case "bp": progress.fragments[Enum.Parse<ItemName>(pair[0])] = int.Parse(pair[1]); break;
                case "in": progress.installed[Enum.Parse<ItemSubType>(pair[0])] = Enum.Parse<ItemName>(pair[1]); break;
                case "has": progress.held[Enum.Parse<ItemName>(pair[0])] = int.Parse(pair[1]); break;
                case "gen": progress.generatorLevel = int.Parse(kv[1]); break;
                case "tier": progress.blueprintTier = int.Parse(kv[1]); break;
                case "zone": progress.deepestZone = int.Parse(kv[1]); break;
                default: throw new ArgumentException(field);
            }
        }
        return progress;
    }

    const string JustAfterTutorial = "bp:WeaponBP=1 in:BikeWeapon=Weapon tier:1";
    const string Tier1Done = "bp:WeaponBP=1 bp:MetalPlateBP=2 bp:WireBP=2 in:BikeWeapon=Weapon tier:2";

    [Theory]
    // Right after the tutorial the generator's first upgrade is the nearest step.
    [InlineData(JustAfterTutorial + " gen:1", "Upgrade the generator to level 2: open it and press UPGRADE")]
    [InlineData(JustAfterTutorial + " gen:2", "Upgrade the generator to level 3: open it and press UPGRADE")]
    // Then the first tier's blueprints: none begun takes the first, one begun takes the one closest to done.
    [InlineData(JustAfterTutorial + " gen:3", "Complete the Metal Plate Blueprint: 0/2 fragments\n" + NextObjective.FragmentsWhere)]
    [InlineData(JustAfterTutorial + " gen:3 bp:WireBP=1", "Complete the Wire Blueprint: 1/2 fragments\n" + NextObjective.FragmentsWhere)]
    // A complete bike blueprint: build its component, with what the recipe needs against what is held.
    [InlineData(Tier1Done + " gen:3 bp:ShieldBP=3 has:MetalPlate=1 has:EnergyCrystal=14",
        "Build the Radiation Shield at the constructor: Metal Plate 1/2, Wire 0/1, Energy Crystal 10/10")]
    // Built and held: install it, before anything else.
    [InlineData(Tier1Done + " gen:1 bp:ShieldBP=3 has:Shield=1", "Install the Radiation Shield on the bike at the upgrade station")]
    // Installed with a shield that stands zone 2, and zone 2 not yet seen.
    [InlineData(Tier1Done + " gen:3 bp:ShieldBP=3 in:BikeShield=Shield bp:CoolantBP=1 zone:1",
        "Your bike can stand zone 2 now: ride on past zone 1 until the zone badge turns orange")]
    [InlineData(Tier1Done + " gen:3 bp:ShieldBP=3 in:BikeShield=Shield bp:CoolantBP=1 zone:2",
        "Complete the Coolant Blueprint: 1/3 fragments\n" + NextObjective.FragmentsWhere)]
    // A second weapon held while one is installed is no step: installing it would destroy the first.
    [InlineData(JustAfterTutorial + " gen:3 has:Weapon=1 bp:WireBP=1", "Complete the Wire Blueprint: 1/2 fragments\n" + NextObjective.FragmentsWhere)]
    // Later tiers: the lowest unfinished one from the current tier up.
    [InlineData(Tier1Done + " gen:3 bp:ShieldBP=3 bp:CoolantBP=3 in:BikeShield=Shield zone:2 tier:3 bp:EngineBP=2",
        "Complete the Tuned Engine Blueprint: 2/4 fragments\n" + NextObjective.FragmentsWhere)]
    [InlineData("bp:WeaponBP=1 bp:MetalPlateBP=2 bp:WireBP=2 bp:CoolantBP=3 bp:ShieldBP=3 bp:RadarBP=3 bp:EngineBP=4 bp:BoostBP=4 "
        + "in:BikeWeapon=Weapon in:BikeShield=Shield in:BikeRadar=Radar in:BikeEngine=Engine in:BikeBoost=Boost gen:3 zone:3 tier:5", NextObjective.Finished)]
    public void Names_the_next_step_for_stored_progress(string progress, string expected)
    {
        Assert.Equal(expected, NextObjective.Describe(Parse(progress), catalogue));
    }
}
