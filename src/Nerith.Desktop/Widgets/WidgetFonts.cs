using System.Diagnostics;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.UI;

namespace Nerith.Desktop.Widgets;

/// <summary>The regular and bold faces texts are drawn with, found by <see cref="FontLocator"/>; their metrics lay texts out.</summary>
internal sealed class WidgetFonts : IFontMetrics, IDisposable
{
    // Big enough that headline sizes are drawn from detail rather than magnified.
    const int AtlasSize = 96;
    const int FontconfigTimeoutMs = 5000;

    WidgetFonts(WidgetFont regular, WidgetFont bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public WidgetFont Regular { get; }
    public WidgetFont Bold { get; }

    public WidgetFont Face(bool bold) => bold ? Bold : Regular;

    public float Advance(char c, bool bold) => Face(bold).Advance(c);

    public float LineHeight => 1.15f;

    /// <summary>
    /// Finds and rasterises the faces on worker threads, so the window can open meanwhile; they are put on
    /// the GPU on the window thread. First comes a bold face of only <paramref name="launchCharacters"/>:
    /// its small atlas is ready long before the full faces, for the launch screen.
    /// </summary>
    public static Prepared PrepareInBackground(string launchCharacters)
    {
        Task<List<FontFiles>> files = Task.Run(() => FontLocator.Candidates(FontLocator.Current, Environment.GetEnvironmentVariable,
            Path.GetPathRoot(AppContext.BaseDirectory) ?? "/", AppContext.BaseDirectory, pattern => Match(pattern)));
        Task<WidgetFont.Rasterised?> launch = files.ContinueWith(found =>
        {
            int[] codepoints = LaunchCodepoints(launchCharacters);
            foreach (FontFiles face in found.Result)
                if (WidgetFont.Rasterise(face.Bold ?? face.Regular, AtlasSize, codepoints) is { } rasterised) return rasterised;
            return null;
        }, TaskScheduler.Default);
        Task<(WidgetFont.Rasterised?, WidgetFont.Rasterised?)> faces = files.ContinueWith(found => RasteriseFirst(found.Result, Codepoints()), TaskScheduler.Default);
        return new Prepared(launch, faces);
    }

    /// <summary>The first face of the list that rasterises, with its bold; a damaged or unreadable file gives way to the next.</summary>
    internal static (WidgetFont.Rasterised? Regular, WidgetFont.Rasterised? Bold) RasteriseFirst(IEnumerable<FontFiles> candidates, int[] codepoints)
    {
        foreach (FontFiles face in candidates)
        {
            if (WidgetFont.Rasterise(face.Regular, AtlasSize, codepoints) is not { } regular) continue;
            Log.Info($"Widget texts use {face.Regular}{(face.Bold != null ? $" and {face.Bold}" : "")}");
            return (regular, face.Bold != null ? WidgetFont.Rasterise(face.Bold, AtlasSize, codepoints) : null);
        }
        return (null, null);
    }

    /// <summary>The faces being found and rasterised; each upload waits for its own.</summary>
    public sealed class Prepared(Task<WidgetFont.Rasterised?> launch, Task<(WidgetFont.Rasterised? Regular, WidgetFont.Rasterised? Bold)> faces)
    {
        public WidgetFonts Upload()
        {
            (WidgetFont.Rasterised? regular, WidgetFont.Rasterised? bold) = faces.GetAwaiter().GetResult();
            if (regular == null)
            {
                Log.Warning("No TrueType font found for widget texts; using the built-in pixel font");
                return BuiltIn();
            }
            WidgetFont uploaded = WidgetFont.Upload(regular);
            return new WidgetFonts(uploaded, bold != null ? WidgetFont.Upload(bold) : uploaded);
        }

        /// <summary>The launch screen's one face, as both regular and bold.</summary>
        public WidgetFonts UploadLaunchFace()
        {
            WidgetFont.Rasterised? face = launch.GetAwaiter().GetResult();
            if (face == null) return BuiltIn();
            WidgetFont uploaded = WidgetFont.Upload(face);
            return new WidgetFonts(uploaded, uploaded);
        }

        static WidgetFonts BuiltIn()
        {
            WidgetFont builtIn = WidgetFont.BuiltIn();
            return new WidgetFonts(builtIn, builtIn);
        }
    }

    /// <summary>The font file fontconfig picks for the pattern, if it is one we can rasterise.</summary>
    internal static string? Match(string pattern, string program = "fc-match", int timeoutMs = FontconfigTimeoutMs)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using Process? fc = Process.Start(start);
            if (fc == null) return null;
            // Read while waiting: a hung fontconfig must not hang the game, so the wait bounds the read too.
            Task<string> output = fc.StandardOutput.ReadToEndAsync();
            if (!fc.WaitForExit(timeoutMs) || !output.Wait(timeoutMs))
            {
                try { fc.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                Log.Warning($"fontconfig did not answer for '{pattern}' within {timeoutMs} ms");
                return null;
            }
            string path = output.Result.Trim();
            bool usable = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            if (usable && File.Exists(path)) return path;
            Log.Warning($"fontconfig offers '{path}' for '{pattern}', which is not a TrueType file");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // No fontconfig on this machine: the face shipped with the game stands in.
            Log.Info($"fontconfig could not be started for '{pattern}': {e.Message}");
        }
        catch (Exception e)
        {
            Log.Warning($"fontconfig could not be asked for '{pattern}': {e.Message}");
        }
        return null;
    }

    /// <summary>Each character of the text once, and '?' that stands in for any other.</summary>
    static int[] LaunchCodepoints(string characters)
    {
        var set = new SortedSet<int>(characters.Select(c => (int)c)) { '?' };
        return set.ToArray();
    }

    /// <summary>ASCII, Latin-1 and the punctuation and symbols our texts use.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>(256);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2212, 0x221E, 0x2264, 0x2265, 0x20AC, 0x25B2, 0x25BC, 0x25CF, 0x2605, 0x2713]);
        return list.ToArray();
    }

    public void Dispose()
    {
        Regular.Dispose();
        if (Bold != Regular) Bold.Dispose();
    }
}
