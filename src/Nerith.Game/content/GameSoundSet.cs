using Nerith.Engine.Audio;

namespace Nerith.Game.Content;

/// <summary>Every clip the sound rig hands out: the six effects, the engine's layers and the riding song.</summary>
public sealed record GameSoundSet(
    AudioClip Item1,
    AudioClip Item2,
    AudioClip PowerDown,
    AudioClip ZoneChange,
    AudioClip EnemyLockOn,
    AudioClip Constructed,
    AudioClip EngineIdle,
    AudioClip EngineLow,
    AudioClip EngineMid,
    AudioClip EngineHigh,
    AudioClip EngineThrottle,
    AudioClip EngineBoost,
    AudioClip RidingSong);
