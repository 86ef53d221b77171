using Nerith.Engine.Core;

namespace Nerith.Game.Hud;

/// <summary>A hint that stays on screen until its button is pressed; the choice is kept under <see cref="hintName"/>.</summary>
public sealed class Hint : Behaviour
{
    public string hintName = "";
    public SceneObject? visual;

    protected override void OnCreate() => Refresh();

    public void HintPressed()
    {
        Runtime.Prefs.SetInt(hintName, Runtime.Prefs.GetInt(hintName) == 0 ? 1 : 0);
        Refresh();
    }

    void Refresh() => visual?.SetActive(Runtime.Prefs.GetInt(hintName) == 0);
}
