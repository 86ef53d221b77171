using System.Runtime.InteropServices;

namespace Nerith.Desktop.Platform;

/// <summary>
/// The Windows player build is a window program, so a double click opens no console beside the game;
/// started from a terminal it takes that terminal's console, so --version, --help and errors still print.
/// </summary>
internal static partial class WindowsConsole
{
    const int ParentProcess = -1;

    public static void AttachToParent()
    {
        // Fails harmlessly when there is no parent console, or when the program has its own.
        if (OperatingSystem.IsWindows()) AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
