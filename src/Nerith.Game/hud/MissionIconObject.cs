namespace Nerith.Game.Hud;

/// <summary>One icon of a tutorial dialog: a caption, a sprite under "ItemIcons/" and an amount (0 shows none).</summary>
public sealed class MissionIconObject
{
    public string title;
    public string icon;
    public int amount;

    public MissionIconObject(string Title, string Icon, int Amount)
    {
        title = Title;
        icon = Icon;
        amount = Amount;
    }
}
