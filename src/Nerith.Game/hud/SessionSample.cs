namespace Nerith.Game.Hud;

/// <summary>
/// One moment of a session: where the player was on the map (the world root's frame, so the floating
/// origin does not bend the route), whether riding, the shields, the energy held and the radiation zone.
/// </summary>
public readonly record struct SessionSample(float Time, float X, float Z, bool Riding, float PlayerShield, float BikeShield, float Energy, byte Zone);

/// <summary>What a session added up to.</summary>
public readonly record struct SessionTotals(float Duration, float Distance, float TopSpeed, int CrystalsCollected, int ResourcesCollected, int DronesDestroyed);
