using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;

namespace Nerith.Desktop.Platform;

/// <summary>
/// Opens a hidden test window in a child process before the game opens its own: a driver without GLX or
/// below OpenGL 3.3 can crash the native window library, and it must crash the child, not the game.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Set in the child's environment; the child only probes.</summary>
    public const string ChildVariable = "NERITH_DISPLAY_PROBE";
    const int TimeoutMs = 20000;
    const int ProbeSize = 64;

    public static bool IsChild => Environment.GetEnvironmentVariable(ChildVariable) == "1";

    /// <summary>
    /// The child probes before the program's main body is even compiled: the check is on the launch's
    /// critical path, and the game's start-up code is of no use to it.
    /// </summary>
#pragma warning disable CA2255 // the one module initializer, and it only ever acts in the probe's child
    [ModuleInitializer]
    internal static void ProbeWhenChild()
    {
        if (IsChild) Environment.Exit(RunChild());
    }
#pragma warning restore CA2255

    /// <summary>The child's whole run: 0 when a window with an OpenGL 3.3 context opened.</summary>
    public static int RunChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(ProbeSize, ProbeSize, "Nerith display check");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Starts the child; <see cref="Running.Wait"/> gives its verdict.</summary>
    public static Running? Start()
    {
        try
        {
            var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            string host = Environment.ProcessPath ?? "dotnet";
            start.FileName = host;
            // Under the shared host the program is the assembly, not the host.
            if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(DisplayProbe).Assembly.GetName().Name + ".dll"));
            start.Environment[ChildVariable] = "1";
            Process? child = Process.Start(start);
            return child == null ? null : new Running(child);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// What the child's end means for the player, with what it printed; empty when it opened its window.
    /// <paramref name="displayVariables"/> names the display it was pointed at (null where no variable chooses one).
    /// </summary>
    internal static string Verdict(int exitCode, string said, string? displayVariables)
    {
        if (exitCode == 0) return "";
        string tried = displayVariables != null ? $" (tried {displayVariables})" : "";
        // The window library says so when it cannot reach the display at all; the native library then falls over.
        bool noDisplay = said.Contains("Failed to open display", StringComparison.OrdinalIgnoreCase)
            || said.Contains("Failed to initialize GLFW", StringComparison.OrdinalIgnoreCase);
        string verdict = noDisplay
            ? $"no display could be opened{tried}. Check that the X server named there is running and lets you in"
              + (displayVariables != null ? "; on Wayland, that XWayland is running." : ".")
            : exitCode == 1
                ? $"no usable OpenGL 3.3: the display{tried} and graphics driver could not open a window with an OpenGL 3.3 context"
                : $"no usable OpenGL 3.3: a test window on the display{tried} ended the graphics library (exit code {exitCode})";
        return said.Length > 0 ? verdict + Environment.NewLine + said : verdict;
    }

    public sealed class Running
    {
        readonly Process child;
        readonly StringBuilder output = new();

        internal Running(Process child)
        {
            this.child = child;
            child.OutputDataReceived += (_, e) => Keep(e.Data);
            child.ErrorDataReceived += (_, e) => Keep(e.Data);
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
        }

        void Keep(string? line)
        {
            if (line == null) return;
            lock (output) output.AppendLine(line.Trim());
        }

        /// <summary>True when the window can be opened; otherwise what went wrong, for the player.</summary>
        public bool Wait(out string error)
        {
            using (child)
            {
                if (!child.WaitForExit(TimeoutMs))
                {
                    try { child.Kill(entireProcessTree: true); }
                    catch (InvalidOperationException) { }
                    error = $"no usable OpenGL: the graphics driver did not open a test window within {TimeoutMs / 1000} s";
                    return false;
                }
                child.WaitForExit();
                string said;
                lock (output) said = output.ToString().Trim();
                error = Verdict(child.ExitCode, said, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? null : StartupChecks.DisplayVariables(Environment.GetEnvironmentVariable));
                return child.ExitCode == 0;
            }
        }
    }
}
