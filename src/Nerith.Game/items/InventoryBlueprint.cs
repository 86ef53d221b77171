/*
 * Fills one blueprint entry from an ItemData and a count of collected parts, and keeps what it
 * last showed so that Shows can tell whether a new entry differs. Initialize sets the texts and
 * icon, builds the recipe lines and leaves them closed. A press does not open them here: PressBP
 * asks the panel, and SetResources applies a state. Hide clears the remembered entry but keeps the
 * recipe lines for reuse.
 */
using System.Globalization;
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.UI;

namespace Nerith.Game.Items;

/// <summary>
/// One entry of the blueprint list: title, description, icon, and either the parts collected so far or
/// a check mark. An unlocked entry opens a row of recipe lines under itself when pressed.
/// </summary>
public sealed class InventoryBlueprint : Component
{
    public InventoryPanelView? panel;
    public ItemData? itemData;
    public Text? title, description, amount;
    public Image? checkmark, icon;
    public bool bpIsUnlocked;
    public bool resourcesOn;
    public SceneObject? resourcesParent;
    public Template? resourcePrefab;
    public float resourceStartPos = -430f;
    public float resourceStep = 160f;
    public readonly List<InventoryBlueprintResource> resourcesVisuals = new(4);
    public int bpIndex;
    public Widget? rectTransform;

    public const string LockedCaption = "LOCKED";

    /// <summary>
    /// Minus one means nothing is shown; Initialize overwrites it and Hide restores it.
    /// </summary>
    int collected = -1;
    int lockedUntilTier;

    /// <summary>Whether this entry already shows that blueprint with that many parts.</summary>
    public bool Shows(InventoryBlueprintEntry entry) =>
        ReferenceEquals(itemData, entry.itemData) && collected == entry.collected && lockedUntilTier == entry.lockedUntilTier;

    /// <summary>What opens a locked blueprint's tier.</summary>
    public static string UnlockText(int tier) =>
        "Locked: its fragments appear once every tier " + tier.ToString(CultureInfo.InvariantCulture) + " blueprint is complete.";

    public void Initialize(InventoryPanelView owner, ItemData data, int prefAmount, int BpIndex, int lockedTier = 0)
    {
        panel = owner;
        itemData = data;
        collected = prefAmount;
        lockedUntilTier = lockedTier;
        bpIndex = BpIndex;
        if (title != null) title.Value = data.title;
        if (description != null) description.Value = lockedTier > 0 ? UnlockText(lockedTier) : data.description;
        if (icon != null) icon.Sprite = ItemSprite.For(Runtime, data.itemName);
        // With data.amount 3, two parts give "2 / 3" and three give the check mark with the count
        // disabled. A complete blueprint never shows the LOCKED caption, even when lockedTier is
        // above zero.
        bpIsUnlocked = prefAmount >= data.amount;
        if (amount != null)
        {
            amount.Enabled = !bpIsUnlocked;
            amount.Value = bpIsUnlocked ? "" : lockedTier > 0 ? LockedCaption
                : prefAmount.ToString(CultureInfo.InvariantCulture) + " / " + data.amount.ToString(CultureInfo.InvariantCulture);
        }
        if (checkmark != null) checkmark.Enabled = bpIsUnlocked;
        CreateResources(data);
        // Filling an entry again closes its recipe, even if the player had it open.
        SetResources(false);
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
    }

    void CreateResources(ItemData data)
    {
        if (resourcesParent == null) return;
        List<Resource> recipe = data.resourceList;
        for (int i = 0; i < recipe.Count; i++)
        {
            // Lines are created only when the recipe outgrows those already held: going from two
            // resources to three reuses two and instantiates one. Returning without a prefab
            // leaves no surplus line visible, since every existing one is in use by then.
            if (i == resourcesVisuals.Count)
            {
                if (resourcePrefab == null) return;
                SceneObject line = Runtime.Instantiate(resourcePrefab, resourcesParent.Transform);
                resourcesVisuals.Add(line.RequireComponent<InventoryBlueprintResource>());
            }
            InventoryBlueprintResource visual = resourcesVisuals[i];
            visual.SceneObject.SetActive(true);
            // With the default start and step, the lines sit at x -430, -270, -110 and so on.
            if (visual.GetComponent<Widget>() is Widget w) w.AnchoredPosition = new Vector2(resourceStartPos + resourceStep * i, 0f);
            visual.Initialize(recipe[i]);
        }
        // Lines left from a longer recipe are hidden, not destroyed, so a later one can take them.
        for (int i = recipe.Count; i < resourcesVisuals.Count; i++) resourcesVisuals[i].SceneObject.SetActive(false);
    }

    /// <summary>The entry's own control: only an unlocked blueprint opens its recipe.</summary>
    public void PressBP()
    {
        if (!bpIsUnlocked || panel == null) return;
        // Passes the opposite of the current state; resourcesOn itself changes only in
        // SetResources.
        panel.OpenBP(bpIndex, !resourcesOn);
    }

    public void SetResources(bool on)
    {
        resourcesOn = on;
        if (resourcesParent != null && resourcesParent.ActiveSelf != on) resourcesParent.SetActive(on);
    }

    public void Hide()
    {
        // Forgetting the blueprint makes Shows answer false for it, so an entry hidden and needed
        // again is not mistaken for one already filled.
        itemData = null;
        collected = -1;
        lockedUntilTier = 0;
        SetResources(false);
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }
}
