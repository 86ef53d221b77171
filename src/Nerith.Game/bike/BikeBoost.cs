using Nerith.Engine.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;

namespace Nerith.Game.Bike;

/// <summary>The installed boost as numbers: its top speed, acceleration, duration, recharge and cooldown.</summary>
public sealed class BikeBoost : Component
{
    public ItemData? boostData;
    public bool hasBoost;
    // Until a boost is first installed these hold the motion model's own defaults.
    public float boostSpeed = 500f;
    public float boostThrottleSpeed = 300f;
    public float boostRechargeTime = 2.5f;
    public float boostDuration = 3f;
    public float boostRechargePause = 1f;

    public bool HasBoost => hasBoost;
    public float BoostSpeed => boostSpeed;
    public float BoostThrottleSpeed => boostThrottleSpeed;
    public float BoostRechargeTime => boostRechargeTime;
    public float BoostDuration => boostDuration;
    public float BoostRechargePause => boostRechargePause;

    /// <summary>Reads the boost installed at its place; without one there is no boost and no boost button.</summary>
    public void InitData(GeneralDataManager? dataManager, UIManager? uiManager)
    {
        boostData = BikeComponentData.Installed(ItemObject.ItemSubType.BikeBoost, dataManager, this);
        hasBoost = boostData != null;
        uiManager?.SetBoostButton(hasBoost);
        if (boostData == null) return;
        boostSpeed = BikeComponentData.Parameter(boostData, "Boost Speed", boostSpeed);
        boostThrottleSpeed = BikeComponentData.Parameter(boostData, "Acceleration", boostThrottleSpeed);
        boostRechargeTime = BikeComponentData.Parameter(boostData, "Recharge Time", boostRechargeTime);
        boostDuration = BikeComponentData.Parameter(boostData, "Duration", boostDuration);
        boostRechargePause = BikeComponentData.Parameter(boostData, "Cooldown", boostRechargePause);
    }
}
