/*
 * Fills the card from an item's data, switches its parts on, and leaves a routine to switch them
 * off again. Visibility is the Enabled flag of each widget, so the scene object itself is never
 * deactivated here. Any widget reference may be left unset; that part is then skipped.
 */
using System.Collections;
using System.Globalization;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Items;

namespace Nerith.Game.Hud;

/// <summary>The collected-item card: icon, title, name and amount, shown for two seconds after a pick-up.</summary>
public sealed class HudDisplayItem : Behaviour
{
    const string BlueprintTitle = "New Blueprint Collected";
    const string ResourceTitle = "Resource Collected";
    static readonly WaitSeconds showTime = new(2f);

    public Image? icon;
    public Image? iconBg;
    public Text? title;
    public Text? nameText;
    public Text? amountText;

    protected override void OnCreate() => SetShown(false);

    public void Display(ItemData data, int curAmount, int totalAmount)
    {
        // Returns before anything is touched, so a card already on screen keeps its contents.
        if (data == null)
        {
            Log.Warning($"{this}: no item to show");
            return;
        }
        SetShown(true);
        if (icon != null)
        {
            string path = ItemObject.IconPath(data.itemName);
            // Assigned even when the load gives null, so the previous item's icon cannot stay
            // beside the new name.
            icon.Sprite = Runtime.Resources.Load<Sprite>(path);
            if (icon.Sprite == null) Log.Warning($"{this}: no icon at \"{path}\"");
        }
        // The kind decides where curAmount goes: a resource titled "Iron" with 3 reads "Iron 3x"
        // and blanks the amount line, while a blueprint with 2 of 5 keeps its plain title and
        // reads "2 / 5".
        bool blueprint = data.itemType == ItemObject.ItemType.Blueprint;
        if (title != null) title.Value = blueprint ? BlueprintTitle : ResourceTitle;
        if (nameText != null)
            nameText.Value = blueprint ? data.title : data.title + " " + curAmount.ToString(CultureInfo.InvariantCulture) + "x";
        if (amountText != null)
            amountText.Value = blueprint
                ? curAmount.ToString(CultureInfo.InvariantCulture) + " / " + totalAmount.ToString(CultureInfo.InvariantCulture)
                : "";
        StartRoutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return showTime;
        SetShown(false);
    }

    void SetShown(bool on)
    {
        if (icon != null) icon.Enabled = on;
        if (iconBg != null) iconBg.Enabled = on;
        if (title != null) title.Enabled = on;
        if (nameText != null) nameText.Enabled = on;
        if (amountText != null) amountText.Enabled = on;
    }
}
