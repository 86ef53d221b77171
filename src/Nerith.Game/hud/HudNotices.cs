using System.Collections;
using System.Globalization;
using Nerith.Engine.Core;
using Nerith.Game.Items;

namespace Nerith.Game.Hud;

/// <summary>
/// The short notices over the view: the item just picked up, the crystal chain and the full inventory
/// (both gone after two seconds), and the progress bar of a resource being gathered.
/// </summary>
public sealed class HudNotices(UIManager ui)
{
    const float NoticeSeconds = 2f;
    static readonly WaitSeconds noticeWait = new(NoticeSeconds);

    public void ShowItem(ItemData data, int curAmount, int totalAmount) => ui.displayItem?.Display(data, curAmount, totalAmount);

    public void ShowStreak(int streak)
    {
        if (ui.streakText == null) return;
        ui.streakText.SceneObject.SetActive(true);
        ui.streakText.Value = "Crystal Chain +" + streak.ToString(CultureInfo.InvariantCulture);
        ui.StartRoutine(HideStreakLater());
    }

    IEnumerator HideStreakLater()
    {
        yield return noticeWait;
        ui.streakText?.SceneObject.SetActive(false);
    }

    public void ShowInventoryFull()
    {
        if (ui.invFullText == null) return;
        ui.invFullText.Enabled = true;
        ui.StartRoutine(HideInventoryFullLater());
    }

    IEnumerator HideInventoryFullLater()
    {
        yield return noticeWait;
        if (ui.invFullText != null) ui.invFullText.Enabled = false;
    }

    public void SetResourceProgress(string title, float curVal, float maxVal)
    {
        UIProgressBar? bar = ui.resourceProgress;
        if (bar == null) return;
        if (!bar.SceneObject.ActiveSelf)
        {
            bar.SceneObject.SetActive(true);
            bar.Init(title);
        }
        bar.SetProgress(curVal, maxVal);
    }

    public void HideResourceProgress() => ui.resourceProgress?.SceneObject.SetActive(false);
}
