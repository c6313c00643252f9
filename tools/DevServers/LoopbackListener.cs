using System.Net;
using System.Net.Sockets;

namespace DevServers;

/// <summary>
/// Listens on loopback and hands each accepted connection to a handler, until disposed. The connection is
/// closed when the handler returns; a client that goes away, or the listener stopping, ends the handler quietly.
/// </summary>
public sealed class LoopbackListener : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackListener(int port) => _listener = new TcpListener(IPAddress.Loopback, port);

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Cancelled when the listener is disposed.</summary>
    public CancellationToken Stopping => _stop.Token;

    public void Start(Func<TcpClient, Task> serve)
    {
        _listener.Start();
        _ = AcceptLoop(serve);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop(Func<TcpClient, Task> serve)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Serve(client, serve);
        }
    }

    private static async Task Serve(TcpClient client, Func<TcpClient, Task> serve)
    {
        using var _ = client;
        try
        {
            await serve(client);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away, or the listener stopped.
        }
    }
}
