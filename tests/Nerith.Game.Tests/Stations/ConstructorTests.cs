/*
 * Takes the constructor station through its whole use: activating it, opening a section, selecting
 * a blueprint, building the item and closing. Each test makes its own StationsWorld from a kit
 * string, in which "Copper@0x3" puts three copper in slot 0, and then either clicks widgets or
 * calls the ConstructorManager directly. Results are read from the created buttons and resource
 * lines, and from the stored stacks as item, slot and amount. The weapon blueprint is listed
 * without being saved first, and its recipe is one copper and one iridium. A section has to be
 * opened before createdButtons holds anything to click.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Stations;

/// <summary>
/// xUnit does not run the classes of one collection in parallel, which matters here because the
/// tests set static state such as Director.missionState.
/// </summary>
[Collection("Director")]
public class ConstructorTests
{
    /// <summary>
    /// Reads the buttons in the order they were created, which is the order the section shows them
    /// in.
    /// </summary>
    static List<ConstructorButton> Listed(StationsWorld w) => w.Constructor.createdButtons.Select(b => b.RequireComponent<ConstructorButton>()).ToList();

    static SceneObject Tab(StationsWorld w, string name) => StationsWorld.Find(w.BaseUI.constructorUI!, "Tab" + name);

    /// <summary>
    /// Waits 1.1 seconds because the menu appears one second after Activate. The caller owns the
    /// returned world and must dispose of it.
    /// </summary>
    static StationsWorld Opened(string kit)
    {
        var w = new StationsWorld(kit);
        w.Constructor.Activate();
        w.Seconds(1.1f);
        return w;
    }

    [Fact]
    public void Opening_shows_the_menu_a_second_later_with_nothing_listed_and_a_second_use_does_nothing()
    {
        using var w = new StationsWorld();
        w.Constructor.Activate();
        Assert.True(w.BaseUI.constructorCam!.ActiveSelf);
        Assert.False(w.BaseUI.constructorUI!.ActiveSelf);
        w.Seconds(1.1f);
        Assert.True(w.BaseUI.constructorUI.ActiveSelf);
        Assert.False(w.Constructor.bpsScrollView!.ActiveSelf);
        Assert.False(w.Constructor.uiBlueprintInfo!.ActiveSelf);

        // Puts one button in the list, so that a second Activate that cleared or repeated it would
        // change the count checked below.
        w.Click(Tab(w, "BIKE"));
        w.Constructor.Activate();
        Assert.Single(w.Constructor.createdButtons);
    }

    /// <summary>
    /// The shield blueprint needs three parts: with two saved it stays out, with three it joins the
    /// weapon. The wire blueprint, saved with two, is incomplete in both cases.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { ItemName.WeaponBP })]
    [InlineData(3, new[] { ItemName.WeaponBP, ItemName.ShieldBP })]
    public void A_section_lists_only_its_fully_collected_blueprints(int shieldParts, ItemName[] listed)
    {
        using var w = Opened("");
        SavingManager.SaveBlueprint(ItemName.ShieldBP, shieldParts);
        SavingManager.SaveBlueprint(ItemName.WireBP, 2);

        w.Click(Tab(w, "BIKE"));

        Assert.Equal(listed, Listed(w).Select(b => b.item!.itemName));
        // The bike tab is section 1, so its image takes the selected colour while that of section
        // 0 has the base colour.
        Assert.Equal(w.Constructor.colorSelected, w.Constructor.sectionImages[1].Colour);
        Assert.Equal(w.Constructor.colorBase, w.Constructor.sectionImages[0].Colour);
    }

    [Fact]
    public void Five_blueprints_fill_a_row_of_four_and_start_a_second()
    {
        using var w = Opened("");
        // Saving each blueprint's own amount makes it complete. These four and the weapon
        // blueprint give the five buttons.
        foreach (ItemName bp in new[] { ItemName.BoostBP, ItemName.ShieldBP, ItemName.RadarBP, ItemName.EngineBP })
            SavingManager.SaveBlueprint(bp, w.Item(bp).amount);

        w.Constructor.OpenUISection(1);

        // Columns are 170 apart and rows 210. The fifth button returns to x = -255 and drops from
        // -70 to -280.
        Assert.Equal(
            [new(-255f, -70f), new(-85f, -70f), new(85f, -70f), new(255f, -70f), new(-255f, -280f)],
            w.Constructor.createdButtons.Select(b => b.RequireComponent<Widget>().AnchoredPosition));
    }

    [Fact]
    public void Selecting_a_blueprint_marks_each_resource_held_and_disables_the_button_when_one_is_missing()
    {
        // One of the two resources is held and the other is not, so both states of a resource line
        // show at once.
        using var w = Opened("Copper@0x1");
        w.Click(Tab(w, "BIKE"));
        w.Click(w.Constructor.createdButtons[0]);

        ConstructorManager c = w.Constructor;
        Assert.Same(w.Item(ItemName.WeaponBP), c.selectedBP);
        Assert.False(c.bpsScrollView!.ActiveSelf);
        Assert.True(c.uiBlueprintInfo!.ActiveSelf);
        Assert.Equal(w.Item(ItemName.WeaponBP).title, c.infoName!.Value);
        Assert.Equal(w.Item(ItemName.Weapon).ParameterLines(), c.infoParameters!.Value);
        var lines = c.createdResources.Select(r => r.RequireComponent<ConstructorBpResource>()).ToList();
        Assert.Equal(["x1", "x1"], lines.Select(l => l.amount!.Value));
        // Copper, the first line, is held and takes the active colour; iridium is missing and
        // keeps the default one.
        Assert.Equal([lines[0].colorActive, lines[0].colorDefault], lines.Select(l => l.bg!.Colour));
        Assert.Equal([lines[0].colorActive, lines[0].colorDefault], lines.Select(l => l.amount!.Colour));
        Assert.Equal([new(-225f, 0f), new(-25f, 0f)], c.createdResources.Select(r => r.RequireComponent<Widget>().AnchoredPosition));
        Assert.False(c.buttonConstruct!.Interactable);
        Assert.Equal(c.colorBlack, c.buttonConstruct.RequireComponent<Image>().Colour);
        Assert.Equal(c.colorBlue, c.buttonConstructText!.Colour);

        // The button is disabled, so the click must leave the copper where it is.
        w.Click(c.buttonConstructGO!);
        Assert.Equal([(ItemName.Copper, 0, 1)], w.StoredStacks());
    }

    /// <summary>
    /// The first number is the amount held and is not capped at the need, as "3 / 1" shows. The
    /// reason names only what is still missing, and an empty reason goes with a button that can be
    /// pressed.
    /// </summary>
    [Theory]
    [InlineData("", "0 / 1", "0 / 1", "Missing 1 Copper, 1 Iridium")]
    [InlineData("Copper@0x3", "3 / 1", "0 / 1", "Missing 1 Iridium")]
    [InlineData("Copper@0x1 Iridium@1x1", "1 / 1", "1 / 1", "")]
    public void Each_resource_line_shows_what_is_held_against_what_is_needed_and_the_button_says_what_is_missing(
        string kit, string copper, string iridium, string reason)
    {
        using var w = Opened(kit);
        w.Constructor.OpenUISection(1);
        w.Click(w.Constructor.createdButtons[0]);

        var lines = w.Constructor.createdResources.Select(r => r.RequireComponent<ConstructorBpResource>()).ToList();
        Assert.Equal([copper, iridium], lines.Select(l => l.owned!.Value));
        Assert.All(lines, l => Assert.Equal(l.HasItem ? l.colorActive : l.colorDefault, l.owned!.Colour));
        Assert.Equal(reason, w.Constructor.buttonConstructReason!.Value);
        Assert.Equal(reason == "", w.Constructor.buttonConstruct!.Interactable);
    }

    [Fact]
    public void With_every_resource_but_no_room_the_button_says_the_inventory_is_full()
    {
        // Range(2, 16) covers slots 2 to 17, so with the two resources all eighteen slots are
        // taken. No resource is missing, which leaves the lack of room as the reason to show.
        using var w = Opened("Copper@0x1 Iridium@1x1 " + string.Join(" ", Enumerable.Range(2, 16).Select(slot => $"Energy@{slot}x100")));
        w.Constructor.OpenUISection(1);
        w.Click(w.Constructor.createdButtons[0]);
        Assert.Equal("No room in the inventory", w.Constructor.buttonConstructReason!.Value);
    }

    [Fact]
    public void Constructing_with_exactly_the_resources_uses_them_up_adds_the_item_and_leaves_the_button_disabled()
    {
        using var w = Opened("Copper@0x1 Iridium@1x1 Energy@2x5");
        w.Constructor.OpenUISection(1);
        w.Click(w.Constructor.createdButtons[0]);
        Assert.True(w.Constructor.buttonConstruct!.Interactable);
        Assert.Equal(w.Constructor.colorGreen, w.Constructor.buttonConstruct.RequireComponent<Image>().Colour);
        Assert.Equal(w.Constructor.colorBlack, w.Constructor.buttonConstructText!.Colour);

        w.Click(w.Constructor.buttonConstructGO!);

        // The used-up stacks leave the list and free their slots. The weapon takes slot 0, the
        // first free one, but is stored last: the list follows storage order, not slot order.
        Assert.Equal([(ItemName.Energy, 2, 5), (ItemName.Weapon, 0, 1)], w.StoredStacks());
        // The button is worked out again after building: the resources are gone, though the
        // blueprint stays selected.
        Assert.False(w.Constructor.buttonConstruct.Interactable);
        Assert.Same(w.Item(ItemName.WeaponBP), w.Constructor.selectedBP);
    }

    /// <summary>
    /// The recipe asks for 2 and 3 copper, 5 together. Four would satisfy either line checked
    /// alone, so only a check of the sum refuses it, and all four must then remain.
    /// </summary>
    [Theory]
    [InlineData("Copper@0x4", false, 4)]
    [InlineData("Copper@0x5", true, 0)]
    public void A_recipe_that_names_a_resource_twice_needs_both_lines_together_and_takes_nothing_short_of_that(string kit, bool built, int copperLeft)
    {
        using var w = Opened(kit);
        List<Resource> recipe = w.Item(ItemName.WeaponBP).resourceList;
        // Changes the blueprint's own list in place, before the section is opened and the
        // blueprint selected, so that the button is judged by the new recipe.
        recipe.Clear();
        recipe.Add(new Resource(ItemName.Copper, 2));
        recipe.Add(new Resource(ItemName.Copper, 3));
        w.Constructor.OpenUISection(1);
        w.Click(w.Constructor.createdButtons[0]);
        Assert.Equal(built, w.Constructor.buttonConstruct!.Interactable);

        // Called directly rather than through the button, so with four copper ConstructItem itself
        // has to refuse.
        w.Constructor.ConstructItem();

        Assert.Equal(copperLeft, w.Inventory.CheckItemAmount(ItemName.Copper));
        Assert.Equal(built ? 1 : 0, w.Inventory.CheckItemAmount(ItemName.Weapon));
    }

    [Fact]
    public void With_no_room_for_the_built_item_nothing_is_taken_and_the_full_notice_shows()
    {
        // Eighteen slots taken; the resources' stacks keep units left over, so none frees a slot.
        string kit = "Copper@0x5 Iridium@1x5 " + string.Join(" ", Enumerable.Range(2, 16).Select(s => $"Energy@{s}x1000"));
        using var w = Opened(kit);
        // Taken before the attempt, so the comparison covers item, slot and amount of every stack.
        var before = w.StoredStacks();
        w.Constructor.OpenUISection(1);
        w.Click(w.Constructor.createdButtons[0]);

        w.Click(w.Constructor.buttonConstructGO!);

        Assert.Equal(before, w.StoredStacks());
        Assert.True(w.UI.invFullText!.Enabled);
        // Lack of room does not disable the button; the press is accepted and answered with the
        // full notice instead.
        Assert.True(w.Constructor.buttonConstruct!.Interactable);
    }

    [Fact]
    public void Closing_gives_the_prompt_back_and_clears_the_tabs()
    {
        using var w = Opened("");
        ActivateConstructor prompt = w.Constructor.activateConstructor!;
        // Puts the prompt out of use first, so that the checks below show closing brings it back.
        prompt.DisableButton();
        w.Constructor.OpenUISection(2);

        w.Click(StationsWorld.Find(w.BaseUI.constructorUI!, "Close"));

        Assert.False(w.Constructor.isActive);
        Assert.False(prompt.disabled);
        Assert.False(prompt.activated);
        Assert.All(w.Constructor.sectionImages, i => Assert.Equal(w.Constructor.colorBase, i.Colour));
        // The flags and colours are checked straight after the click, the menu object only after
        // one more frame.
        w.Step();
        Assert.False(w.BaseUI.constructorUI!.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_moves_on_at_each_constructor_step_it_waits_for()
    {
        // Built without Opened, because the world must start in the tutorial and in the state that
        // waits for the bike section.
        using var w = new StationsWorld("Copper@0x1 Iridium@1x1", tutorial: true, state: MissionLogManager.MissionStates.Constructor_BikeSection);
        w.Constructor.Activate();
        w.Constructor.OpenUISection(1);
        // The state is set by hand before each action, so every action meets the step that waits
        // for it. Opening the section, selecting, constructing and closing make the four steps
        // counted below.
        Director.missionState = MissionLogManager.MissionStates.Constructor_SelectWeapon;
        w.Constructor.BlueprintSelected(w.Item(ItemName.WeaponBP));
        Director.missionState = MissionLogManager.MissionStates.ConstructWeapon;
        w.Constructor.ConstructItem();
        Director.missionState = MissionLogManager.MissionStates.CloseConstructor;
        w.Constructor.Deactivate();
        Assert.Equal(4, w.MissionSteps);

        // Out of step, nothing moves on.
        w.Constructor.OpenUISection(1);
        Assert.Equal(4, w.MissionSteps);
    }
}
