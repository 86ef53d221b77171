/*
 * Checks the HUD's short-lived messages and gauges: the inventory-full notice, chain counter, item
 * card, progress bar and radiation mask. Each test builds a HudWorld, calls the UI as the game
 * would and advances simulated time with Seconds or Step, since hiding and pulsing happen only as
 * time passes. Timed notices are checked just before and just after their two seconds, which
 * leaves room for frame rounding.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Rendering;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.Tests.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Hud;

[Collection("Director")]
public class NoticeTests
{
    [Fact]
    public void Two_inventory_full_notices_a_second_and_a_half_apart_disappear_two_seconds_after_the_first()
    {
        var world = new HudWorld();
        Assert.False(world.UI.invFullText!.Enabled);

        world.UI.InventoryFull();
        Assert.True(world.UI.invFullText.Enabled);
        world.Seconds(1.5f);
        // The second notice must not restart the timer. At 1.5 + 0.45 = 1.95 seconds the text is
        // still up and at 2.05 it is gone; a restart would have kept it until 3.5.
        world.UI.InventoryFull();
        world.Seconds(0.45f);
        Assert.True(world.UI.invFullText.Enabled);
        world.Seconds(0.1f);
        Assert.False(world.UI.invFullText.Enabled);
    }

    [Fact]
    public void The_chain_counter_shows_the_chain_and_goes_two_seconds_later()
    {
        var world = new HudWorld();
        world.UI.DisplayStreak(3);

        // The counter is hidden by switching its whole object off, unlike the inventory notice,
        // where only the text component is disabled.
        Assert.True(world.UI.streakText!.SceneObject.ActiveSelf);
        Assert.Equal("Crystal Chain +3", world.UI.streakText.Value);
        world.Seconds(1.95f);
        Assert.True(world.UI.streakText.SceneObject.ActiveSelf);
        world.Seconds(0.1f);
        Assert.False(world.UI.streakText.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A blueprint shows its progress on a line of its own, as in 2 / 5. A resource adds its count
    /// to the name, as in Copper 3x, and leaves the amount line empty, so its total of 0 never
    /// appears.
    /// </summary>
    public static TheoryData<ItemType, ItemName, string, int, int, string, string, string> Cards => new()
    {
        { ItemType.Blueprint, ItemName.WeaponBP, "Weapon Blueprint", 2, 5, "New Blueprint Collected", "Weapon Blueprint", "2 / 5" },
        { ItemType.Resource, ItemName.Copper, "Copper", 3, 0, "Resource Collected", "Copper 3x", "" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void The_item_card_reads_by_kind_and_hides_its_parts_two_seconds_later(
        ItemType type, ItemName name, string title, int cur, int total, string heading, string nameLine, string amountLine)
    {
        var world = new HudWorld();
        var icon = new Sprite("icon", 4, 4);
        // The sprite is registered under the item's icon path before the card is shown, so the
        // card can find it there. Assert.Same then proves that this very sprite was used.
        world.Runtime.Resources.Register(IconPath(name), icon);
        var data = new ItemData(type, ItemSubType.Mineral, name, 1) { title = title };
        HudDisplayItem card = world.UI.displayItem!;
        Assert.False(card.title!.Enabled);

        world.UI.HUdDisplayItem(data, cur, total);

        Assert.Equal((heading, nameLine, amountLine), (card.title.Value, card.nameText!.Value, card.amountText!.Value));
        Assert.Same(icon, card.icon!.Sprite);
        Assert.True(card.icon.Enabled && card.iconBg!.Enabled && card.title.Enabled && card.nameText.Enabled && card.amountText.Enabled);
        world.Seconds(2.05f);
        Assert.False(card.icon.Enabled || card.iconBg.Enabled || card.title.Enabled || card.nameText.Enabled || card.amountText.Enabled);
        // The card hides by disabling its five parts one by one; its own object has to stay
        // active.
        Assert.True(card.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_progress_bar_opens_with_its_title_once_and_fills_by_the_ratio()
    {
        var world = new HudWorld();
        UIProgressBar bar = world.UI.resourceProgress!;
        Assert.False(bar.SceneObject.ActiveSelf);

        world.UI.SetResourceProgress("Scanning Data", 0.5f, 2f);
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.Equal(("Scanning Data", 0.25f), (bar.title!.Value, bar.progressFill!.FillAmount));
        // The title is taken only when the bar opens, so this call changes just the fill, to 1.5 /
        // 2 = 0.75. Hiding the bar first is what lets the next title through.
        world.UI.SetResourceProgress("Another title", 1.5f, 2f);
        Assert.Equal(("Scanning Data", 0.75f), (bar.title.Value, bar.progressFill.FillAmount));

        world.UI.HideResourceProgress();
        world.UI.SetResourceProgress("Decomposing Mineral", 0f, 2f);
        Assert.Equal(("Decomposing Mineral", 0f), (bar.title.Value, bar.progressFill.FillAmount));
    }

    [Fact]
    public void A_progress_with_no_length_shows_an_empty_bar_and_says_so_once()
    {
        var world = new HudWorld();
        using var log = new LogCapture();
        // Starts with a fill of 0.2, so the later 0 shows that the bar was really emptied and not
        // merely left untouched.
        world.UI.SetResourceProgress("Progress", 0.2f, 1f);

        // A length of 0 would make the ratio 1 / 0, which is infinite for floats. The call is made
        // twice because progress is reported repeatedly and the message must not flood the log.
        world.UI.SetResourceProgress("Progress", 1f, 0f);
        world.UI.SetResourceProgress("Progress", 1f, 0f);

        Assert.Equal(0f, world.UI.resourceProgress!.progressFill!.FillAmount);
        Assert.Single(log.Lines, l => l.Message.Contains("cannot be shown", StringComparison.Ordinal));
    }

    /// <summary>
    /// With two seconds or less there is no time left for pulses. The mask still counts as pulsing
    /// right after the call, and a single step takes it to full red and ends it.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void A_radiation_mask_started_with_two_seconds_or_less_is_fully_red_on_its_second_frame(float seconds)
    {
        var world = new HudWorld();
        world.UI.ShowRadiationMask(seconds);
        Assert.True(world.UI.RadiationMaskPulsing);

        world.Step();

        Assert.Equal(1f, world.UI.radiationMask!.Colour.a);
        Assert.False(world.UI.RadiationMaskPulsing);
    }

    [Fact]
    public void The_radiation_mask_pulses_stronger_and_ends_red_about_two_seconds_before_the_countdown()
    {
        var world = new HudWorld();
        world.UI.ShowRadiationMask(10f);
        var peaks = new List<float>();
        float previous = 0f, time = 0f;
        bool rising = true;
        // The time limit keeps the loop from running forever if the pulse never ends.
        while (world.UI.RadiationMaskPulsing && time < 10f)
        {
            world.Step();
            time += 1f / 60f;
            float a = world.UI.radiationMask!.Colour.a;
            // A fall after a rise means the previous alpha was a peak: 0.2, 0.3, 0.25 records 0.3.
            // The last climb to 1 has no fall after it and is not recorded.
            if (rising && a < previous) peaks.Add(previous);
            rising = a >= previous;
            previous = a;
        }

        Assert.False(world.UI.RadiationMaskPulsing);
        Assert.Equal(1f, world.UI.radiationMask!.Colour.a);
        Assert.InRange(time, 6.5f, 8f);
        Assert.True(peaks.Count >= 3);
        for (int i = 1; i < peaks.Count; i++) Assert.True(peaks[i] > peaks[i - 1]);
    }

    [Fact]
    public void Stopping_the_mask_clears_it_and_hides_the_warning()
    {
        var world = new HudWorld();
        world.UI.ShowShieldsDialog(true);
        world.UI.ShowRadiationMask(10f);
        world.Seconds(1f);
        Assert.True(world.UI.radiationMask!.Colour.a > 0f);

        world.UI.StopRadiationMask();
        // Time runs on after the stop, so a pulse that was still alive would raise the alpha again
        // and be caught.
        world.Seconds(1f);

        Assert.Equal(0f, world.UI.radiationMask.Colour.a);
        Assert.False(world.UI.shieldsDialogUI!.ActiveSelf);
        Assert.False(world.UI.RadiationMaskPulsing);
    }
}
