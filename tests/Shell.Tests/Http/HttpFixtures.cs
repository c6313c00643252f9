/*
 * Provides a small loopback HTTP server and a base class that sets up a clean world for tests. The
 * server accepts connections in a background loop, reads one request from each, passes it to the
 * test's answer function and writes back the status and bytes it returns. WorldFixture points the
 * file roots at a temporary folder, and its StepUntil drives frames while work on other threads,
 * such as a request, completes. Both must be disposed, the server to end its loop and the fixture
 * to detach its log sink and remove its files.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Core.Resource;
using Engine;

namespace Shell.Tests.Http;

/// <summary>One request as the test server received it.</summary>
public sealed record TestHttpRequest(string Method, string Path, string ContentType, byte[] Body);

/// <summary>A loopback HTTP/1.1 server whose answers a test writes; it listens on a port of its own (port 0) until disposed.</summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Called once for each complete request. Connections are served side by side, so a function
    /// that changes shared state has to allow for overlapping calls.
    /// </summary>
    private readonly Func<TestHttpRequest, Task<(int Status, byte[] Body)>> _answer;

    public TestHttpServer(Func<TestHttpRequest, Task<(int Status, byte[] Body)>> answer)
    {
        _answer = answer;
        // The listener must start before the loop accepts, and before Port is read, since the
        // system picks the real port only then.
        _listener.Start();
        _ = Loop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url => $"http://127.0.0.1:{Port}/";

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Both cancelling the token and stopping the listener end this wait with an
                // exception, which is the normal way out of the loop.
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a slow answer does not keep the next connection waiting.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Here the underscore is a real variable, so the client is closed when the method ends, as
        // the Connection: close header announces.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            // Reads one byte at a time up to the blank line, so that no byte of the body is
            // consumed along with the headers.
            while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
            {
                // Zero bytes mean that the client closed before finishing its headers, so there is
                // no request to answer.
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
            var requestLine = lines[0].Split(' ');
            var headers = lines.Skip(1).Where(l => l.Contains(':'))
                .ToDictionary(l => l[..l.IndexOf(':')].Trim().ToLowerInvariant(), l => l[(l.IndexOf(':') + 1)..].Trim());
            // Content-Length alone decides how much is read; without it the body is an empty array
            // and the read returns at once.
            var body = new byte[headers.TryGetValue("content-length", out var length) ? int.Parse(length) : 0];
            await stream.ReadExactlyAsync(body, _stop.Token);
            // Drops the query, so "/a?x=1" reaches the answer function as "/a".
            var path = requestLine[1].Split('?')[0];
            var (status, answer) = await _answer(new TestHttpRequest(requestLine[0], path, headers.GetValueOrDefault("content-type", ""), body));
            var response = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Status {status}\r\nContent-Length: {answer.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(response, _stop.Token);
            await stream.WriteAsync(answer, _stop.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        // The token also cancels the reads and writes of connections still being served, not just
        // the accept loop.
        _stop.Cancel();
        _listener.Stop();
    }
}

/// <summary>A fresh world on the headless runner, with the file roots in a temporary folder.</summary>
public class WorldFixture : IDisposable
{
    protected readonly string Root = Directory.CreateTempSubdirectory("hotupdate").FullName.Replace('\\', '/');
    protected readonly HeadlessRunner Runner = new();
    protected readonly MemoryLogSink Log = new();

    public WorldFixture()
    {
        World.Reset();
        Time.FixedDeltaTime = Runner.FrameTime; // one fixed step per frame: steps and frames count alike
        Directory.CreateDirectory(Root + "/w");
        Directory.CreateDirectory(Root + "/r");
        FileUtil.SetWriteDirectory(Root + "/w");
        FileUtil.SetReadOnlyDirectory(Root + "/r");
        HostLog.AddSink(Log);
    }

    /// <summary>Steps frames (letting worker threads run) until the condition holds; false after the time limit.</summary>
    protected bool StepUntil(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the first step, so one that already holds costs no frame.
        // The time limit is checked between steps and cannot cut a long step short.
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Runner.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// A derived class that overrides this has to call the base, or the sink stays attached and the
    /// folder remains.
    /// </summary>
    public virtual void Dispose()
    {
        HostLog.RemoveSink(Log);
        World.Reset();
        // A file that is still in use can make the deletion fail; leaving the temporary folder
        // behind must not fail the test.
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
