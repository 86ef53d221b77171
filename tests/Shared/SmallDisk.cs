using System.Diagnostics;

namespace Nerith.Tests.Shared;

/// <summary>
/// A tiny tmpfs of its own, for runs on a full disk; only where the machine lets the tests mount one
/// (as root). Elsewhere <see cref="TryMount"/> gives null and the test meets the same error another way.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    SmallDisk(string path) => Path = path;

    public string Path { get; }

    public static SmallDisk? TryMount(int kilobytes)
    {
        if (!OperatingSystem.IsLinux()) return null;
        string path = Directory.CreateTempSubdirectory("nerith-small-disk-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path)) return new SmallDisk(path);
        Directory.Delete(path);
        return null;
    }

    /// <summary>Takes all the space but <paramref name="leaveBytes"/> (roughly: the file system rounds to pages).</summary>
    public void Fill(int leaveBytes = 0)
    {
        var free = new DriveInfo(Path).AvailableFreeSpace;
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
        byte[] block = new byte[4096];
        try
        {
            for (long left = free - leaveBytes; left > 0; left -= block.Length) filler.Write(block, 0, (int)Math.Min(block.Length, left));
            filler.Flush();
        }
        catch (IOException) { }
    }

    static bool Run(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in args) start.ArgumentList.Add(a);
            using Process process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
