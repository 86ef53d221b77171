using System.Globalization;
using Nerith.Engine.Core;
using Nerith.Engine.UI;

namespace Nerith.Game.Hud;

/// <summary>
/// The frame-time counter: a smoothed frame time shown as "16.7 ms (60 fps)". The smoothing runs every
/// frame; the label is rewritten four times a second, which is as fast as anyone reads it and keeps
/// the frame from building a string each time.
/// </summary>
public sealed class HUDFPS : Behaviour
{
    public const float RefreshInterval = 0.25f;

    public float deltaTime;
    public Text? fpsLabel;

    float sinceRefresh = RefreshInterval;

    public static string Format(float deltaTime) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);

    protected override void OnCreate() => fpsLabel ??= SceneObject.GetComponent<Text>();

    protected override void Update()
    {
        deltaTime += (Runtime.Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        sinceRefresh += Runtime.Time.UnscaledDeltaTime;
        if (sinceRefresh < RefreshInterval || fpsLabel == null || !fpsLabel.Enabled || deltaTime <= 0f) return;
        sinceRefresh = 0f;
        fpsLabel.Value = Format(deltaTime);
    }
}
