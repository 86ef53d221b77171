namespace Nerith.Desktop.Widgets;

/// <summary>A regular face and, when the system has one beside it, its bold.</summary>
public sealed record FontFiles(string Regular, string? Bold);

/// <summary>
/// Where the widget faces come from, best first: the system's own faces found the way each platform keeps
/// them (the Windows fonts folders, macOS's font folders, fontconfig elsewhere), then the face shipped in
/// the game's fonts folder. With none of them the texts fall back to the pixel font.
/// </summary>
public static class FontLocator
{
    public enum Layout { Windows, MacOS, Unix }

    /// <summary>The face the game ships, in the fonts folder beside the program.</summary>
    public static readonly FontFiles Shipped = new("DejaVuSans.ttf", "DejaVuSans-Bold.ttf");

    // Faces every install of the system has, in the order we like them; plain TrueType files only,
    // as the rasteriser reads no collections (.ttc).
    static readonly FontFiles[] WindowsFaces =
    [
        new("segoeui.ttf", "segoeuib.ttf"), new("arial.ttf", "arialbd.ttf"),
        new("verdana.ttf", "verdanab.ttf"), new("tahoma.ttf", "tahomabd.ttf"),
    ];
    static readonly FontFiles[] MacFaces =
    [
        new("Arial.ttf", "Arial Bold.ttf"), new("Verdana.ttf", "Verdana Bold.ttf"),
        new("Tahoma.ttf", "Tahoma Bold.ttf"), new("Trebuchet MS.ttf", "Trebuchet MS Bold.ttf"),
    ];

    public static Layout Current =>
        OperatingSystem.IsWindows() ? Layout.Windows : OperatingSystem.IsMacOS() ? Layout.MacOS : Layout.Unix;

    /// <summary>
    /// Every usable face in order of preference. <paramref name="systemRoot"/> is where the system's absolute
    /// folders hang ("/" on a real machine); <paramref name="fontconfig"/> answers a pattern with a file or null.
    /// </summary>
    public static List<FontFiles> Candidates(Layout platform, Func<string, string?> environment, string systemRoot,
        string programFolder, Func<string, string?> fontconfig)
    {
        var found = new List<FontFiles>();
        switch (platform)
        {
            case Layout.Windows:
                string windows = environment("WINDIR") ?? environment("SystemRoot") ?? Path.Combine(systemRoot, "Windows");
                AddFirstPresent(found, WindowsFaces, [Path.Combine(windows, "Fonts"), UnderVariable(environment, "LOCALAPPDATA", "Microsoft", "Windows", "Fonts")]);
                break;
            case Layout.MacOS:
                AddFirstPresent(found, MacFaces,
                [
                    UnderVariable(environment, "HOME", "Library", "Fonts"),
                    Path.Combine(systemRoot, "Library", "Fonts"),
                    Path.Combine(systemRoot, "System", "Library", "Fonts", "Supplemental"),
                    Path.Combine(systemRoot, "System", "Library", "Fonts"),
                ]);
                break;
            default:
                string? regular = fontconfig("DejaVu Sans");
                if (regular != null) found.Add(new FontFiles(regular, fontconfig("DejaVu Sans:bold")));
                break;
        }
        string shipped = Path.Combine(programFolder, "fonts");
        AddFirstPresent(found, [Shipped], [shipped]);
        return found;
    }

    static string? UnderVariable(Func<string, string?> environment, string variable, params string[] parts)
    {
        string? root = environment(variable);
        return string.IsNullOrEmpty(root) ? null : Path.Combine([root, .. parts]);
    }

    /// <summary>Each face of the list whose regular file is in one of the folders, the first folder that has it.</summary>
    static void AddFirstPresent(List<FontFiles> found, FontFiles[] faces, string?[] folders)
    {
        foreach (FontFiles face in faces)
        {
            foreach (string? folder in folders)
            {
                if (folder == null) continue;
                string regular = Path.Combine(folder, face.Regular);
                if (!File.Exists(regular)) continue;
                string? bold = face.Bold != null ? Path.Combine(folder, face.Bold) : null;
                found.Add(new FontFiles(regular, bold != null && File.Exists(bold) ? bold : null));
                break;
            }
        }
    }
}
