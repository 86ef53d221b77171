using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Items;
using static Nerith.Game.Content.HudWidgets;

namespace Nerith.Game.Content.World;

/// <summary>
/// The station menus on the HUD's station layer: a glass panel down the right of the screen, so
/// the station stays in view behind it, with the station's name, a line on what it does and the
/// button that leaves it. Each station's own controls go into its panel.
/// </summary>
public static class StationMenus
{
    public static (SceneObject repairStationUI, SceneObject constructorUI) Build(SceneObject layer, BaseUIManager baseUI) => (
        Menu(layer, baseUI, "UpgradeStationMenu", "UPGRADE STATION", "Install components on the EVA: weapon, shield, boost, radar and engine."),
        Menu(layer, baseUI, "ConstructorMenu", "CONSTRUCTOR", "Builds items from completed blueprints and gathered resources."));

    static SceneObject Menu(SceneObject layer, BaseUIManager baseUI, string name, string title, string purpose)
    {
        SceneObject panel = Panel(layer, name, Right, new Vector2(-48f, 0f), new Vector2(720f, 900f));
        Write(panel, "Title", title, HudStyle.Heading, HudStyle.Accent, TextAlign.UpperLeft, TopLeft, new Vector2(48f, -44f), new Vector2(624f, 64f), bold: true);
        Write(panel, "Purpose", purpose, HudStyle.Body, HudStyle.InkDim, TextAlign.UpperLeft, TopLeft, new Vector2(48f, -120f), new Vector2(624f, 90f));
        Button close = MenuButton(panel, "Close", "CLOSE", Bottom, new Vector2(0f, 44f), new Vector2(320f, 84f), out _);
        close.Clicked += baseUI.CloseMenu;
        panel.SetActive(false);
        return panel;
    }
}
