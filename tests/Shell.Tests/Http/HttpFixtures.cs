using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Core.Resource;
using Engine;

namespace Shell.Tests.Http;

/// <summary>A loopback HTTP server whose answers a test writes.</summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _answer;

    public TestHttpServer(Func<HttpListenerContext, Task> answer)
    {
        _answer = answer;
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Loop();
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/";

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                try
                {
                    await _answer(context);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
                {
                }
            });
        }
    }

    public static async Task Write(HttpListenerContext c, int status, byte[] body)
    {
        c.Response.StatusCode = status;
        c.Response.ContentLength64 = body.Length;
        await c.Response.OutputStream.WriteAsync(body);
    }

    public void Dispose() => _listener.Close();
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
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Runner.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public virtual void Dispose()
    {
        HostLog.RemoveSink(Log);
        World.Reset();
        FileUtil.SetWriteDirectory("");
        FileUtil.SetReadOnlyDirectory("");
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
