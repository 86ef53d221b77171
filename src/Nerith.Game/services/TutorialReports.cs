using static Nerith.Game.Hud.MissionLogManager;

namespace Nerith.Game.Services;

/// <summary>
/// The tutorial's reports, by the step being entered: the mission log calls <see cref="Entered"/> as it
/// enters each step, and the steps that mark a stage of the first loop report it.
/// </summary>
public static class TutorialReports
{
    /// <summary>The report of a step, if it has one; the last step reports the finish before its own.</summary>
    public static AnalyticsType? For(MissionStates state) => state switch
    {
        MissionStates.Dialogue_Start => AnalyticsType.Tutorial_1,
        MissionStates.CollectBP => AnalyticsType.Tutorial_2,
        MissionStates.CollectResources => AnalyticsType.Tutorial_3,
        MissionStates.Dialogue_Base => AnalyticsType.Tutorial_4,
        MissionStates.Constructor_BikeSection => AnalyticsType.Tutorial_5,
        MissionStates.CloseConstructor => AnalyticsType.Tutorial_6,
        MissionStates.RepairStation_InstallWeapon => AnalyticsType.Tutorial_7,
        MissionStates.TutorialClose => AnalyticsType.Tutorial_8,
        _ => null,
    };

    public static void Entered(MissionStates state)
    {
        if (For(state) is not { } report) return;
        if (state == MissionStates.TutorialClose) ServerManager.ReportAnalytics(AnalyticsType.FinishedTutorial, "1", AnalyticsSaveType.push);
        ServerManager.ReportAnalytics(report, "1", AnalyticsSaveType.push);
    }
}
