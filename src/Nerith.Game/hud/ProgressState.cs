using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Hud;

/// <summary>
/// The stored progress the objective strip reads: fragments collected per blueprint, what is installed in
/// each place on the bike, what the inventory holds, the generator's level, the blueprint tier and the
/// deepest radiation zone reached. Filled again in place whenever it changed, so reading it allocates nothing.
/// </summary>
public sealed class ProgressState
{
    public readonly Dictionary<ItemName, int> fragments = new();
    public readonly Dictionary<ItemSubType, ItemName> installed = new();
    public readonly Dictionary<ItemName, int> held = new();
    public int generatorLevel = 1;
    public int blueprintTier = 1;
    public int deepestZone;

    public int Fragments(ItemName blueprint) => fragments.GetValueOrDefault(blueprint);

    public int Held(ItemName item) => held.GetValueOrDefault(item);

    public void Clear()
    {
        fragments.Clear();
        installed.Clear();
        held.Clear();
        generatorLevel = 1;
        blueprintTier = 1;
        deepestZone = 0;
    }
}
