using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Items;

namespace Nerith.Game.Hud;

/// <summary>An attention ring that grows and fades every <see cref="timeVal"/> seconds; gone once the tutorial is done.</summary>
public sealed class RingAnim : Behaviour
{
    public Widget? rect;
    public Image? img;
    public float minSize;
    public float maxSize = 2f;
    public float timeVal = 0.5f;
    public float timer;
    /// <summary>Freezes the pulse for one frame (the HUD sets it while the ring's target is behind the camera).</summary>
    public bool paused;

    protected override void OnCreate()
    {
        rect ??= GetComponent<Widget>();
        img ??= GetComponent<Image>();
        if (Runtime.Prefs.GetInt(nameof(SavingManager.Prefs.TutorialCompleted)) != 0) SceneObject.SetActive(false);
        SetScale(minSize);
    }

    protected override void Update()
    {
        if (paused)
        {
            paused = false;
            return;
        }
        timer += Time.DeltaTime;
        float c = MathX.Clamp(timeVal > 0f ? timer / timeVal : 1f, 0f, 1f);
        if (timer > timeVal) timer = 0f;
        SetScale(minSize + c * (maxSize - minSize));
        if (img != null) img.Colour = Colour.White.WithAlpha(1f - c);
    }

    void SetScale(float size)
    {
        if (rect != null) rect.Transform.LocalScale = new Vector3(size);
    }
}
