using Nerith.Game.Core;
using Nerith.Game.Hud;
using MissionStates = Nerith.Game.Hud.MissionLogManager.MissionStates;

namespace Nerith.Game.Tests.Tutorial;

/// <summary>The table of the tutorial's steps: rows the mission log can trust when it walks them; and the subsystems' report of a step done.</summary>
[Collection("Director")]
public sealed class MissionStepsTests : IDisposable
{
    public void Dispose() => Director.Reset();

    [Fact]
    public void Every_step_has_one_row_at_its_own_index()
    {
        MissionStates[] steps = Enum.GetValues<MissionStates>();
        Assert.Equal(steps.Length, MissionSteps.All.Count);
        foreach (MissionStates state in steps)
            Assert.Equal(state, MissionSteps.Of(state).State);
    }

    [Fact]
    public void Every_arrow_named_by_a_row_exists()
    {
        foreach (MissionStep step in MissionSteps.All)
            foreach (int number in step.Arrows ?? [])
                Assert.InRange(number, 1, MissionLogManager.ArrowCount);
    }

    /// <summary>A step ended by shutting its menu with no menu named would count as done the moment it begins.</summary>
    [Fact]
    public void A_step_ended_by_shutting_its_menu_names_the_menu()
    {
        foreach (MissionStep step in MissionSteps.All)
            if (step.Goal == StepGoal.ShutMenu) Assert.True(step.Menu != StepMenu.None, $"{step.State} shuts no menu");
    }

    /// <summary>The steps with a dialog are the ones its close moves on, and no other step waits for a dialog.</summary>
    [Fact]
    public void A_step_waits_for_its_dialog_to_close_exactly_when_it_has_one()
    {
        foreach (MissionStep step in MissionSteps.All)
            Assert.True((step.Goal == StepGoal.CloseDialog) == (step.Dialog != null), $"{step.State}: goal {step.Goal}, dialog {step.Dialog?.Title}");
    }

    [Theory]
    [InlineData(StepGate.Generator, MissionStates.GeneratorOpenWait)]
    [InlineData(StepGate.Bike, MissionStates.Dialogue_MountBike)]
    [InlineData(StepGate.Constructor, MissionStates.Dialogue_GoToConstructor)]
    [InlineData(StepGate.UpgradeStation, MissionStates.GoToRepairStation)]
    public void Each_gate_is_opened_by_one_step_and_stays_open_from_it(StepGate gate, MissionStates lesson)
    {
        Assert.Single(MissionSteps.All, step => step.Opens == gate);
        Assert.Equal(lesson, MissionSteps.OpenedAt(gate));
    }

    /// <summary>A subsystem reports the step it finishes; only the step being played moves on, and nothing moves outside the tutorial.</summary>
    [Theory]
    [InlineData(true, MissionStates.GeneratorOpened, MissionStates.GeneratorOpened, true)]
    [InlineData(true, MissionStates.GeneratorOpened, MissionStates.CellCreated, false)]
    [InlineData(true, MissionStates.CellCreated, MissionStates.GeneratorOpened, false)]
    [InlineData(false, MissionStates.GeneratorOpened, MissionStates.GeneratorOpened, false)]
    public void A_report_moves_the_tutorial_on_only_at_the_step_it_names(bool tutorial, MissionStates current, MissionStates reported, bool movesOn)
    {
        Director.isTutorial = tutorial;
        Director.missionState = current;
        int calls = 0;
        MissionLogManager.Report(reported, () => calls++);
        Assert.Equal(movesOn ? 1 : 0, calls);
        Assert.Equal(movesOn, MissionLogManager.IsCurrent(reported));
    }
}
