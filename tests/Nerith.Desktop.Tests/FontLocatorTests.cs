/*
 * Builds small folder trees of dummy font files and checks which regular and bold pairs
 * FontLocator.Candidates lists, and in what order, for Windows, macOS and fontconfig systems. The
 * locator is given its environment, system root, program folder and fontconfig as arguments, so
 * nothing installed on the machine can affect those results. The second class goes one step
 * further: it hands candidate lists to WidgetFonts.RasteriseFirst with real and damaged font
 * bytes, and so needs DejaVu Sans on the machine. Both classes create their folder in the
 * constructor and delete it in Dispose.
 */
using Nerith.Desktop.Widgets;
using Layout = Nerith.Desktop.Widgets.FontLocator.Layout;

namespace Nerith.Desktop.Tests;

/// <summary>The choice of face on each platform's folder layout, over a fake system laid out in a temporary folder.</summary>
public sealed class FontLocatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives each case a tree of its own
    /// and files put down by one cannot turn up in another's result.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "nerith-font-tests", Guid.NewGuid().ToString("N"));
    readonly string program;

    public FontLocatorTests()
    {
        program = Path.Combine(root, "game");
        Directory.CreateDirectory(program);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Creates the parent folders as well, so a test can name a deep path directly. The content is
    /// the word "font", not a font: Candidates is expected to choose by file name and place without
    /// reading the bytes.
    /// </summary>
    string Put(string relative)
    {
        string path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "font");
        return path;
    }

    string R(string relative) => Path.Combine(root, relative);

    /// <summary>
    /// Values are joined to the root, so WINDIR given as "Win" reads back as root/Win. A name that
    /// was not listed gives null, as an unset variable would.
    /// </summary>
    Func<string, string?> Environment(params (string Name, string Relative)[] folders) =>
        name => folders.Where(f => f.Name == name).Select(f => R(f.Relative)).FirstOrDefault();

    static Func<string, string?> NoFontconfig => _ => null;

    /// <summary>
    /// The test root stands in for the system root and root/game for the program's folder. Unless a
    /// test passes its own fontconfig, each query is answered with null.
    /// </summary>
    List<FontFiles> Find(Layout platform, Func<string, string?> environment, Func<string, string?>? fontconfig = null) =>
        FontLocator.Candidates(platform, environment, root, program, fontconfig ?? NoFontconfig);

    [Fact]
    public void Windows_takes_its_fonts_folder_in_order_of_preference_and_the_shipped_face_last()
    {
        string arial = Put("Win/Fonts/arial.ttf"), arialBold = Put("Win/Fonts/arialbd.ttf");
        string segoe = Put("Win/Fonts/segoeui.ttf");
        string shipped = Put("game/fonts/DejaVuSans.ttf"), shippedBold = Put("game/fonts/DejaVuSans-Bold.ttf");

        var found = Find(Layout.Windows, Environment(("WINDIR", "Win")));

        // Segoe first even without its bold beside it; then Arial with its bold.
        Assert.Equal([new(segoe, null), new(arial, arialBold), new(shipped, shippedBold)], found);
    }

    [Fact]
    public void Windows_finds_a_face_installed_for_the_user_alone()
    {
        string verdana = Put("Users/p/AppData/Local/Microsoft/Windows/Fonts/verdana.ttf");

        var found = Find(Layout.Windows, Environment(("WINDIR", "Win"), ("LOCALAPPDATA", "Users/p/AppData/Local")));

        Assert.Equal([new(verdana, null)], found);
    }

    [Fact]
    public void Windows_without_a_variable_looks_under_the_system_root()
    {
        string tahoma = Put("Windows/Fonts/tahoma.ttf"), tahomaBold = Put("Windows/Fonts/tahomabd.ttf");

        Assert.Equal([new(tahoma, tahomaBold)], Find(Layout.Windows, _ => null));
    }

    [Fact]
    public void MacOS_prefers_the_users_folder_then_the_libraries_then_the_system_supplement()
    {
        // This Arial must lose to the user's copy: the result holds one Arial entry, and its path
        // is the one under Users/p.
        Put("System/Library/Fonts/Supplemental/Arial.ttf");
        string userArial = Put("Users/p/Library/Fonts/Arial.ttf");
        string verdana = Put("System/Library/Fonts/Supplemental/Verdana.ttf"), verdanaBold = Put("System/Library/Fonts/Supplemental/Verdana Bold.ttf");
        string tahoma = Put("Library/Fonts/Tahoma.ttf"), tahomaBold = Put("Library/Fonts/Tahoma Bold.ttf");
        // A collection is no use to the rasteriser, whatever its name.
        Put("System/Library/Fonts/Helvetica.ttc");

        var found = Find(Layout.MacOS, Environment(("HOME", "Users/p")));

        Assert.Equal([new(userArial, null), new(verdana, verdanaBold), new(tahoma, tahomaBold)], found);
    }

    [Fact]
    public void Elsewhere_fontconfig_is_asked_for_the_regular_and_the_bold()
    {
        string regular = Put("usr/share/fonts/a.ttf"), bold = Put("usr/share/fonts/b.ttf");
        var asked = new List<string>();
        string? Fontconfig(string pattern)
        {
            asked.Add(pattern);
            return pattern.EndsWith(":bold", StringComparison.Ordinal) ? bold : regular;
        }

        var found = Find(Layout.Unix, _ => null, Fontconfig);

        Assert.Equal([new(regular, bold)], found);
        // Pins the number and order of the queries too: one for the regular face, then one for the
        // bold.
        Assert.Equal(["DejaVu Sans", "DejaVu Sans:bold"], asked);
    }

    [Theory]
    [InlineData(Layout.Windows)]
    [InlineData(Layout.MacOS)]
    [InlineData(Layout.Unix)]
    public void With_no_system_face_the_shipped_one_is_taken_and_without_it_none(Layout platform)
    {
        // Neither root/Win nor root/Users exists here, so folders that are missing must give an
        // empty list and not an exception.
        Assert.Empty(Find(platform, Environment(("WINDIR", "Win"), ("HOME", "Users/p"))));

        string shipped = Put("game/fonts/DejaVuSans.ttf");

        Assert.Equal([new(shipped, null)], Find(platform, Environment(("WINDIR", "Win"), ("HOME", "Users/p"))));
    }

    [Fact]
    public void Fontconfig_is_not_asked_on_windows_or_macos()
    {
        int asked = 0;
        Find(Layout.Windows, _ => null, _ => { asked++; return null; });
        Find(Layout.MacOS, _ => null, _ => { asked++; return null; });
        Assert.Equal(0, asked);
    }
}

public sealed class FaceFallbackTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "nerith-face-" + Guid.NewGuid().ToString("N"));

    public FaceFallbackTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The machine's own face (CI installs it) and a copy of it cut in half.</summary>
    (string Real, string Damaged) Faces()
    {
        string real = WidgetFonts.Match("DejaVu Sans") ?? throw new InvalidOperationException("no DejaVu Sans on this machine");
        byte[] bytes = File.ReadAllBytes(real);
        string damaged = Path.Combine(folder, "cut.ttf");
        // The start of the file survives, so it still looks like a font at first; what lay in the
        // second half is gone.
        File.WriteAllBytes(damaged, bytes[..(bytes.Length / 2)]);
        return (real, damaged);
    }

    [Fact]
    public void A_damaged_face_gives_way_to_the_next_and_its_bold_goes_with_it()
    {
        (string real, string damaged) = Faces();

        // The first pair has a broken regular but a sound bold. If the bold were kept when its
        // regular fails, it would come back beside the second pair's face, which has none; the
        // null bold asserted below rules that out.
        var (regular, bold) = WidgetFonts.RasteriseFirst([new(damaged, real), new(real, null), new(damaged, null)], [65, 66]);

        Assert.NotNull(regular);
        Assert.Null(bold);
        Release(regular);
    }

    [Fact]
    public void Nothing_readable_leaves_the_pixel_font()
    {
        (_, string damaged) = Faces();

        Assert.Equal((null, null), WidgetFonts.RasteriseFirst([new(damaged, null), new(Path.Combine(folder, "missing.ttf"), null)], [65]));
    }

    /// <summary>
    /// The atlas and the tables are released by hand because the garbage collector does not free
    /// native memory. Null is accepted because RasteriseFirst may return no face.
    /// </summary>
    static void Release(WidgetFont.Rasterised? face)
    {
        if (face == null) return;
        Raylib_cs.Raylib.UnloadImage(face.Atlas);
        face.FreeTables();
    }
}
