/*
 * Drives the request manager against a local test server and checks which callback runs, with what
 * status, and in which frame. A request waits in `m_req_queue`, moves to `m_req_sent` when it
 * starts, and has its progress and result reported while the world is stepped, so a test must keep
 * stepping to see anything. The server answers by path and records what it received. Callbacks
 * append to `_events`, which shows both their order and the absence of calls. The base fixture
 * supplies the runner, the log and the stepping helpers.
 */
using System.Net;
using System.Text;
using Engine;
using XHttp;

namespace Shell.Tests.Http;

[Collection(RunContextCollection.Name)]
public sealed class HttpRequestManagerTests : WorldFixture
{
    /// <summary>
    /// Written by the server's handler and read by the tests, hence the lock on adding. The tests
    /// read it once the request has ended.
    /// </summary>
    private readonly List<(string Path, string Method, string ContentType, byte[] Body)> _seen = new();
    private readonly TestHttpServer _server;
    private readonly List<string> _events = new();

    public HttpRequestManagerTests()
    {
        _server = new TestHttpServer(async c =>
        {
            lock (_seen) _seen.Add((c.Path, c.Method, c.ContentType, c.Body));
            switch (c.Path)
            {
                case "/missing": return (404, "no such file"u8.ToArray());
                case "/created": return (201, "made"u8.ToArray());
                // The delay outlasts the waits in these tests, so a request to this path ends only
                // by being aborted or timing out.
                case "/silent": await Task.Delay(TimeSpan.FromSeconds(20)); return (200, []);
                case "/echo": return (200, c.Body);
                default: return (200, Encoding.UTF8.GetBytes("body of " + c.Path));
            }
        });
    }

    /// <summary>
    /// The server goes first, then the base fixture takes down the world.
    /// </summary>
    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    private static HttpRequestManager Manager => HttpRequestManager.Instance;

    /// <summary>
    /// Queues one request and steps until either callback has run, then returns its state. Both
    /// callbacks record the status, so the caller can check which one ran, and that only one did,
    /// through `_events`. It fails if neither runs within the given seconds.
    /// </summary>
    private RequestState? Run(Action<SuccessCallback, ErrorCallback> queue, double seconds = 10)
    {
        RequestState? done = null;
        queue(rs => { _events.Add("success " + rs.status); done = rs; }, rs => { _events.Add("error " + rs.status); done = rs; });
        Assert.True(StepUntil(() => done is not null, seconds), "the request did not end");
        return done;
    }

    /// <summary>
    /// The test waits until the request has been sent and keeps its descriptor, because the new run
    /// must cancel that very token. Three more frames then show that the abort reaches neither
    /// callback.
    /// </summary>
    [Fact]
    public void Ending_the_run_aborts_the_request_in_flight_and_reports_nothing()
    {
        Manager.Get(_server.Url + "silent", _ => _events.Add("success"), _ => _events.Add("error"), null, null);
        Assert.True(StepUntil(() => Manager.m_req_sent.Count == 1));
        var inFlight = Manager.m_req_sent[0].request!;

        RunContext.Begin();

        Assert.True(inFlight.aborted.IsCancellationRequested);
        Runner.Run(3);
        Assert.Empty(_events);
    }

    /// <summary>
    /// The body "body of /file" is 13 bytes, so the last report is (13, 13, 13). Reports made
    /// before the body arrived carry only zeros, and the final one comes directly before success.
    /// </summary>
    [Fact]
    public void A_get_delivers_its_body_user_data_and_progress_before_success()
    {
        var progress = new List<(int, long, long)>();
        var user = new object();
        byte[]? body = null;
        object? seenUser = null;
        Manager.Get(_server.Url + "file", rs => { body = rs.bytes.ToArray(); seenUser = rs.userData; _events.Add("success"); },
            _ => _events.Add("error"), (_, down, current, total) => { progress.Add((down, current, total)); _events.Add("progress"); }, user);

        Assert.True(StepUntil(() => body is not null));

        Assert.Equal("body of /file", Encoding.UTF8.GetString(body!));
        Assert.Same(user, seenUser);
        int n = "body of /file".Length;
        Assert.Equal((n, (long)n, (long)n), progress[^1]);
        Assert.All(progress.SkipLast(1), p => Assert.Equal((0, 0L, 0L), p));
        Assert.Equal(["progress", "success"], _events.TakeLast(2));
    }

    /// <summary>
    /// If the first report comes in frame 5, the second request starts in frame 6 and can be
    /// reported in frame 7 at the earliest; that is why the gap must be more than one frame.
    /// </summary>
    [Fact]
    public void Requests_run_one_at_a_time_and_the_next_starts_in_the_step_after_a_report()
    {
        var reported = new List<int>();
        Manager.Get(_server.Url + "one", _ => reported.Add(Time.FrameCount), _ => { }, null, null);
        Manager.Get(_server.Url + "two", _ => reported.Add(Time.FrameCount), _ => { }, null, null);
        int firstReport = -1;
        Assert.True(StepUntil(() =>
        {
            Assert.True(Manager.m_req_sent.Count <= 1);
            if (reported.Count == 1 && firstReport < 0)
            {
                firstReport = Time.FrameCount;
                Assert.Single(Manager.m_req_queue); // not started in the step that reported the first
            }
            return reported.Count == 2;
        }));
        Assert.Equal(["/one", "/two"], _seen.Select(s => s.Path));
        Assert.True(reported[1] > reported[0] + 1);
    }

    /// <summary>
    /// Waiting inside a step lets a quick answer be reported in the step that sent the request.
    /// Eight fixed steps fit in one frame, enough for five requests, and the queue length seen in
    /// the callbacks falls from 4 to 0.
    /// </summary>
    [Fact]
    public void With_a_share_of_the_frame_to_wait_each_step_of_a_frame_serves_one_request_in_order()
    {
        ApplicationSettings.TargetFrameRate = 1; // a frame interval of a second: the share cannot run out on a loaded machine
        Manager.frameShareToWait = 1;
        Time.FixedDeltaTime = Runner.FrameTime / 8;
        var reported = new List<(string, int, int)>();
        foreach (var name in new[] { "a", "b", "c", "d", "e" })
            Manager.Get(_server.Url + name, rs => reported.Add((name, Time.FrameCount, Manager.m_req_queue.Count)), _ => _events.Add("error"), null, null);

        Runner.Step();

        // One frame served all five; each was reported before the next started (the queue shrinks by one a report).
        Assert.Equal([("a", 1, 4), ("b", 1, 3), ("c", 1, 2), ("d", 1, 1), ("e", 1, 0)], reported);
        Assert.Equal(["/a", "/b", "/c", "/d", "/e"], _seen.Select(s => s.Path));
        Assert.Empty(_events);
    }

    /// <summary>
    /// The wait is bounded by the frame, not by the server: at 60 frames a second, three waits of
    /// half a frame make 0.025 s, and the extra second allows for a slow machine. The request stays
    /// in the sent list, neither ended nor reported.
    /// </summary>
    [Fact]
    public void A_step_waits_no_longer_than_the_frames_share_and_the_request_goes_on_in_later_frames()
    {
        Manager.frameShareToWait = 0.5f;
        Manager.Get(_server.Url + "silent", _ => _events.Add("success"), _ => _events.Add("error"), null, null);
        var clock = System.Diagnostics.Stopwatch.StartNew();

        Runner.Run(3);

        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 3 * 0.5 / Application.TargetFrameRate + 1);
        Assert.Single(Manager.m_req_sent);
        Assert.Empty(_events);
    }

    /// <summary>
    /// A failed get reports 403 whatever the server said; the server's own 404 is found only in the
    /// error text. Posts differ and keep the server's status.
    /// </summary>
    [Fact]
    public void A_get_answered_404_ends_with_403_and_the_engine_error_text()
    {
        var rs = Run((ok, err) => Manager.Get(_server.Url + "missing", ok, err, null, null))!;
        Assert.Equal(403, rs.status);
        Assert.Contains("404", rs.errStr);
        Assert.Equal(["error 403"], _events);
    }

    /// <summary>
    /// The text goes out as given behind "post=": the "&amp;" is not turned into "%26", so the body
    /// is exactly "post=a=b&amp;c".
    /// </summary>
    [Fact]
    public void A_form_post_sends_post_equals_data_unescaped()
    {
        var rs = Run((ok, err) => Manager.Post(_server.Url + "echo", "a=b&c", ok, err, null, null))!;
        Assert.Equal(200, rs.status);
        var seen = Assert.Single(_seen);
        Assert.Equal(("POST", "application/x-www-form-urlencoded"), (seen.Method, seen.ContentType));
        Assert.Equal("post=a=b&c"u8.ToArray(), seen.Body);
        Assert.Equal("post=a=b&c", Encoding.UTF8.GetString(rs.bytes.ToArray()));
    }

    /// <summary>
    /// `down` is the number of bytes since the previous report, so the reports add up to 5000,
    /// while `total` is the full length in each. The cast to byte wraps, so the payload repeats the
    /// values 0 to 255.
    /// </summary>
    [Fact]
    public void A_binary_post_sends_its_bytes_and_reports_progress_as_bytes_arrive()
    {
        var payload = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        long received = 0;
        RequestState? done = null;
        Manager.Post(_server.Url + "echo", payload, rs => done = rs, rs => done = rs, (_, down, _, total) =>
        {
            received += down;
            Assert.Equal(5000, total);
        }, null);
        Assert.True(StepUntil(() => done is not null));
        Assert.Equal(200, done!.status);
        Assert.Equal("application/octet-stream", _seen.Single().ContentType);
        Assert.Equal(payload, done.bytes.ToArray());
        Assert.Equal(5000, received);
    }

    /// <summary>
    /// Even 201, a success in HTTP, goes to the error callback, because only 200 counts as success
    /// for a post.
    /// </summary>
    [Theory]
    [InlineData("missing", 404)]
    [InlineData("created", 201)]
    public void A_post_with_any_status_but_200_goes_to_the_error_callback_with_that_status(string path, int status)
    {
        var rs = Run((ok, err) => Manager.Post(_server.Url + path, "x", ok, err, null, null))!;
        Assert.Equal(status, rs.status);
        Assert.Equal([$"error {status}"], _events);
    }

    [Fact]
    public void A_post_that_cannot_connect_ends_with_500()
    {
        // Port 0 lets the system choose a free port; stopping the listener leaves a port where
        // nothing answers. The 500 is therefore made by the client, not by a server.
        var closed = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var rs = Run((ok, err) => Manager.Post($"http://127.0.0.1:{port}/x", "x", ok, err, null, null))!;
        Assert.Equal(500, rs.status);
        Assert.NotEmpty(rs.errStr);
    }

    /// <summary>
    /// The manager's value is taken over by the request's descriptor, so it has to be set before
    /// the post is queued. The server stays silent longer than `Run` waits, so only the time-out
    /// can end the request in time.
    /// </summary>
    [Fact]
    public void A_post_without_an_answer_within_the_read_write_time_out_is_aborted_with_408()
    {
        Assert.Equal(XHttp.HttpClient.READWRITETIMEOUT, Manager.readWriteTimeout);
        Manager.readWriteTimeout = 300;
        var rs = Run((ok, err) => Manager.Post(_server.Url + "silent", "x", ok, err, null, null))!;
        Assert.Equal(408, rs.status);
        Assert.True(rs.timeOut);
        Assert.Equal(300, rs.request!.readWriteTimeout);
    }

    /// <summary>
    /// Starts with 1000 bytes counted and no server involved. The first report adds 24 more and
    /// finishes the request, so the pump must report those 24 before it calls success; otherwise
    /// the caller would see 1000 of 1024 bytes.
    /// </summary>
    [Fact]
    public void Bytes_added_just_before_a_post_finishes_are_reported_before_success()
    {
        // The worker's last read and its finish land between two steps of the pump: here inside the progress report.
        var rs = new RequestState { request = new HttpRequestDescriptor(new Uri(_server.Url + "x"), "POST"), downSize = 1000 };
        long received = 0;
        bool succeeded = false;
        rs.successCallback = _ =>
        {
            Assert.Equal(1024, received);
            succeeded = true;
        };
        rs.errorCallback = _ => Assert.Fail("the request failed");
        rs.downingCallback = (state, down, _, _) =>
        {
            received += down;
            if (received == 1000)
            {
                state.AddDownSize(24);
                state.Finish(200);
            }
        };
        // Puts the state straight among the sent requests, so the manager pumps it without
        // starting a transfer.
        Manager.AddSentRequest(rs);

        Runner.Run(3);

        Assert.True(succeeded);
        Assert.Equal(1024, received);
    }

    /// <summary>
    /// Uses the client without the manager, so no frames are stepped and the test spins until a
    /// worker finishes the state. A 404 stays 404 here; the 403 of a failed get comes from the
    /// manager.
    /// </summary>
    [Theory]
    [InlineData("file", 200)]
    [InlineData("missing", 404)]
    public void The_clients_asynchronous_get_finishes_with_the_servers_status(string path, int status)
    {
        var rs = new RequestState { request = new HttpRequestDescriptor(new Uri(_server.Url + path), "GET") };
        new XHttp.HttpClient().Get(rs);
        Assert.True(SpinWait.SpinUntil(() => rs.IsFinished, 10_000));
        Assert.Equal(status, rs.status);
        if (status == 200) Assert.Equal("body of /file", Encoding.UTF8.GetString(rs.bytes.ToArray()));
        Assert.Equal((XHttp.HttpClient.TIMEOUT, XHttp.HttpClient.READWRITETIMEOUT), (rs.request.timeout, rs.request.readWriteTimeout));
    }

    /// <summary>
    /// The bracket opens an IPv6 address that is not closed, so parsing fails. The request leaves
    /// the queue, where it would otherwise hold up those behind it, and the single error in the log
    /// is the only sign the caller gets.
    /// </summary>
    [Fact]
    public void A_uri_that_cannot_be_parsed_logs_one_error_and_calls_nothing()
    {
        Manager.Get("http://[bad", _ => _events.Add("success"), _ => _events.Add("error"), null, null);
        Runner.Run(5);
        Assert.Empty(_events);
        Assert.Empty(Manager.m_req_queue);
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error);
    }
}
