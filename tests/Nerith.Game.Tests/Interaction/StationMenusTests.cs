/*
 * Covers what happens when the player uses a base station: the view cuts to the station's camera,
 * the walking controls and interface go away, and a menu follows a second later. Base builds a
 * world with three cameras and three menus wired into BaseUIManager, plus one constructor that can
 * be reached by its prompt. One test goes through the key; the others call OpenUI and the closing
 * methods directly and compare what changes at once with what needs a frame. Two small dialog
 * helpers and the loading screen are checked at the end.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.Rendering;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.Tests.Players;

namespace Nerith.Game.Tests.Interaction;

/// <summary>
/// Kept in one collection so these tests do not run beside others that use the static
/// Director.disabledInput.
/// </summary>
[Collection("Director")]
public class StationMenusTests
{
    /// <summary>The walking world with the three stations' cameras and menus, and the constructor's prompt 3 m ahead.</summary>
    sealed class Base : IDisposable
    {
        public readonly WalkingWorld World;
        /// <summary>
        /// Cams and Menus share their indexes: 0 is the repair station, 1 the energy generator and
        /// 2 the constructor. The tests rely on this order, as does the wiring below.
        /// </summary>
        public readonly SceneObject[] Cams = new SceneObject[3];
        public readonly SceneObject[] Menus = new SceneObject[3];
        public BaseInterfaceInteraction Constructor = null!;

        public Base()
        {
            World = new WalkingWorld(scenery: (w, rt) =>
            {
                string[] names = ["RepairStation", "EnergyGenerator", "Constructor"];
                for (int i = 0; i < 3; i++)
                {
                    Cams[i] = rt.CreateObject(names[i] + "Cam", w.Root.Transform);
                    Cams[i].AddComponent<Camera>();
                    // Menus are created beside the walking interface, under the same parent, so
                    // hiding that interface does not hide them as well.
                    Menus[i] = w.WalkUI.Transform.Parent!.SceneObject.CreateChild(names[i] + "UI");
                }
                BaseUIManager stations = w.Managers.RequireComponent<BaseUIManager>();
                (stations.repairStationCam, stations.energyGeneratorCam, stations.constructorCam) = (Cams[0], Cams[1], Cams[2]);
                (stations.repairStationUI, stations.energyGeneratorUI, stations.constructorUI) = (Menus[0], Menus[1], Menus[2]);

                // Only the constructor gets an object in the world; the other stations have to be
                // opened through OpenUI.
                SceneObject station = rt.CreateObject("Constructor", w.Root.Transform);
                station.Transform.Position = new Vector3(0f, WalkingWorld.GroundHeight + 1f, 3f);
                Constructor = station.AddComponent<BaseInterfaceInteraction>();
                Constructor.menuType = BaseUIManager.MenuTypes.Constructor;
                Constructor.label = "Constructor";
            });
            // Gives the player time to settle, the constructor time to offer its prompt, and the
            // manager time to hide the menus.
            World.Run(20);
        }

        public SceneObject ConstructorCam => Cams[2];
        public SceneObject ConstructorUI => Menus[2];
        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void At_start_every_station_camera_is_off_at_once_and_every_menu_a_frame_later()
    {
        using var b = new Base();
        // Base has already run its 20 frames, so both the cameras and the menus have been switched
        // off by now.
        Assert.All(b.Cams, c => Assert.False(c.ActiveSelf));
        Assert.All(b.Menus, m => Assert.False(m.ActiveSelf));
        Assert.True(b.World.Player.ActiveSelf);
    }

    [Fact]
    public void Using_the_constructor_cuts_to_its_camera_at_once_and_shows_its_menu_a_second_later()
    {
        using var b = new Base();
        WalkingWorld w = b.World;
        Assert.Equal("Constructor", w.ButtonLabel.Value);
        w.Press(Key.E);
        w.Run(1);
        // The station opens on release, as a tap prompt does, so the one-second wait for the menu
        // starts in the frame that follows and not at the press.
        w.Release(Key.E);
        w.Run(1);

        Assert.True(b.ConstructorCam.ActiveSelf);
        // The whole player object is switched off while the station's camera has the view, so
        // closing must switch it on again.
        Assert.False(w.Player.ActiveSelf);
        Assert.False(b.Cams[0].ActiveSelf || b.Cams[1].ActiveSelf);
        Assert.True(Director.disabledInput);
        Assert.False(w.WalkUI.ActiveSelf);
        Assert.False(w.InventoryButton.ActiveSelf);
        // The menus need the pointer.
        Assert.False(w.Input.CursorLocked);
        Assert.True(w.Runtime.Widgets.PointerEnabled);

        // The wait is pinned to the frame: after 59 the menu is still hidden, and the 60th
        // completes the second and shows it.
        w.Run(59);
        Assert.False(b.ConstructorUI.ActiveSelf);
        w.Run(1);
        Assert.True(b.ConstructorUI.ActiveSelf);
        Assert.False(b.Menus[0].ActiveSelf || b.Menus[1].ActiveSelf);
    }

    [Fact]
    public void Closing_gives_back_the_view_the_controls_and_the_pointer()
    {
        using var b = new Base();
        WalkingWorld w = b.World;
        w.Stations.OpenUI(BaseUIManager.MenuTypes.Constructor);
        // Longer than the one-second wait, so the menu is really open when it is closed.
        w.RunSeconds(1.5f);
        w.Stations.CloseMenu();

        Assert.True(w.Player.ActiveSelf);
        Assert.All(b.Cams, c => Assert.False(c.ActiveSelf));
        // Everything else is restored inside CloseMenu, but the menu itself goes only in the next
        // frame, so code that runs right after the call still finds it active.
        Assert.True(b.ConstructorUI.ActiveSelf);
        Assert.False(Director.disabledInput);
        Assert.True(w.WalkUI.ActiveSelf);
        Assert.False(w.BikeUI.ActiveSelf);
        Assert.True(w.InventoryButton.ActiveSelf);
        Assert.True(w.Input.CursorLocked);
        Assert.False(w.Runtime.Widgets.PointerEnabled);
        w.Run(1);
        Assert.False(b.ConstructorUI.ActiveSelf);
    }

    [Fact]
    public void Reopening_while_open_still_gives_the_pointer_back_on_closing()
    {
        using var b = new Base();
        WalkingWorld w = b.World;
        w.Stations.OpenUI(BaseUIManager.MenuTypes.EnergyGenerator);
        // Opening twice must not need two closes: a single CloseMenu has to lock the pointer
        // again.
        w.Stations.OpenUI(BaseUIManager.MenuTypes.EnergyGenerator);
        w.Stations.CloseMenu();
        Assert.True(w.Input.CursorLocked);
    }

    [Fact]
    public void Mission_control_takes_control_away_but_moves_no_camera_or_menu()
    {
        using var b = new Base();
        WalkingWorld w = b.World;
        w.Stations.OpenUI(BaseUIManager.MenuTypes.MissionControl);
        // Runs past the one-second wait, so a menu that was merely late would be caught.
        w.RunSeconds(1.5f);
        Assert.True(Director.disabledInput);
        Assert.False(w.WalkUI.ActiveSelf);
        Assert.False(w.InventoryButton.ActiveSelf);
        Assert.True(w.Player.ActiveSelf);
        Assert.All(b.Cams, c => Assert.False(c.ActiveSelf));
        Assert.All(b.Menus, m => Assert.False(m.ActiveSelf));
    }

    [Fact]
    public void Closing_the_menus_only_leaves_the_station_camera_and_gives_input_back()
    {
        using var b = new Base();
        WalkingWorld w = b.World;
        w.Stations.OpenUI(BaseUIManager.MenuTypes.RepairStation);
        w.RunSeconds(1.5f);
        Assert.True(b.Menus[0].ActiveSelf);
        // Hides the menus within the call, unlike CloseMenu. It also returns input while the
        // station camera stays on and both the player and the walking interface stay off.
        w.Stations.CloseMenuUIOnly();
        Assert.All(b.Menus, m => Assert.False(m.ActiveSelf));
        Assert.True(b.Cams[0].ActiveSelf);
        Assert.False(w.Player.ActiveSelf);
        Assert.False(Director.disabledInput);
        Assert.False(w.WalkUI.ActiveSelf);
    }

    /// <summary>
    /// Closing does not cancel an opening that is still waiting. The close hides the menus in the
    /// next frame, at about 0.52 seconds, and the opening then shows its menu when its second is
    /// up. Callers that close early must expect this.
    /// </summary>
    [Fact]
    public void A_close_within_the_second_still_lets_the_opening_show_its_menu()
    {
        using var b = new Base();
        WalkingWorld w = b.World;
        w.Stations.OpenUI(BaseUIManager.MenuTypes.Constructor);
        w.RunSeconds(0.5f);
        w.Stations.CloseMenu();
        w.Run(1);
        Assert.False(b.ConstructorUI.ActiveSelf);
        w.RunSeconds(0.5f);
        Assert.True(b.ConstructorUI.ActiveSelf);
    }

    [Fact]
    public void Close_this_hides_its_target_from_creation_and_on_use()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowErrors = true });
        SceneObject dialog = null!;
        CloseThis close = null!;
        HideThisDialog hide = null!;
        rt.Build(() =>
        {
            dialog = rt.CreateObject("Dialog");
            close = rt.CreateObject("CloseButton").AddComponent<CloseThis>();
            // Set inside Build, because the target is hidden as soon as the component comes to
            // life. No host is stepped in this test, so every change is immediate.
            close.thingToClose = dialog;
            hide = rt.CreateObject("Notice").AddComponent<HideThisDialog>();
        });
        Assert.False(dialog.ActiveSelf);
        dialog.SetActive(true);
        close.Close();
        Assert.False(dialog.ActiveSelf);
        // Takes no target: it hides the object it sits on.
        hide.HideThis();
        Assert.False(hide.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_loading_screen_replaces_the_station_interface()
    {
        using var b = new Base();
        WalkingWorld w = b.World;
        SceneObject parent = w.Runtime.CreateObject("StationUI"), loading = w.Runtime.CreateObject("Loading");
        // Base leaves these two unset, so the test supplies them. The swap is complete when
        // SetLoadingScreen returns.
        w.Stations.uiParent = parent;
        w.Stations.loadingScreen = loading;
        w.Stations.SetLoadingScreen();
        Assert.False(parent.ActiveSelf);
        Assert.True(loading.ActiveSelf);
    }
}
