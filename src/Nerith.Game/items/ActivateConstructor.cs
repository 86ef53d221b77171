using Nerith.Game.Services;

namespace Nerith.Game.Items;

/// <summary>The constructor's prompt: using it opens the constructor's menu.</summary>
public sealed class ActivateConstructor : StationPrompt
{
    public ConstructorManager? constructorManager;

    public override void Activate()
    {
        constructorManager?.Activate();
        ServerManager.ReportAnalytics(AnalyticsType.ConstructorOpened, "1", AnalyticsSaveType.push);
    }
}
