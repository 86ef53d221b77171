using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Audio;
using Nerith.Game.Items;
using Nerith.Game.Services;

namespace Nerith.Game.World;

/// <summary>A mineral, plant or crystal lying in the world; using it puts the catalogue's amount into the inventory.</summary>
public sealed class ResourceObject : InteractionObject
{
    public const string VisualsFolder = "ResourcesVisuals/";

    /// <summary>The catalogue record of what it gives.</summary>
    public ItemData? itemData;
    public InventoryManager? inventoryScript;
    public int amount = 1;

    public void Initialize(ItemData data, int Amount)
    {
        Init();
        inventoryScript = managersGO?.GetComponent<InventoryManager>();
        if (inventoryScript == null) Log.Error($"{this}: no InventoryManager on the object tagged \"Managers\"; it can't be collected");
        itemData = data;
        amount = Amount;
        label = "Collect " + data.title;

        string path = VisualsFolder + data.itemName;
        Template? visual = Runtime.Resources.Load<Template>(path);
        if (visual == null)
        {
            Log.Warning($"{this}: no visual at \"{path}\"; the pick-up is invisible");
            return;
        }
        Runtime.Instantiate(visual, Transform).Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }

    public override void Activate()
    {
        // Shot and used in the same frame, it must not pay twice.
        if (SceneObject.IsDestroyed) return;
        if (itemData == null || inventoryScript == null)
        {
            Log.Warning($"{this}: not initialised with an item and an inventory; nothing is collected");
            return;
        }
        int units = itemData.amount;
        // A refusal leaves it lying here; the inventory has shown its notice.
        if (!inventoryScript.AddItem(itemData, units)) return;
        uiScript?.displayItem?.Display(itemData, units, 0);
        managersGO?.GetComponent<AudioManager>()?.PlaySound(AudioManager.Sounds.Item2);
        ServerManager.ReportAnalytics(AnalyticsType.ItemPickedup, itemData.itemName.ToString(), AnalyticsSaveType.push);
        Runtime.Destroy(SceneObject);
    }
}
