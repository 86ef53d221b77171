using Nerith.Game.Items;
using Nerith.Game.Services;

namespace Nerith.Game.World;

/// <summary>The generator's prompt: using it opens the generator's menu.</summary>
public sealed class ActivateEnergyGenerator : StationPrompt
{
    public EnergyGeneratorManager? generatorManager;

    public override void Activate()
    {
        generatorManager?.Activate();
        ServerManager.ReportAnalytics(AnalyticsType.GeneratorOpened, "1", AnalyticsSaveType.push);
    }
}
