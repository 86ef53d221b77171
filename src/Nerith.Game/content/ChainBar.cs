using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.UI;
using static Nerith.Game.Content.HudWidgets;

namespace Nerith.Game.Content;

/// <summary>The crystal chain's time bar, a thin pill just under the chain counter.</summary>
public static class ChainBar
{
    public static Slider Build(SceneObject hud)
    {
        SceneObject track = Box(hud, "CrystalChainBar", Top, new Vector2(0f, -262f), new Vector2(420f, 14f));
        Picture(track, HudIcons.Pill, HudStyle.BarBack);
        SceneObject fillObject = Group(Group(track, "FillArea", 2f), "Fill");
        Picture(fillObject, HudIcons.Pill, HudStyle.Warning);

        Slider bar = track.AddComponent<Slider>();
        bar.FillRect = fillObject.RequireComponent<Widget>();
        // It only reports the window; the player can't drag it.
        bar.Interactable = false;
        track.SetActive(false);
        return bar;
    }
}
