using System.Runtime.InteropServices;

namespace Nerith.Tests.Shared;

/// <summary>
/// Runs file access as an unprivileged user, so "permission denied" happens even when the tests run as
/// root. Only the file-system identity of one fresh thread changes; the rest of the process is untouched.
/// </summary>
public static class OtherUser
{
    const uint Nobody = 65534;

    [DllImport("libc", SetLastError = true)]
    static extern int setfsuid(uint fsuid);

    [DllImport("libc")]
    static extern uint geteuid();

    public static T Run<T>(Func<T> action)
    {
        if (geteuid() != 0) return action();
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            setfsuid(Nobody);
            try { result = action(); }
            catch (Exception e) { failure = e; }
            finally { setfsuid(0); }
        });
        thread.Start();
        thread.Join();
        if (failure != null) throw new AggregateException(failure);
        return result;
    }
}
