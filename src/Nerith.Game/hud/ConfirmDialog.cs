using Nerith.Engine.Core;
using Nerith.Engine.UI;

namespace Nerith.Game.Hud;

/// <summary>
/// A question asked before something that cannot be undone: what it will cost, and two answers. It sits
/// on the menu it asks over, so every opening of that menu starts without the question.
/// </summary>
public sealed class ConfirmDialog : Behaviour
{
    public SceneObject? panel;
    public Text? title;
    public Text? body;
    public Text? confirmLabel;

    Action? confirmed;

    public bool IsAsking => panel is { ActiveSelf: true };

    protected override void OnEnable() => Close();

    public void Ask(string titleText, string bodyText, string confirmCaption, Action onConfirm)
    {
        confirmed = onConfirm;
        if (title != null) title.Value = titleText;
        if (body != null) body.Value = bodyText;
        if (confirmLabel != null) confirmLabel.Value = confirmCaption;
        panel?.SetActive(true);
    }

    /// <summary>The confirm button: the question goes, then the thing is done.</summary>
    public void Confirm()
    {
        Action? act = confirmed;
        Close();
        act?.Invoke();
    }

    public void Cancel() => Close();

    void Close()
    {
        confirmed = null;
        panel?.SetActive(false);
    }
}
