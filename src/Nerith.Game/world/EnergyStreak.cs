using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.UI;
using Nerith.Game.Hud;
using Nerith.Game.Items;

namespace Nerith.Game.World;

/// <summary>
/// The crystal chain: every crystal broken within five seconds of the one before pays as many extra
/// crystals as the chain already holds.
/// </summary>
public sealed class EnergyStreak : Behaviour
{
    /// <summary>Crystals broken in the current chain.</summary>
    public int streak;
    /// <summary>The chain window in seconds.</summary>
    public float streakTimer = 5f;
    /// <summary>Time left in the window.</summary>
    public float timer;
    public UIManager? uiScript;
    public InventoryManager? inventoryScript;
    public GeneralDataManager? dataManager;
    /// <summary>Shows the time left in the window.</summary>
    public Slider? streakBar;

    protected override void Start()
    {
        uiScript = GetComponent<UIManager>();
        inventoryScript = GetComponent<InventoryManager>();
        dataManager = GetComponent<GeneralDataManager>();
        if (inventoryScript == null || dataManager == null)
            Log.Error($"{this}: no InventoryManager or GeneralDataManager beside it; chains pay no bonus");
    }

    public void AddStreak()
    {
        timer = streakTimer;
        if (streak > 0)
        {
            uiScript?.DisplayStreak(streak);
            // A bonus that doesn't fit is lost; the inventory shows its notice.
            if (dataManager != null && dataManager.itemsDict.TryGetValue(ItemObject.ItemName.EnergyCrystal, out ItemData? crystal))
                inventoryScript?.AddItem(crystal, streak);
        }
        streak++;
    }

    protected override void Update()
    {
        if (timer > 0f)
        {
            timer -= Time.DeltaTime;
            if (streakBar == null) return;
            streakBar.SceneObject.SetActive(true);
            streakBar.Value = MathF.Max(timer, 0f) / streakTimer;
            return;
        }
        timer = 0f;
        streak = 0;
        streakBar?.SceneObject.SetActive(false);
    }
}
