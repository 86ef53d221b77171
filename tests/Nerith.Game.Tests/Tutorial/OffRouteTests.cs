using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.Tests.Items;
using static Nerith.Game.Hud.MissionLogManager.MissionStates;
using ItemName = Nerith.Game.Items.ItemObject.ItemName;
using MissionStates = Nerith.Game.Hud.MissionLogManager.MissionStates;

namespace Nerith.Game.Tests.Tutorial;

/// <summary>
/// Players who leave the route the lessons expect: each does one thing out of turn, then plays on as
/// the screen asks, and must still reach the tutorial's close.
/// </summary>
[Collection("Director")]
public sealed class OffRouteTests(ITestOutputHelper output) : IDisposable
{
    readonly TempFolder folder = new();
    TutorialBot? bot;

    public void Dispose()
    {
        bot?.Quit();
        folder.Dispose();
    }

    TutorialBot NewPlayer() => bot = TutorialBot.Launch(folder.Path, throughMenu: true);

    void PlayToTheClose()
    {
        TutorialRoute.Play(bot!, TutorialClose, output.WriteLine);
        Assert.False(Director.isTutorial);
    }

    int Carried(ItemName name) => bot!.World.Managers.RequireComponent<InventoryManager>().CheckItemAmount(name);

    float BikeSpeed => bot!.World.Bike.RequireComponent<Bike.Bike>().LocalVelocity.Length();

    [Fact]
    public void The_crystal_taken_while_the_first_dialog_is_up_counts_once_the_dialog_is_closed()
    {
        NewPlayer();
        Assert.True(bot!.Log.DialogShown);
        SceneObject crystal = bot.Pickup(ItemName.EnergyCrystal, bot.World.Base.CrystalPos.Position);
        bot.Collect(crystal, "collecting the crystal with the dialog up");
        Assert.Equal(Dialogue_Start, bot.State);

        bot.CloseDialog("RADIATION");
        Assert.Equal(Dialogue_CrystalCollected, bot.State);
        Assert.False(bot.World.Hud.UI.bp_TutorialIcon!.Enabled);
        PlayToTheClose();
    }

    [Fact]
    public void The_inventory_opened_before_the_shields_dialog_goes_straight_on_to_the_recharge()
    {
        NewPlayer();
        TutorialRoute.Play(bot!, Dialogue_Shields, output.WriteLine);
        bot!.Tap(Key.Tab);
        Assert.Equal(RechargeShields, bot.State);
        // The dialog that was on its way belongs to a step that is over.
        bot.Wait(1.5f);
        Assert.False(bot.Log.DialogShown);
        PlayToTheClose();
    }

    /// <summary>The inventory shut in the middle of the recharge with the keys still held: the shields fill behind it.</summary>
    [Fact]
    public void The_inventory_shut_during_the_recharge_leaves_no_lesson_asking_for_what_is_already_done()
    {
        NewPlayer();
        TutorialRoute.Play(bot!, RechargeShields, output.WriteLine);
        Assert.True(bot!.World.Hud.UI.InventoryOpened);
        bot.Runtime.Input.SetKey(Key.Alpha1, true);
        bot.Runtime.Input.SetKey(Key.Alpha2, true);
        bot.Wait(0.5f);
        bot.Tap(Key.Tab);
        Assert.False(bot.World.Hud.UI.InventoryOpened);
        bot.Wait(20f);
        bot.Runtime.Input.SetKey(Key.Alpha1, false);
        bot.Runtime.Input.SetKey(Key.Alpha2, false);
        bot.Wait(0.1f);
        // The held keys filled the shields behind the shut inventory; nothing is left to close.
        Assert.Equal(Dialogue_MountBike, bot.State);
        Assert.Equal("Mount Bike", bot.Log.missionLogText!.Value);
        PlayToTheClose();
    }

    /// <summary>
    /// A menu shut half-way through its lesson (the constructor after its bike tab, the inventory the
    /// station opened to ask for the weapon): the lesson goes back to the step that makes the lost choice
    /// again, and the screen points there.
    /// </summary>
    [Theory]
    [InlineData(ConstructWeapon, Constructor_BikeSection, "the constructor's ring")]
    [InlineData(Inventory_UseWeapon, RepairStation_InstallWeapon, "the install button's arrow")]
    public void A_menu_shut_in_the_middle_of_its_lesson_leads_back_to_the_step_that_opens_it(MissionStates shutAt, MissionStates back, string pointer)
    {
        NewPlayer();
        TutorialRoute.Play(bot!, shutAt, output.WriteLine);
        // The constructor shuts with its close button; Esc backs out of the inventory.
        if (back == Constructor_BikeSection) bot!.Click(bot.Menu("ConstructorMenu", "Close"), "the constructor's close button");
        else bot!.Tap(Key.Escape);
        bot.WaitFor(() => bot.State == back, 1f, $"going back to {back}");
        SceneObject shown = back == Constructor_BikeSection ? bot.Log.constructorRing! : bot.Log.arrows[12]!;
        bot.WaitFor(() => shown.ActiveInHierarchy, 3f, $"{pointer} on the screen");
        PlayToTheClose();
    }

    [Fact]
    public void A_return_to_base_on_the_way_home_keeps_the_weapons_resources_and_counts_as_arriving()
    {
        NewPlayer();
        TutorialRoute.Play(bot!, GoingToBase, output.WriteLine);
        Assert.Equal(GoingToBase, bot!.State);
        bot.Mount();
        bot.ReturnToBaseFromPauseMenu();
        bot.WaitForState(Dialogue_GoToConstructor, 3f);
        Assert.True(Carried(ItemName.Copper) >= 1 && Carried(ItemName.Iridium) >= 1,
            $"the return took what the weapon needs: {Carried(ItemName.Copper)} copper, {Carried(ItemName.Iridium)} iridium");
        PlayToTheClose();
    }

    [Fact]
    public void The_map_opened_while_riding_holds_the_bike_where_it_is_until_the_map_closes()
    {
        NewPlayer();
        TutorialRoute.Play(bot!, CollectBP, output.WriteLine);
        bot!.Mount();
        SceneObject blueprint = bot.Blueprint(bot.World.Landmarks.BlueprintTutorialPos.Position);
        bot.RideTo(() => blueprint.Transform.Position, 6f, stopAtEnd: false, until: () => BikeSpeed > 20f);

        bot.ToggleMap();
        Vector3 at = bot.World.Bike.Transform.Position;
        float speed = BikeSpeed, gameTime = bot.Runtime.Time.GameTime;
        bot.Wait(5f);
        // Over the ground, not up: the ground check may still lift a bike that dipped into a dune.
        float travelled = new Vector2(bot.World.Bike.Transform.Position.X - at.X, bot.World.Bike.Transform.Position.Z - at.Z).Length();
        Assert.True(travelled < 0.01f, $"the bike rode {travelled:F1} m on behind the map");
        Assert.Equal(gameTime, bot.Runtime.Time.GameTime);
        Assert.Equal(speed, BikeSpeed, 0.01f);

        bot.ToggleMap();
        bot.Wait(0.5f);
        Assert.True(bot.Runtime.Time.GameTime > gameTime);
        Assert.Equal(CollectBP, bot.State);
        PlayToTheClose();
    }

    /// <summary>Each dialog's step played up to, the pause menu opened and left: the game stood still, and the lesson goes on.</summary>
    [Fact]
    public void The_pause_menu_opened_at_every_dialog_stops_the_game_and_the_tutorial_goes_on_after_it()
    {
        NewPlayer();
        MissionStates[] dialogs = Enum.GetValues<MissionStates>()
            .Where(s => s.ToString().StartsWith("Dialogue_", StringComparison.Ordinal) || s == TutorialCompleted).ToArray();
        foreach (MissionStates dialog in dialogs)
        {
            TutorialRoute.Play(bot!, dialog, output.WriteLine);
            Assert.Equal(dialog, bot!.State);
            bot.WaitFor(() => bot.Log.DialogShown, 3f, $"the dialog of {dialog}");
            bot.OpenPauseMenu();
            float gameTime = bot.Runtime.Time.GameTime;
            bot.Wait(2f);
            Assert.Equal(gameTime, bot.Runtime.Time.GameTime);
            Assert.Equal(dialog, bot.State);
            bot.ResumeFromPauseMenu();
            Assert.True(bot.Log.DialogShown, $"the dialog of {dialog} went away behind the pause menu");
        }
        PlayToTheClose();
    }
}
