using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Items;

namespace Nerith.Game.Hud;

/// <summary>A tutorial arrow that swells and shrinks once a second; gone for players past both tutorials.</summary>
public sealed class Arrow : Behaviour
{
    public Widget? rect;
    public float minSize;
    public float maxSize = 2f;
    public float timeVal = 0.5f;

    protected override void OnCreate()
    {
        rect ??= GetComponent<Widget>();
        if (Runtime.Prefs.GetInt(nameof(SavingManager.Prefs.TutorialCompleted)) != 0
            && Runtime.Prefs.GetInt(nameof(SavingManager.Prefs.BPTutorialCompleted)) != 0)
            SceneObject.SetActive(false);
        SetScale(minSize);
    }

    // Without a period there is no swing to show; rest at the small size.
    protected override void Update() =>
        SetScale(timeVal > 0f ? minSize + MathX.PingPong(Time.GameTime, timeVal) * (maxSize - minSize) : minSize);

    void SetScale(float size)
    {
        if (rect != null) rect.Transform.LocalScale = new Vector3(size);
    }
}
