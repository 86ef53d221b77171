namespace Nerith.Game.World;

/// <summary>What the zone volumes' tags mean, shared by the samplers on riders and the spawn-position finder.</summary>
public static class ZoneTags
{
    /// <summary>The zone layer's bit: layer 20.</summary>
    public const int ZoneMask = 1 << 20;

    /// <summary>The blueprint volumes' bit: layer 21.</summary>
    public const int BlueprintMask = 1 << 21;

    public const string BlueprintZone = "BlueprintZone";

    /// <summary>Every probe runs from this height straight down over twice the distance.</summary>
    public const float ProbeTop = 2000f;
    public const float ProbeLength = 4000f;

    /// <summary>"Zone0".."Zone3" as 0..3; any other tag is −1.</summary>
    public static int Number(string? tag) => tag switch
    {
        "Zone0" => 0,
        "Zone1" => 1,
        "Zone2" => 2,
        "Zone3" => 3,
        _ => -1,
    };
}
