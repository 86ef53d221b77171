namespace Nerith.Game.Services;

/// <summary>How a report is written: only <see cref="push"/> (a new entry) writes anything.</summary>
public enum AnalyticsSaveType
{
    push = 0,
    set = 1,
}
