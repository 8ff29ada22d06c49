/*
 * Imitates an X server that disappears after its first client. The constructor claims a free
 * display number by binding its Unix socket, then starts AcceptAll in the background. That loop
 * links the first client to the real server with two Pump tasks, one per direction, and closes
 * later clients on arrival. Dispose ends the loop and the pumps by cancelling and by closing their
 * sockets.
 */
using System.Net.Sockets;

namespace ColoringBook.Tests.Smoke;

/// <summary>
/// A second X display number that leads to a real server exactly once: the first client is relayed to the server,
/// every later one is hung up on at once, as if the server had gone away in between.
/// </summary>
internal sealed class DisplayRelay : IDisposable
{
    private const string SocketFolder = "/tmp/.X11-unix";

    private readonly Socket listener;
    private readonly string socketPath;
    private readonly string serverPath;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Holds both ends of the relay and later clients. The accept loop adds to it while Dispose may
    /// be walking it on another thread, so access goes through a lock on the list.
    /// </summary>
    private readonly List<Socket> open = new();

    public DisplayRelay(int serverDisplay)
    {
        serverPath = $"{SocketFolder}/X{serverDisplay}";
        Directory.CreateDirectory(SocketFolder);
        // Takes the first number from 150 on that has neither a socket nor a lock file; if 150 is
        // in use, 151 is tried.
        for (int n = 150; ; n++)
        {
            if (n > 250) throw new InvalidOperationException("no free X display number from 150 to 250");
            var path = $"{SocketFolder}/X{n}";
            if (File.Exists(path) || File.Exists($"/tmp/.X{n}-lock")) continue;
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            // Another process can take the name between the check and the bind, so a failed bind
            // just moves on to the next number.
            try { socket.Bind(new UnixDomainSocketEndPoint(path)); }
            catch (SocketException) { socket.Dispose(); continue; }
            socket.Listen();
            listener = socket;
            socketPath = path;
            Number = n;
            break;
        }
        // Started last, because the loop uses the listener set above.
        _ = Task.Run(AcceptAll);
    }

    public int Number { get; }
    public string Display => $":{Number}";

    /// <summary>How many clients have connected so far.</summary>
    public int Connections { get; private set; }

    private async Task AcceptAll()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptAsync(stop.Token);
                lock (open) open.Add(client);
                // The first client makes the count 1 and is relayed; the second makes it 2 and is
                // hung up on.
                if (++Connections > 1)
                {
                    client.Close();
                    continue;
                }
                var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                lock (open) open.Add(server);
                await server.ConnectAsync(new UnixDomainSocketEndPoint(serverPath), stop.Token);
                // The pumps are not awaited, so the loop is free to accept and reject further
                // clients while the first is still connected.
                _ = Pump(client, server);
                _ = Pump(server, client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    private static async Task Pump(Socket from, Socket to)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            int n;
            while ((n = await from.ReceiveAsync(buffer)) > 0) await to.SendAsync(buffer.AsMemory(0, n));
            // Receiving 0 bytes means that the sender has finished. Shutting down only the sending
            // side passes that on and leaves the opposite direction open.
            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Dispose();
        lock (open) foreach (var s in open) s.Dispose();
        File.Delete(socketPath);
    }
}
