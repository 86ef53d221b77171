/*
 * Looks up the BaseUIManager once at creation; each use then passes it the station's menu type to
 * open.
 */
using Nerith.Engine.Diagnostics;

namespace Nerith.Game.Items;

/// <summary>A station's prompt: using it opens that station's menu.</summary>
public class BaseInterfaceInteraction : InteractionObject
{
    /// <summary>
    /// MissionControl, the zero default, makes OpenUI take input away and free the pointer without
    /// switching any menu or camera.
    /// </summary>
    public BaseUIManager.MenuTypes menuType;
    public BaseUIManager? baseUI;

    protected override void OnCreate()
    {
        base.OnCreate();
        baseUI = managersGO?.GetComponent<BaseUIManager>();
        if (baseUI == null) Log.Error($"{this}: no BaseUIManager on the object tagged \"Managers\"; the station cannot open");
    }

    public override void Activate() => baseUI?.OpenUI(menuType);
}
