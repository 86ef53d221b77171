using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Rendering;

namespace Nerith.Game.Items;

/// <summary>The icon of an item kind for the panels, with a log line when it is missing (the panel shows a blank).</summary>
public static class ItemSprite
{
    public static Sprite? For(Runtime runtime, ItemObject.ItemName name)
    {
        string path = ItemObject.IconPath(name);
        Sprite? sprite = runtime.Resources.Load<Sprite>(path);
        if (sprite == null) Log.Warning($"No icon at \"{path}\"");
        return sprite;
    }
}
