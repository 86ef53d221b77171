using Nerith.Engine.Core;
using Nerith.Game.Items;

namespace Nerith.Game.Bike;

/// <summary>The installed engine as numbers: the bike's top speed and acceleration without boost.</summary>
public sealed class BikeEngine : Component
{
    /// <summary>The bare bike, with no engine installed.</summary>
    public const float BareMaxSpeed = 200f;
    public const float BareAcceleration = 70f;

    public ItemData? engineData;
    public float maxSpeed = BareMaxSpeed;
    public float acceleration = BareAcceleration;

    public float MaxSpeed => maxSpeed;
    public float Acceleration => acceleration;

    /// <summary>Reads the engine installed at its place from the catalogue; the bare bike's values without one.</summary>
    public void InitData(GeneralDataManager? dataManager)
    {
        engineData = BikeComponentData.Installed(ItemObject.ItemSubType.BikeEngine, dataManager, this);
        if (engineData == null)
        {
            maxSpeed = BareMaxSpeed;
            acceleration = BareAcceleration;
            return;
        }
        maxSpeed = BikeComponentData.Parameter(engineData, "Max Speed", BareMaxSpeed);
        acceleration = BikeComponentData.Parameter(engineData, "Acceleration", BareAcceleration);
    }
}
