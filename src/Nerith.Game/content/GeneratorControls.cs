/*
 * Builds the generator's components and its two HUD pages, and ties them together through one
 * EnergyGeneratorManager. Build creates the manager first, because the prompt, both pages and
 * their click handlers all take it. GeneratorMenu and UpgradeMenu hang their panels on the HUD's
 * menu layer, hand the manager its texts and buttons, mostly through SceneWiring, and return the
 * panels switched off. Clicks go straight to manager methods, so no game state is kept here.
 * Amount and LevelButton each build a repeated piece of a page and return the part the manager
 * holds.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Items;
using Nerith.Game.World;
using static Nerith.Game.Content.HudWidgets;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Content;

/// <summary>
/// The energy generator: its manager and prompt on the generator, the pulse on its core, and its two
/// pages on the HUD's station layer: the generator page down the right of the screen (crystals in,
/// energy out) and the upgrade page over the middle, where the HUD is put away.
/// </summary>
public static class GeneratorControls
{
    /// <summary>
    /// The content width of 664 used on the generator page is this width less a margin of 48 on
    /// each side, so changing one means changing the other.
    /// </summary>
    static readonly Vector2 MenuSize = new(760f, 1000f);
    static readonly Colour Row = new(0.05f, 0.11f, 0.15f, 0.95f);
    static readonly Colour Green = new(0.35f, 1f, 0.55f);
    static readonly Colour Bonus = new(1f, 0.8f, 0.25f);

    /// <summary>
    /// Returns the manager with its references set and both pages hidden. A caller that passes its
    /// own wiring has these references set through it; with null, a new SceneWiring serves this
    /// call alone.
    /// </summary>
    public static EnergyGeneratorManager Build(SceneObject managers, HudReferences hud, BaseUIManager baseUI, SceneObject generator, SceneObject powerCore, SceneWiring? wiring = null) =>
        managers.Runtime.Build(() =>
        {
            SceneWiring wired = wiring ?? new SceneWiring();
            EnergyGeneratorManager manager = generator.AddComponent<EnergyGeneratorManager>();
            wired.Set(manager, ref manager.managers, managers);
            wired.Set(manager, ref manager.uiScript, hud.UI);

            // Prompt and manager refer to each other: the prompt gets the manager by plain
            // assignment, the manager gets the prompt through the wiring.
            ActivateEnergyGenerator prompt = generator.AddComponent<ActivateEnergyGenerator>();
            prompt.label = "Energy Generator";
            prompt.interaction = InteractionObject.Interactions.Generator;
            prompt.generatorManager = manager;
            wired.Set(manager, ref manager.generatorInteraction, prompt);

            PowerCore core = powerCore.AddComponent<PowerCore>();
            // The core's own glow is the peak of its pulse.
            core.color1 = powerCore.GetComponent<MeshRenderer>()?.Material.Emission ?? Colour.White;

            wired.Set(baseUI, ref baseUI.energyGeneratorUI, GeneratorMenu(hud.Menus, manager, wired));
            // Reads the field set just above, so the base UI and the manager share one panel; it
            // must stay after that step.
            wired.Set(manager, ref manager.generatorUI, baseUI.energyGeneratorUI);
            wired.Set(manager, ref manager.upgradeUI, UpgradeMenu(hud.Menus, manager, wired));
            return manager;
        });

    static SceneObject GeneratorMenu(SceneObject layer, EnergyGeneratorManager manager, SceneWiring wired)
    {
        SceneObject panel = Panel(layer, "EnergyGeneratorMenu", Right, new Vector2(-160f, 0f), MenuSize);
        Write(panel, "Title", "ENERGY GENERATOR", HudStyle.Heading, HudStyle.Accent, TextAlign.UpperLeft, TopLeft, new Vector2(48f, -40f), new Vector2(664f, 64f), bold: true);
        Write(panel, "Purpose", "Converts energy crystals into energy cells for the shields.", HudStyle.Body, HudStyle.InkDim, TextAlign.UpperLeft, TopLeft, new Vector2(48f, -110f), new Vector2(664f, 70f));
        wired.Set(manager, ref manager.generatorLevelText1, Write(panel, "Level", "", HudStyle.Large, HudStyle.Ink, TextAlign.UpperLeft, TopLeft, new Vector2(48f, -190f), new Vector2(664f, 44f), bold: true));

        // The rows run down the page as the conversion reads: crystals from -260, 150 high, then
        // the multiplier at -440, then energy at -540. A taller row needs the ones below it moved.
        wired.Set(manager, ref manager.crystalsAmountText, Amount(panel, "Crystals", "CRYSTALS", ItemName.EnergyCrystal, -260f, HudStyle.Ink));
        wired.Set(manager, ref manager.generatorLevelMultiplier, Write(panel, "Multiplier", "", HudStyle.Heading, HudStyle.Accent, TextAlign.MiddleCenter, Top, new Vector2(-90f, -440f), new Vector2(200f, 80f), bold: true));
        wired.Set(manager, ref manager.adMultiplierText, Write(panel, "AdMultiplier", "x2 BONUS", HudStyle.Large, Bonus, TextAlign.MiddleLeft, Top, new Vector2(120f, -440f), new Vector2(240f, 80f), bold: true));
        wired.Set(manager, ref manager.energyAmountText, Amount(panel, "Energy", "ENERGY", ItemName.Energy, -540f, Green));

        // The lower buttons form two rows: the bottom one at 40, this one at 144, which is 40 plus
        // the height of 84 and a gap of 20.
        Button upgrade = MenuButton(panel, "Upgrade", "UPGRADE", BottomLeft, new Vector2(40f, 144f), new Vector2(280f, 84f), out _);
        upgrade.Clicked += manager.OpenUpradeMenu;
        wired.Set(manager, ref manager.upgradeButtonMain, upgrade.SceneObject);

        Button create = MenuButton(panel, "CreateCell", "CREATE ENERGY", BottomRight, new Vector2(-40f, 40f), new Vector2(360f, 84f), out _);
        create.Clicked += manager.CreateEnergyCell;
        wired.Set(manager, ref manager.createCellButton, create);

        manager.buttonAd = MenuButton(panel, "WatchAdvert", "WATCH AD  x2", BottomRight, new Vector2(-40f, 144f), new Vector2(360f, 84f), out _).SceneObject;
        // The advert button is switched off on its own, separately from the panel that holds it.
        manager.buttonAd.SetActive(false);

        MenuButton(panel, "Close", "CLOSE", BottomLeft, new Vector2(40f, 40f), new Vector2(280f, 84f), out _).Clicked += manager.Deactivate;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A row with an item's icon, a caption and the number it shows.</summary>
    static Text Amount(SceneObject panel, string name, string caption, ItemName icon, float y, Colour colour)
    {
        // Only the number is returned; backing, icon and caption stay as built here. The number
        // reads 0 until the holder of the returned Text writes to it.
        SceneObject row = Box(panel, name, Top, new Vector2(0f, y), new Vector2(664f, 150f));
        Picture(row, HudIcons.Pill, Row);
        Image picture = Picture(row, "Icon", panel.Runtime.Resources.Load<Sprite>(IconPath(icon)), Colour.White, Left, new Vector2(24f, 0f), new Vector2(110f));
        // The icon's box is a square of 110, so a sprite of another shape keeps its proportions
        // instead of being stretched.
        picture.PreserveAspect = true;
        Write(row, "Caption", caption, HudStyle.Body, HudStyle.InkDim, TextAlign.MiddleLeft, Left, new Vector2(160f, 0f), new Vector2(220f, 60f), bold: true);
        return Write(row, "Amount", "0", HudStyle.Huge, colour, TextAlign.MiddleRight, Right, new Vector2(-32f, 0f), new Vector2(280f, 120f), bold: true);
    }

    static SceneObject UpgradeMenu(SceneObject layer, EnergyGeneratorManager manager, SceneWiring wired)
    {
        SceneObject panel = Panel(layer, "GeneratorUpgradeMenu", Centre, Vector2.Zero, new Vector2(1100f, 760f));
        Write(panel, "Title", "GENERATOR UPGRADE", HudStyle.Heading, HudStyle.Accent, TextAlign.UpperLeft, TopLeft, new Vector2(48f, -40f), new Vector2(700f, 64f), bold: true);
        Write(panel, "Purpose", "Each level makes one more energy cell from every crystal.", HudStyle.Body, HudStyle.InkDim, TextAlign.UpperLeft, TopLeft, new Vector2(48f, -110f), new Vector2(700f, 60f));
        Write(panel, "LevelCaption", "LEVEL", HudStyle.Body, HudStyle.InkDim, TextAlign.MiddleCenter, TopRight, new Vector2(-48f, -40f), new Vector2(200f, 40f), bold: true);
        wired.Set(manager, ref manager.generatorLevelText2, Write(panel, "Level", "", HudStyle.Huge, HudStyle.Accent, TextAlign.MiddleCenter, TopRight, new Vector2(-48f, -80f), new Vector2(200f, 110f), bold: true));

        // The field numbers trail the levels by one: upgradeButton1 buys level 2 and
        // upgradeButton2 level 3. Centres 520 apart and a width of 460 leave 60 between the
        // buttons.
        wired.Set(manager, ref manager.upgradeButton1, LevelButton(panel, manager, 2, new Vector2(-260f, -40f)));
        wired.Set(manager, ref manager.upgradeButton2, LevelButton(panel, manager, 3, new Vector2(260f, -40f)));

        MenuButton(panel, "Back", "BACK", BottomLeft, new Vector2(40f, 40f), new Vector2(280f, 84f), out _).Clicked += manager.CloseUpgradeMenu;
        panel.SetActive(false);
        return panel;
    }

    static GeneratorUpgradeButton LevelButton(SceneObject panel, EnergyGeneratorManager manager, int level, Vector2 position)
    {
        string number = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Button button = MenuButton(panel, "UpgradeLevel" + number, "LEVEL " + number, Centre, position, new Vector2(460f, 300f), out Text label);
        label.Alignment = TextAlign.UpperCenter;
        label.FontSize = HudStyle.Heading;
        // The yield shown is the level number itself, not a value read from the manager: level 3
        // reads "x3 ENERGY PER CRYSTAL". If the manager's rate changes, this text must follow.
        Write(button.SceneObject, "Yield", "x" + number + " ENERGY PER CRYSTAL", HudStyle.Body, HudStyle.Ink, TextAlign.MiddleCenter, Bottom, new Vector2(0f, 40f), new Vector2(420f, 60f), bold: true);
        // The lambda captures this call's own level, so each button passes its own number to
        // Upgrade.
        button.Clicked += () => manager.Upgrade(level);

        // Has the same size as the button and is added after its texts, so it spans the whole
        // face. Resize both together.
        SceneObject cover = Box(button.SceneObject, "Cover", Centre, Vector2.Zero, new Vector2(460f, 300f));
        Picture(cover, HudIcons.Button, HudStyle.Cover);
        Fill(cover, "Locked", "LOCKED", HudStyle.Large, HudStyle.InkDim, TextAlign.MiddleCenter, bold: true);

        GeneratorUpgradeButton upgrade = button.SceneObject.AddComponent<GeneratorUpgradeButton>();
        upgrade.cover = cover;
        upgrade.label = label;
        upgrade.button = button;
        upgrade.level = level;
        // Comes last, once cover, label, button and level are assigned, so the state is applied to
        // a complete component. Each button starts out locked.
        upgrade.SetState(GeneratorUpgradeButton.States.Locked);
        return upgrade;
    }
}
