/*
 * Loads the icon of each item name and each dialog from a ResourceStore filled by
 * ItemIcons.Register, then checks that it is drawn and unlike the others. Both tests go through
 * LoadAll, whose sprites come in the order of paths, so an index or a Zip pairs a sprite with its
 * path.
 */
using Nerith.Engine.Content;
using Nerith.Engine.Rendering;
using Nerith.Game.Content;
using Nerith.Game.Items;

namespace Nerith.Game.Tests.Items;

public class ItemIconsTests
{
    static readonly string[] paths =
        Enum.GetValues<ItemObject.ItemName>().Select(ItemObject.IconPath)
            .Concat(ItemIcons.DialogIcons.Select(d => ItemObject.IconFolder + d)).ToArray();

    static List<Sprite> LoadAll()
    {
        var resources = new ResourceStore();
        ItemIcons.Register(resources);
        return paths.Select(p => resources.Load<Sprite>(p) ?? throw new Xunit.Sdk.XunitException($"no sprite at {p}")).ToList();
    }

    [Fact]
    public void Every_kind_and_dialog_has_a_drawn_icon_at_its_path()
    {
        foreach (var (sprite, path) in LoadAll().Zip(paths))
        {
            Assert.Equal((path, ItemIcons.Size, ItemIcons.Size), (sprite.Name, sprite.Width, sprite.Height));
            int opaque = 0;
            // Pixels take four bytes each, and the fourth is read as opacity. More than a third of
            // the pixels must exceed 200.
            for (int i = 3; i < sprite.Pixels.Length; i += 4) if (sprite.Pixels[i] > 200) opaque++;
            Assert.True(opaque > sprite.Width * sprite.Height / 3, $"{path} is mostly empty");
            // The first pixel must be fully transparent, so a filled square fails.
            Assert.Equal(0, sprite.Pixels[3]);
        }
    }

    [Fact]
    public void No_two_icons_look_the_same()
    {
        var sprites = LoadAll();
        for (int i = 0; i < sprites.Count; i++)
            for (int j = i + 1; j < sprites.Count; j++)
                Assert.False(sprites[i].Pixels.AsSpan().SequenceEqual(sprites[j].Pixels), $"{paths[i]} and {paths[j]} are identical");
    }
}
