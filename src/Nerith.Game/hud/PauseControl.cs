using Nerith.Engine.Diagnostics;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.Services;
using Nerith.Game.World;

namespace Nerith.Game.Hud;

/// <summary>
/// The pause menu: holding the game while it is open with the pointer free, the return to base after
/// the player agreed to its cost, and the way out to the main menu.
/// </summary>
public sealed class PauseControl
{
    const string MainMenu = "MainMenu";

    readonly UIManager ui;
    readonly List<(ItemData item, int amount)> lostOnReturn = new(3);
    readonly Action returnConfirmed;
    bool pointerCapturedBefore;

    public PauseControl(UIManager ui)
    {
        this.ui = ui;
        returnConfirmed = ui.ResetPlayerFromPause;
    }

    public void Toggle()
    {
        ui.gamePaused = !ui.gamePaused;
        ui.pauseMenu?.SetActive(ui.gamePaused);
        if (ui.gamePaused) GamePause.Hold(ui.Runtime, ui);
        else GamePause.Release(ui.Runtime, ui);
        if (ui.gamePaused) pointerCapturedBefore = PointerCapture.Free(ui.Runtime);
        else PointerCapture.Restore(ui.Runtime, pointerCapturedBefore);
    }

    /// <summary>Says what the return will cost (both shields, the minerals and plants that fall off) and returns only once the player agrees.</summary>
    public void AskReturnToBase()
    {
        if (ui.returnToBaseDialog == null)
        {
            returnConfirmed();
            return;
        }
        ui.inventoryManager?.ItemsLostOnReturn(lostOnReturn);
        if (ui.inventoryManager == null) lostOnReturn.Clear();
        ShieldManager? shields = ui.shieldManager;
        string cost = ReturnToBaseCost.Describe(shields?.curPlayerShield ?? 0f, shields?.curBikeShield ?? 0f, lostOnReturn, Director.isTutorial);
        ui.returnToBaseDialog.Ask(ReturnToBaseCost.Title, cost, ReturnToBaseCost.ConfirmCaption, returnConfirmed);
    }

    /// <summary>Ends the pause, empties both shields and sends the player back to base.</summary>
    public void ReturnToBase()
    {
        if (ui.gamePaused) Toggle();
        ui.shieldManager?.SetBikeShield(0f, "set");
        ui.shieldManager?.SetPlayerShield(0f, "set");
        if (ui.managerScript != null) ui.managerScript.ResetPlayerToBase();
        else Log.Error("UIManager: no world hub set; the player stays where they are");
        if (ui.playerManager != null)
            ServerManager.ReportAnalytics(AnalyticsType.PlayerReset, ReportText.DefaultPosition(ui.playerManager.Transform.LocalPosition), AnalyticsSaveType.push);
    }

    public void GoToMainMenu()
    {
        // Without the scene the cover would stay up for good; stay in the game instead.
        if (!ui.Runtime.Scenes.Exists(MainMenu))
        {
            Log.Error($"UIManager: scene \"{MainMenu}\" is not available; staying in the world");
            return;
        }
        ui.loadingScreen?.SetActive(true);
        ui.Runtime.Scenes.Load(MainMenu);
    }
}
