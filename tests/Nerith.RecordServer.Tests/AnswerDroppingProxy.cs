/*
 * Relays TCP connections to the server on the target port and cuts the connection when an answer
 * is to be lost. Accept starts a Relay for each client; requests are copied in the background
 * while answers are read piece by piece and checked against the shared toDrop count. DropAnswers
 * may be called from another thread while relays run, hence the Interlocked access.
 */
using System.Net;
using System.Net.Sockets;

namespace Nerith.RecordServer.Tests;

/// <summary>
/// A loopback TCP relay in front of the server that can lose answers: the request reaches the server,
/// which stores it and replies, and the connection is cut before the reply gets back.
/// </summary>
sealed class AnswerDroppingProxy : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, which can be read only after Start; Address gives
    /// it to the client.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly int target;
    readonly CancellationTokenSource stop = new();
    readonly Task accepting;
    int toDrop;
    int dropped;

    public AnswerDroppingProxy(int targetPort)
    {
        target = targetPort;
        listener.Start();
        accepting = Accept();
    }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");

    /// <summary>The next <paramref name="count"/> answers are lost.</summary>
    public void DropAnswers(int count) => Interlocked.Exchange(ref toDrop, count);
    public int Dropped => Volatile.Read(ref dropped);

    async Task Accept()
    {
        try
        {
            while (true)
            {
                TcpClient client = await listener.AcceptTcpClientAsync(stop.Token);
                // Not awaited, so one open connection does not hold up the next.
                _ = Relay(client);
            }
        }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
    }

    async Task Relay(TcpClient client)
    {
        using (client)
        using (var server = new TcpClient())
        {
            try
            {
                await server.ConnectAsync(IPAddress.Loopback, target, stop.Token);
                NetworkStream up = client.GetStream(), down = server.GetStream();
                Task requests = up.CopyToAsync(down, stop.Token);
                var buffer = new byte[64 * 1024];
                while (true)
                {
                    int read = await down.ReadAsync(buffer, stop.Token);
                    if (read == 0) break;
                    // After DropAnswers(1), the first read brings the count to 0 and is dropped;
                    // the next brings it to -1 and is passed on.
                    if (Interlocked.Decrement(ref toDrop) >= 0)
                    {
                        Interlocked.Increment(ref dropped);
                        // A linger time of 0 makes closing send a reset, so the client sees a
                        // broken connection and not an orderly end.
                        client.Client.LingerState = new LingerOption(true, 0);
                        break;
                    }
                    // Puts the count back to 0, or every relayed read would push it further down.
                    Interlocked.Exchange(ref toDrop, 0);
                    await up.WriteAsync(buffer.AsMemory(0, read), stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling ends the pending accept, so awaiting the loop can finish; the token source is
        // disposed only after that.
        stop.Cancel();
        listener.Stop();
        await accepting;
        stop.Dispose();
    }
}
