namespace Nerith.Game.Tests.Hud;

/// <summary>Tests that read what the log delivers run alone: any other test's lines would reach them too.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCollection
{
    public const string Name = "Log";
}
