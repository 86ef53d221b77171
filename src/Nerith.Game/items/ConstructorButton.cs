using Nerith.Engine.Core;
using Nerith.Engine.UI;

namespace Nerith.Game.Items;

/// <summary>One blueprint in the constructor's list: its icon and title; pressing it selects the blueprint.</summary>
public sealed class ConstructorButton : Component
{
    public ConstructorManager? constructorManager;
    public Image? icon;
    public Text? titleText;
    public ItemData? item;

    public void Initialize(ConstructorManager manager, ItemData data)
    {
        constructorManager = manager;
        item = data;
        if (icon != null) icon.Sprite = ItemSprite.For(Runtime, data.itemName);
        if (titleText != null) titleText.Value = data.title;
    }

    public void ButtonSelected()
    {
        if (constructorManager != null && item != null) constructorManager.BlueprintSelected(item);
    }
}
