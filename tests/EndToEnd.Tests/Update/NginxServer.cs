using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace EndToEnd.Tests.Update;

/// <summary>
/// Debian's nginx serving a folder on loopback, as any static HTTP server would serve a published
/// version. The test binds port 0 and hands the listening socket to nginx (nginx takes inherited
/// sockets from the NGINX environment variable), so the port stays the test's from start to end.
/// Its prefix, configuration, logs and temporary files live in a folder of its own. (It runs with its
/// master process: nginx 1.22 crashes on inherited sockets without one. Run as root, its worker
/// runs as root too, so that it can read the test's private temporary folder.)
/// </summary>
public sealed class NginxServer : IDisposable
{
    public const string Binary = "/usr/sbin/nginx";

    private readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly Process _process;
    private readonly string _prefix;

    /// <summary>Null when nginx can be run; otherwise why not.</summary>
    public static string? Unavailable => File.Exists(Binary) ? null : $"nginx is not installed ({Binary} is missing; Debian package nginx)";

    public NginxServer(string root, string prefix)
    {
        _prefix = prefix;
        foreach (var dir in new[] { "logs", "temp/body", "temp/proxy", "temp/fastcgi", "temp/uwsgi", "temp/scgi" })
            Directory.CreateDirectory(Path.Combine(prefix, dir));
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(64);
        Port = ((IPEndPoint)_listener.LocalEndPoint!).Port;
        int fd = (int)_listener.Handle;
        if (fcntl(fd, F_SETFD, 0) != 0) throw new IOException("cannot pass the listening socket to nginx (fcntl failed)");

        var config = Path.Combine(prefix, "nginx.conf");
        File.WriteAllText(config, $$"""
            daemon off;
            {{(Environment.IsPrivilegedProcess ? "user root;" : "")}}
            worker_processes 1;
            error_log {{prefix}}/logs/error.log info;
            pid {{prefix}}/nginx.pid;
            events { worker_connections 64; }
            http {
                access_log {{prefix}}/logs/access.log;
                client_body_temp_path {{prefix}}/temp/body;
                proxy_temp_path {{prefix}}/temp/proxy;
                fastcgi_temp_path {{prefix}}/temp/fastcgi;
                uwsgi_temp_path {{prefix}}/temp/uwsgi;
                scgi_temp_path {{prefix}}/temp/scgi;
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{Port}};
                    root {{Path.GetFullPath(root)}};
                    location / { }
                }
            }
            """);
        var start = new ProcessStartInfo(Binary) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-p", prefix + "/", "-e", prefix + "/logs/error.log", "-c", config }) start.ArgumentList.Add(a);
        start.Environment["NGINX"] = fd + ";";
        _process = Process.Start(start)!;
        fcntl(fd, F_SETFD, FD_CLOEXEC); // later children of the test do not inherit it
        _process.ErrorDataReceived += (_, _) => { };
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
        WaitUntilServing();
    }

    public int Port { get; }

    /// <summary>Paths of the requests nginx has logged so far, in order (without the query).</summary>
    public List<string> RequestPaths()
    {
        var log = Path.Combine(_prefix, "logs", "access.log");
        if (!File.Exists(log)) return [];
        using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var paths = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            // 127.0.0.1 - - [time] "GET /path?v=... HTTP/1.1" 200 ...
            var request = line.Split('"')[1].Split(' ');
            paths.Add(request[1].Split('?')[0]);
        }
        return paths;
    }

    private void WaitUntilServing()
    {
        using var probe = new System.Net.Http.HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (_process.HasExited) break;
            try
            {
                probe.GetAsync($"http://127.0.0.1:{Port}/").GetAwaiter().GetResult();
                return;
            }
            catch (Exception e) when (e is System.Net.Http.HttpRequestException or TaskCanceledException)
            {
                Thread.Sleep(50);
            }
        }
        var errors = Path.Combine(_prefix, "logs", "error.log");
        throw new InvalidOperationException("nginx did not start:\n" + (File.Exists(errors) ? File.ReadAllText(errors) : "(no error log)"));
    }

    public void Dispose()
    {
        try
        {
            // The master stops its worker on SIGTERM; a kill of the tree is the fallback.
            if (!_process.HasExited) kill(_process.Id, SIGTERM);
            if (!_process.WaitForExit(10_000)) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
        _listener.Dispose();
    }

    private const int F_SETFD = 2, FD_CLOEXEC = 1, SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int cmd, int arg);
}
