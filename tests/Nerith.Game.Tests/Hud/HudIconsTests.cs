/*
 * Checks the pixels of the HUD pictures, one test case for each public static property that
 * reflection finds on HudIcons, so a new picture is covered without editing the test.
 */
using System.Reflection;
using Nerith.Engine.Rendering;
using Nerith.Game.Content;

namespace Nerith.Game.Tests.Hud;

public class HudIconsTests
{
    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (PropertyInfo p in typeof(HudIcons).GetProperties(BindingFlags.Public | BindingFlags.Static)) names.Add(p.Name);
        return names;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_picture_has_something_to_see_and_room_to_stretch(string name)
    {
        var sprite = (Sprite)typeof(HudIcons).GetProperty(name)!.GetValue(null)!;
        int opaque = 0, clear = 0;
        // Alpha is the fourth byte of each pixel, hence the start at 3 and steps of 4. Values from
        // 1 to 200 count as neither opaque nor clear.
        for (int i = 3; i < sprite.Pixels.Length; i += 4)
        {
            if (sprite.Pixels[i] > 200) opaque++;
            else if (sprite.Pixels[i] == 0) clear++;
        }

        Assert.True(opaque > sprite.Width * sprite.Height / 50, $"{name} is almost empty");
        // Pictograms keep a clear margin; panels cover their square and stretch by their border.
        if (sprite.HasBorder) Assert.True(sprite.Border.X + sprite.Border.Z < sprite.Width);
        else Assert.True(clear > 0, $"{name} fills its whole square");
    }
}
