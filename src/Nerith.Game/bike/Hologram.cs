using System.Collections;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Bike;

/// <summary>
/// A mesh whose hologram material draws a partly filled shape: one 0..1 value drives it through a named
/// material float. It can also spin every frame and flicker on when it first appears.
/// </summary>
public sealed class Hologram : Behaviour
{
    /// <summary>The value kinds; each is the material float of its name with a leading underscore.</summary>
    public enum HologramValue { FillLinear = 0, FillSpherical = 1, FillClock = 2, FillPacman = 3, Degrees = 4, Opacity = 5 }

    // Built once so that feeding a gauge every frame builds no strings.
    static readonly string[] propertyNames = ["_FillLinear", "_FillSpherical", "_FillClock", "_FillPacman", "_Degrees", "_Opacity"];
    const string VisibilityName = "_FillPacman";

    internal Material? cachedMat;
    bool materialLookedUp;

    public bool rotate;
    public System.Numerics.Vector3 rotateAxis;
    public float rotateSpeed = 1f;
    public bool flicker;
    public float startValue;
    public float endValue = 1f;

    protected override void OnCreate()
    {
        CacheMaterial();
        if (flicker) StartRoutine(Flicker());
    }

    protected override void Update()
    {
        if (rotate) Transform.Rotate(rotateAxis * rotateSpeed);
    }

    /// <summary>Shows <paramref name="value"/> (0..1, or beyond for an overfull dial) as the material float of its kind.</summary>
    public void SetValue(HologramValue valueType, float value)
    {
        if ((uint)valueType >= (uint)propertyNames.Length || !float.IsFinite(value))
        {
            Log.Warning($"{this}: cannot show {value} as value kind {(int)valueType}");
            return;
        }
        if (!materialLookedUp) CacheMaterial();
        cachedMat?.SetFloat(propertyNames[(int)valueType], startValue + (endValue - startValue) * value);
    }

    public void SetColor(Colour col)
    {
        if (!materialLookedUp) CacheMaterial();
        if (cachedMat == null) return;
        cachedMat.SetColour(Material.ColorName, col);
        cachedMat.SetColour(Material.EmissionAlias, col);
    }

    /// <summary>Takes a copy of the renderer's material, so that two gauges built from one material fill apart.</summary>
    void CacheMaterial()
    {
        materialLookedUp = true;
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            Log.Warning($"{this}: no mesh renderer to drive; the hologram shows nothing");
            return;
        }
        cachedMat = renderer.Material.Clone();
        renderer.Material = cachedMat;
    }

    /// <summary>Seven blinks, each flash and gap shorter than the last, then on for good.</summary>
    IEnumerator Flicker()
    {
        SetVisible(0f);
        int count = 0;
        float interval = 0.6f;
        float visible = 0.1f;
        while (true)
        {
            SetVisible(1f);
            yield return new WaitSeconds(visible);
            visible *= 0.5f;
            SetVisible(0f);
            yield return new WaitSeconds(interval);
            count++;
            interval *= 0.4f;
            yield return null;
            if (count > 6)
            {
                SetVisible(1f);
                yield break;
            }
        }
    }

    void SetVisible(float shown) => cachedMat?.SetFloat(VisibilityName, shown);
}
