using System.Globalization;
using System.Text;
using Nerith.Game.Core;
using Nerith.Game.Items;

namespace Nerith.Game.Hud;

/// <summary>What the pause menu's return to base will cost, said before it is done.</summary>
public static class ReturnToBaseCost
{
    public const string Title = "RETURN TO BASE?";
    public const string ConfirmCaption = "RETURN";

    /// <summary>
    /// What happens to the shields and the items that will fall off, in one paragraph. In the tutorial the
    /// base charges the shields again to what the lesson started with, so that is what it says there.
    /// </summary>
    public static string Describe(float suitShield, float bikeShield, IReadOnlyList<(ItemData item, int amount)> lost, bool tutorial = false)
    {
        var text = new StringBuilder(200);
        if (tutorial)
            text.Append("Your shields will be charged again at the base (suit ").Append(Whole(Manager.TutorialPlayerShield))
                .Append(", bike ").Append(Whole(Manager.TutorialBikeShield)).Append(')');
        else text.Append("Both shields will be emptied (suit ").Append(Whole(suitShield)).Append(", bike ").Append(Whole(bikeShield)).Append(')');
        if (lost.Count == 0)
        {
            text.Append(". Nothing you carry is lost.");
            return text.ToString();
        }
        text.Append(" and you lose ");
        for (int i = 0; i < lost.Count; i++)
        {
            if (i > 0) text.Append(i == lost.Count - 1 ? " and " : ", ");
            text.Append(lost[i].amount.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(lost[i].item.title);
        }
        text.Append(" on the way back.");
        return text.ToString();
    }

    // The number the shield bar shows.
    static string Whole(float shield) => HudNumbers.Integer((int)MathF.Floor(MathF.Max(shield, 0f)));
}
