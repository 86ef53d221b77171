using Nerith.Engine.Core;

namespace Nerith.Game.Hud;

/// <summary>
/// A page opened from a menu in place of it: closing it shows the menu again, and so does the menu
/// itself closing under it, so the next visit starts at the menu, not on the page.
/// </summary>
public sealed class SubPage : Behaviour
{
    public SceneObject? returnTo;

    public void Open()
    {
        returnTo?.SetActive(false);
        SceneObject.SetActive(true);
    }

    public void Close()
    {
        SceneObject.SetActive(false);
        returnTo?.SetActive(true);
    }

    protected override void OnDisable()
    {
        // Still active itself: what holds it was closed.
        if (SceneObject.ActiveSelf) Close();
    }
}
