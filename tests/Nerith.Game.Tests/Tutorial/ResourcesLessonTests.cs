/*
 * Tests the lesson in which the player gathers copper and iridium, by starting the game in memory
 * at that step and reading what the HUD targets. StartLesson has to run first in a test, because
 * it fills the bot field that the helpers dereference. Two tests measure how far the pointer's
 * target lies from the middle of the safe zone and compare that with the shallowest mineral found
 * by scanning the world's resources. The third lowers the shields, returns to base through the
 * pause menu and compares the dialog, the shield readouts and the notice.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.World;
using static Nerith.Game.Hud.MissionLogManager.MissionStates;

namespace Nerith.Game.Tests.Tutorial;

/// <summary>The lesson that sends the player out for copper and iridium: where its pointer leads.</summary>
[Collection("Director")]
public sealed class ResourcesLessonTests : IDisposable
{
    TutorialBot? bot;

    /// <summary>
    /// The field stays null when the launch throws, so the null check lets the launch's own error
    /// be the one reported.
    /// </summary>
    public void Dispose() => bot?.World.Managers.SetActive(false);

    TutorialBot StartLesson()
    {
        // The callback runs before the world is loaded, so the scene starts with these values
        // already stored.
        bot = TutorialBot.Launch(null, runtime =>
        {
            runtime.Prefs.SetInt(nameof(SavingManager.Prefs.MissionState), (int)CollectResources);
            runtime.Prefs.SetInt(nameof(SavingManager.Prefs.TutorialShields), 1);
        });
        // Launch has already run three frames, so this also catches a lesson that moved on at its
        // start.
        Assert.Equal(CollectResources, bot.State);
        return bot;
    }

    /// <summary>
    /// The larger of the two axis offsets, which measures in squares around the middle and ignores
    /// height: 30 m along X and 50 m along Z give 50, not 58.
    /// </summary>
    static float Depth(Vector3 at, Vector3 safeMiddle) => MathF.Max(MathF.Abs(at.X - safeMiddle.X), MathF.Abs(at.Z - safeMiddle.Z));

    Vector3 SafeMiddle()
    {
        foreach (SceneObject zone in bot!.World.Managers.RequireComponent<ZoneManager>().zones)
            if (zone.Tag == "Zone0") return zone.Transform.Position;
        throw new InvalidOperationException("no safe zone");
    }

    /// <summary>
    /// With no kind given, both minerals count. The result is float.MaxValue when nothing matches.
    /// </summary>
    float ShallowestNeeded(ItemObject.ItemName? kind = null)
    {
        float best = float.MaxValue;
        Transform resources = bot!.World.Landmarks.Resources.Transform;
        for (int i = 0; i < resources.ChildCount; i++)
        {
            SceneObject o = resources.GetChild(i).SceneObject;
            ItemObject.ItemName? name = o.GetComponent<ResourceObject>()?.itemData?.itemName;
            // A child without a ResourceObject or item data yields a null name, which the pattern
            // rejects too.
            if (o.IsDestroyed || !o.ActiveInHierarchy || name is not (ItemObject.ItemName.Copper or ItemObject.ItemName.Iridium)) continue;
            if (kind != null && name != kind) continue;
            best = MathF.Min(best, Depth(o.Transform.Position, SafeMiddle()));
        }
        return best;
    }

    void PutPlayerAt(float x, float z)
    {
        Vector3 middle = SafeMiddle();
        // Offsets are taken from the safe middle, and the player is set one unit above the ground
        // there.
        bot!.World.Player.Transform.Position = bot.World.Shape.OnGround(middle.X + x, middle.Z + z) + Vector3.UnitY;
        // Gives the HUD about 36 frames at 60 a second in which it could change its target.
        bot.Wait(0.6f);
    }

    [Fact]
    public void The_pointer_leads_to_the_needed_mineral_lying_least_deep_in_the_radiation_and_keeps_to_it_wherever_the_player_stands()
    {
        StartLesson();
        Transform first = bot!.World.Hud.UI.TutorialTarget ?? throw new InvalidOperationException("no target");
        // The target may lie up to 40 m deeper than the shallowest: with that one at 300 m, 340
        // still passes.
        Assert.True(Depth(first.Position, SafeMiddle()) <= ShallowestNeeded() + 40f,
            $"the target lies {Depth(first.Position, SafeMiddle()):0} m deep; the shallowest needed one {ShallowestNeeded():0} m");

        // Out in every direction and back and forth, as a player wanders: the target stays put.
        (float x, float z)[] spots = [(0f, 900f), (900f, 0f), (-900f, 0f), (0f, -900f), (600f, 600f), (-600f, 600f), (600f, 600f)];
        foreach ((float x, float z) in spots)
        {
            PutPlayerAt(x, z);
            // Compares references, so switching to another pick-up of the same mineral fails as
            // well.
            Assert.Same(first, bot.World.Hud.UI.TutorialTarget);
        }
    }

    [Fact]
    public void Once_one_kind_is_carried_the_pointer_leads_to_the_shallowest_of_the_other()
    {
        StartLesson();
        Transform first = bot!.World.Hud.UI.TutorialTarget ?? throw new InvalidOperationException("no target");
        ItemObject.ItemName taken = first.SceneObject.RequireComponent<ResourceObject>().itemData!.itemName;
        ItemObject.ItemName other = taken == ItemObject.ItemName.Copper ? ItemObject.ItemName.Iridium : ItemObject.ItemName.Copper;
        InventoryManager inventory = bot.World.Managers.RequireComponent<InventoryManager>();
        inventory.AddItem(first.SceneObject.RequireComponent<ResourceObject>().itemData!, 1);
        // Together with the added item this stands in for collecting by hand; an inactive pick-up
        // is also skipped by ShallowestNeeded.
        first.SceneObject.SetActive(false);
        bot.Wait(0.6f);

        Transform next = bot.World.Hud.UI.TutorialTarget ?? throw new InvalidOperationException("no target after the first pick-up");
        Assert.Equal(other, next.SceneObject.RequireComponent<ResourceObject>().itemData!.itemName);
        Assert.True(Depth(next.Position, SafeMiddle()) <= ShallowestNeeded(other) + 40f);
    }

    [Fact]
    public void In_the_tutorial_the_return_to_base_says_the_shields_are_charged_again_and_the_hud_and_the_notice_agree()
    {
        StartLesson();
        ShieldManager shields = bot!.World.Managers.RequireComponent<ShieldManager>();
        // Both values start below the promised 20 and 40, so the readouts checked later can't pass
        // without a recharge.
        shields.SetPlayerShield(7f, "set");
        shields.SetBikeShield(0f, "set");
        bot.OpenPauseMenu();
        bot.Click(bot.World.Hud.UI.pauseMenu!.Transform.Find("Panel/ReturnToBase")!.SceneObject, "the return-to-base button");
        ConfirmDialog question = bot.World.Hud.UI.returnToBaseDialog!;
        Assert.True(question.IsAsking);
        Assert.Equal("Your shields will be charged again at the base (suit 20, bike 40). Nothing you carry is lost.", question.body!.Value);

        bot.Click(question.panel!.Transform.Find("Panel/Confirm")!.SceneObject, "the question's return button");
        bot.Wait(1.5f);
        Assert.Equal(("20", "40"), (bot.World.Hud.UI.playerShieldValue!.Value, bot.World.Hud.UI.bikeShieldValue!.Value));
        RadiationCountdown notices = bot.World.Hud.UI.uiParent!.RequireComponent<RadiationCountdown>();
        Assert.True(notices.resetNotice!.ActiveInHierarchy);
        Assert.Equal(RadiationCountdown.WayBackText(BaseRecharge.WayBack.TutorialCharge), notices.resetNoticeBody!.Value);
        // The shields are full again: the notice must not call them empty.
        Assert.Equal(RadiationCountdown.BackTitle, notices.resetNoticeTitle!.Value);
    }
}
