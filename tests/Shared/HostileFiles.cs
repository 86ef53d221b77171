using System.Diagnostics;

namespace Nerith.Tests.Shared;

/// <summary>Things that can sit where a stored file should be.</summary>
public enum Hostile { Fifo, LinkToDevZero, LinkToNothing, Huge, Folder }

public static class HostileFiles
{
    public static void Make(Hostile kind, string path)
    {
        switch (kind)
        {
            case Hostile.Fifo:
                using (Process mkfifo = Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                break;
            case Hostile.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Hostile.LinkToNothing:
                File.CreateSymbolicLink(path, path + "-gone");
                break;
            case Hostile.Huge:
                // Sparse: 2 GB on paper, nothing on the disk.
                using (var stream = new FileStream(path, FileMode.CreateNew)) stream.SetLength(2L << 30);
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }
    }

    /// <summary>What was moved aside to the first ".bad-N" name is still there (a link as a link).</summary>
    public static bool SetAside(string path) => Path.Exists(path + ".bad-1") || new FileInfo(path + ".bad-1").LinkTarget != null;
}
