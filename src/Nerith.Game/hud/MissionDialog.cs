using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.UI;

namespace Nerith.Game.Hud;

/// <summary>The tutorial's dialog panel: a title, a text and a centred row of icons.</summary>
public sealed class MissionDialog : Behaviour
{
    /// <summary>Icons are this wide, with as much room between them.</summary>
    public const float IconPitch = 200f;

    public Text? title;
    public Text? description;
    public Transform? iconsParent;
    public Template? iconPrefab;

    public void Fill(string titleText, string mainText, IReadOnlyList<MissionIconObject> icons)
    {
        if (title != null) title.Value = titleText;
        if (description != null) description.Value = mainText;
        if (iconsParent == null) return;
        for (int i = iconsParent.ChildCount - 1; i >= 0; i--) Runtime.Destroy(iconsParent.GetChild(i).SceneObject);
        if (iconPrefab == null) return;
        int n = icons.Count;
        for (int i = 0; i < n; i++)
        {
            SceneObject o = Runtime.Instantiate(iconPrefab, iconsParent);
            o.Transform.LocalScale = Vector3.One;
            // A widget is placed by its layout, which would override a plain local position.
            if (o.GetComponent<Widget>() is Widget box) box.AnchoredPosition = new Vector2(IconX(i, n), 0f);
            else o.Transform.LocalPosition = new Vector3(IconX(i, n), 0f, 0f);
            o.GetComponent<MissionLogIcon>()?.Show(icons[i]);
        }
    }

    /// <summary>Where the i-th of n icons sits: the row is centred on the panel.</summary>
    public static float IconX(int i, int n) => IconPitch / 2f - IconPitch / 2f * n + IconPitch * i;
}
