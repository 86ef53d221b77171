/*
 * Fills one dialog icon from a MissionIconObject when MissionDialog.Fill calls Show on a newly
 * instantiated icon, skipping any widget left unassigned.
 */
using System.Globalization;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;

namespace Nerith.Game.Hud;

/// <summary>An icon in a tutorial dialog: caption, picture and "1x" amount.</summary>
public sealed class MissionLogIcon : Behaviour
{
    public const string IconFolder = "ItemIcons/";

    public Text? textTitle;
    public Image? imageIcon;
    public Text? textAmount;

    public void Show(MissionIconObject icon)
    {
        if (textTitle != null) textTitle.Value = icon.title;
        if (imageIcon != null)
        {
            // An icon named "Iridium" loads from "ItemIcons/Iridium"; a null result is only
            // logged, so the amount below is still set.
            string path = IconFolder + icon.icon;
            imageIcon.Sprite = Runtime.Resources.Load<Sprite>(path);
            if (imageIcon.Sprite == null) Log.Warning($"{this}: no icon at \"{path}\"");
        }
        if (textAmount == null) return;
        // Zero hides the text and leaves its old value; 1 reads "1x".
        textAmount.Enabled = icon.amount != 0;
        if (icon.amount != 0) textAmount.Value = icon.amount.ToString(CultureInfo.InvariantCulture) + "x";
    }
}
