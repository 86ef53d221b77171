/*
 * Checks how ButtonEvents turns keys, pad buttons and axes into one stream of button events. xUnit
 * makes a new instance for each test, so the constructor builds a fresh runtime with one mapper
 * and subscribes a listener that collects what it hears. A test picks the input path through
 * Director.SimulatorInputType, changes raw input, runs frames and compares the collected list,
 * order included. The event and the Director are static, so both are reset around the tests, and
 * the shared collection keeps such classes from running in parallel.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Tests.Items;

namespace Nerith.Game.Tests.Players;

[Collection("Director")]
public class ButtonEventsTests : IDisposable
{
    readonly Runtime rt;
    readonly HeadlessHost host;
    readonly ButtonEvents mapper;
    /// <summary>
    /// Button and value in the order heard; comparing the whole list also catches extra or repeated
    /// events.
    /// </summary>
    readonly List<(ButtonEvents.Buttons, float)> heard = new();
    readonly ButtonEvents.ButtonDelegate listener;

    public ButtonEventsTests()
    {
        Director.Reset();
        // Clearing must come before the subscription below, or it would remove this test's own
        // listener as well.
        ButtonEvents.ResetEvents();
        rt = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        host = new HeadlessHost(rt, 1f / 60f);
        mapper = rt.CreateObject("Mapper").AddComponent<ButtonEvents>();
        listener = (b, v) => heard.Add((b, v));
        ButtonEvents.ButtonEvent += listener;
    }

    /// <summary>
    /// The event is static and would otherwise keep this instance's listener, and through it the
    /// list, alive into later tests.
    /// </summary>
    public void Dispose() => ButtonEvents.ResetEvents();

    [Fact]
    public void Every_mapped_input_is_one_the_game_defines()
    {
        Assert.Equal(14, mapper.buttonMappingDict.Count);
        Assert.All(mapper.buttonMappingDict.Values, name => Assert.True(InputSettings.IsDefined(name), name));
        // RightGrip and Button2Left are left out of the types on purpose here: the refusal test
        // below relies on both having no mapping.
        Assert.Equal(7, mapper.buttonTypesDict.Count);
        Assert.False(mapper.buttonTypesDict.ContainsKey(ButtonEvents.Buttons.RightGrip));
        Assert.False(mapper.buttonTypesDict.ContainsKey(ButtonEvents.Buttons.Button2Left));
    }

    [Theory]
    [InlineData(PlayerManager.InputType.Keyboard)]
    [InlineData(PlayerManager.InputType.Controller)]
    public void The_map_button_is_heard_once_on_press_and_once_on_release(PlayerManager.InputType path)
    {
        Director.SimulatorInputType = path;
        // Sets the same logical button on whichever device the path reads: M on the keyboard,
        // Select on the pad.
        void Hold(bool down)
        {
            if (path == PlayerManager.InputType.Keyboard) rt.Input.SetKey(Key.M, down);
            else rt.Input.SetPadButton(PadButton.Select, down);
        }
        Hold(true);
        // The button stays down for five frames but may be reported only once, so the mapper has
        // to report changes and not states.
        host.Run(5);
        Hold(false);
        host.Run(5);
        Assert.Equal(new[] { (ButtonEvents.Buttons.ButtonMenuLeft, 1f), (ButtonEvents.Buttons.ButtonMenuLeft, 0f) }, heard);
    }

    [Fact]
    public void A_controller_trigger_reports_its_axis_value_as_it_changes()
    {
        Director.SimulatorInputType = PlayerManager.InputType.Controller;
        rt.Input.SetAxis("RightTrigger", 0.25f);
        host.Run(2);
        rt.Input.SetAxis("RightTrigger", 0.75f);
        // The value also stays put for two frames at each level. Only the steps from 0 to 0.25 and
        // from 0.25 to 0.75 are changes, hence two events.
        host.Run(2);
        Assert.Equal(new[] { (ButtonEvents.Buttons.RightTrigger, 0.25f), (ButtonEvents.Buttons.RightTrigger, 0.75f) }, heard);
    }

    [Fact]
    public void The_touch_path_has_no_mapping_and_polls_nothing()
    {
        Director.SimulatorInputType = PlayerManager.InputType.Touch;
        rt.Input.SetKey(Key.M, true);
        host.Run(3);
        Assert.Empty(heard);
    }

    [Theory]
    [InlineData(ButtonEvents.Buttons.RightGrip, PlayerManager.InputType.Keyboard)]
    [InlineData(ButtonEvents.Buttons.Button2Left, PlayerManager.InputType.Controller)]
    [InlineData(ButtonEvents.Buttons.ButtonMenuLeft, PlayerManager.InputType.Touch)]
    public void Polling_a_button_without_a_mapping_is_refused_with_a_log_line(ButtonEvents.Buttons button, PlayerManager.InputType path)
    {
        Director.SimulatorInputType = path;
        using var log = new LogCapture();
        host.Run(1);
        mapper.CheckInput(button);
        // The second call is refused like the first but must not log again; Assert.Single fails on
        // two matching lines.
        mapper.CheckInput(button);
        Assert.Empty(heard);
        Assert.Single(log.Lines, l => l.Message.Contains(button.ToString(), StringComparison.Ordinal) && l.Message.Contains("no mapping", StringComparison.Ordinal));
    }
}
