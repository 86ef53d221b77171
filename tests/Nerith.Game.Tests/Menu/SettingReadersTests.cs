using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Rendering;
using Nerith.Engine.Storage;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Items;

namespace Nerith.Game.Tests.Menu;

/// <summary>
/// What shows or applies a setting reads it again when that setting's stored value changes, and not when
/// other preferences do (the shields' charge is written many times a minute). Each reader is tampered
/// with after it has shown the stored value: only a read puts the stored value back.
/// </summary>
[Collection("Director")]
public class SettingReadersTests
{
    sealed record Reader(Action Tamper, Func<bool> ShowsStored, Action<PreferenceStore> ChangeSetting, Action<PreferenceStore> RewriteSetting);

    static Reader Make(string kind, Runtime rt)
    {
        SceneObject obj = rt.CreateObject(kind);
        switch (kind)
        {
            case "slider":
            {
                Slider slider = obj.AddComponent<Slider>();
                obj.AddComponent<SettingSlider>().Bind(GameSettings.FieldOfView, slider, null);
                return new(() => slider.SetValueWithoutNotify(99f),
                    () => slider.Value == GameSettings.FieldOfView.Read(rt.Prefs),
                    p => GameSettings.FieldOfView.Write(p, 75f),
                    p => GameSettings.FieldOfView.Write(p, GameSettings.FieldOfView.Read(p)));
            }
            case "switch":
            {
                Text label = obj.AddComponent<Text>();
                obj.AddComponent<SettingSwitch>().Bind(GameSettings.Captions, obj.AddComponent<Button>(), label, "CAPTIONS");
                return new(() => label.Value = "tampered",
                    () => label.Value == (GameSettings.Captions.Read(rt.Prefs) ? "CAPTIONS  ON" : "CAPTIONS  OFF"),
                    p => GameSettings.Captions.Write(p, true),
                    p => GameSettings.Captions.Write(p, GameSettings.Captions.Read(p)));
            }
            case "frame rate choice":
            {
                Text[] labels = [obj.CreateChild("a").AddComponent<Text>(), obj.CreateChild("b").AddComponent<Text>(),
                    obj.CreateChild("c").AddComponent<Text>(), obj.CreateChild("d").AddComponent<Text>(), obj.CreateChild("e").AddComponent<Text>()];
                var choice = obj.AddComponent<SettingChoice>();
                choice.Bind(GameSettings.FrameRate, [], labels);
                return new(() => labels[GameSettings.FrameRate.Read(rt.Prefs)].Colour = choice.colorNotSelected,
                    () => labels[GameSettings.FrameRate.Read(rt.Prefs)].Colour == choice.colorSelected,
                    // The older key alone: 0 there is 30 frames a second whatever the finer choice says.
                    p => p.SetInt(GameSettings.FpsKey, 0),
                    p => GameSettings.FrameRate.Write(p, GameSettings.FrameRate.Read(p)));
            }
            default:
            {
                Camera camera = obj.AddComponent<Camera>();
                obj.AddComponent<LookSettings>().view = camera;
                return new(() => camera.FieldOfView = 99f,
                    () => camera.FieldOfView == GameSettings.FieldOfView.Read(rt.Prefs),
                    p => GameSettings.FieldOfView.Write(p, 75f),
                    p => GameSettings.FieldOfView.Write(p, GameSettings.FieldOfView.Read(p)));
            }
        }
    }

    [Theory]
    [InlineData("slider")]
    [InlineData("switch")]
    [InlineData("frame rate choice")]
    [InlineData("look")]
    public void A_reader_reads_again_after_its_own_setting_changes_and_not_otherwise(string kind)
    {
        Director.Reset();
        var rt = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        var host = new HeadlessHost(rt, 1f / 60f);
        Reader reader = null!;
        rt.Build(() => reader = Make(kind, rt));
        // From a default to the same value stored is no change of what is shown, but it is one in the store.
        reader.RewriteSetting(rt.Prefs);
        host.Run(2);
        Assert.True(reader.ShowsStored());

        reader.Tamper();
        for (int frame = 0; frame < 30; frame++)
        {
            // What the shields and the other settings write while the page is open.
            rt.Prefs.SetFloat(nameof(SavingManager.Prefs.CurBikeShield), 40f - frame * 0.1f);
            rt.Prefs.SetFloat(nameof(SavingManager.Prefs.CurPlayerShield), 30f - frame * 0.1f);
            GameSettings.MusicVolume.Write(rt.Prefs, frame / 30f);
            reader.RewriteSetting(rt.Prefs);
            host.Run(1);
        }
        Assert.False(reader.ShowsStored());

        reader.ChangeSetting(rt.Prefs);
        host.Run(1);
        Assert.True(reader.ShowsStored());
    }
}
