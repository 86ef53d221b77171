namespace Nerith.Game.Items;

/// <summary>What the upgrade station asks of the shields (on the managers object): re-read the installed shield.</summary>
public interface IShieldData
{
    void InitShieldsData();
}
