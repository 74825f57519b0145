/*
 * Tests the two queues in front of BaseHttpClient: MultiRequestHub, which limits how many requests
 * run at once, and SyncRequestHub, which runs them one by one. The loopback server holds each
 * answer until the test opens the gate named after the request's target, so a test decides which
 * request settles and when. Results arrive only while the runtime's frames run, hence the RunUntil
 * calls between steps. AnsweringFace replaces the retry dialog with a prepared answer.
 */
using Common.Net;
using Ringspire.Engine.Promises;
using Ringspire.Engine.Tests.Http;

namespace Ringspire.Game.Tests.Net;

public sealed class RequestHubTests : IDisposable
{
    private readonly GameTestRuntime m_bed = new();
    private readonly Gates m_gates = new();
    private readonly LoopbackServer m_server;
    private readonly BaseHttpClient m_client = new();

    /// <summary>
    /// A gate is made by whichever of For and Open comes first, so a test may open one before its
    /// request has arrived.
    /// </summary>
    public RequestHubTests() => m_server = new LoopbackServer(r => new ServerReply { HoldUntil = m_gates.For(r.Target) });

    public void Dispose()
    {
        m_server.Dispose();
        m_bed.Runtime.Http.Close();
    }

    /// <summary>
    /// The name becomes the path, so "r3" is released with the gate "/r3".
    /// </summary>
    private WebRequest Request(string name, float timeout = 0f) => NetFixture.Request(m_bed.Runtime, m_server.Url("/" + name), timeout);

    [Fact]
    public void Nine_requests_with_a_limit_of_eight_send_the_ninth_at_the_frame_end_after_one_settled()
    {
        var hub = new MultiRequestHub(8);
        var requests = Enumerable.Range(0, 9).Select(i => Request("r" + i)).ToArray();
        // Taken before sending, because SendInternal puts another promise on the request; reading
        // r.promise later would not give the caller's one.
        var held = requests.Select(r => r.promise).ToArray();
        foreach (var r in requests) hub.SendInternal(m_client, r);

        m_bed.Runtime.RunUntil(() => m_server.Requests.Count == 8, what: "eight at the server");
        // Ten more frames give a ninth request that was wrongly sent the time to show up at the
        // server.
        m_bed.Runtime.Frames(10);
        Assert.Equal(8, m_server.Requests.Count);
        Assert.DoesNotContain("/r8", NetFixture.Targets(m_server));
        Assert.Single(hub.blocking);

        (int InFlight, int Blocking) atSettlement = default;
        // Captures the counts inside the settling callback. With eight in flight and one waiting,
        // it sees 7 and 1, which shows that the free slot is not refilled during settlement
        // itself.
        held[3].Done(_ => atSettlement = (hub.inFlight.Count, hub.blocking.Count));
        m_gates.Open("/r3");
        m_bed.Runtime.RunUntil(() => held[3].IsSettled, what: "the fourth to settle");

        // Settled in the frame's first step; the refill ran at that frame's end.
        Assert.Equal((7, 1), atSettlement);
        Assert.Empty(hub.blocking);
        Assert.Equal(8, hub.inFlight.Count);
        m_bed.Runtime.RunUntil(() => m_server.Requests.Count == 9, what: "the ninth at the server");
        Assert.Equal("/r8", m_server.Requests[8].Target);
    }

    [Fact]
    public void Waiting_requests_go_out_in_arrival_order_as_slots_free_up()
    {
        var hub = new MultiRequestHub(2);
        var requests = Enumerable.Range(0, 5).Select(i => Request("r" + i)).ToArray();
        foreach (var r in requests) hub.SendInternal(m_client, r);
        m_bed.Runtime.RunUntil(() => m_server.Requests.Count == 2, what: "two at the server");

        // Each release frees one slot, and the loop waits for the next arrival before freeing
        // another. At most one request is thus on its way at a time, which makes the order of the
        // later arrivals certain.
        foreach (var (release, expectedNext) in new[] { ("/r1", 3), ("/r0", 4), ("/r2", 5) })
        {
            m_gates.Open(release);
            m_bed.Runtime.RunUntil(() => m_server.Requests.Count == expectedNext, what: "the next after " + release);
        }

        var targets = NetFixture.Targets(m_server);
        // The first two go out together and may arrive in either order, so they are sorted before
        // comparison.
        Assert.Equal(new[] { "/r0", "/r1" }, targets[..2].Order());
        Assert.Equal(new[] { "/r2", "/r3", "/r4" }, targets[2..]);
    }

    [Fact]
    public void The_outcome_reaches_the_callers_result_unchanged()
    {
        using var failing = new LoopbackServer(_ => ServerReply.Text("no", 500, "Internal Server Error"));
        var hub = new MultiRequestHub(8);
        var request = NetFixture.Request(m_bed.Runtime, failing.Url("/x"));
        var callers = request.promise;
        hub.SendInternal(m_client, request);
        // The hub keeps its own promise on the request and passes the outcome on to the caller's,
        // so the two differ while their values are the same object.
        Assert.NotSame(callers, request.promise);

        m_bed.Runtime.RunUntil(() => callers.IsSettled, what: "the outcome");

        Assert.Same(request.promise.Value, callers.Value);
        // Completed means that an answer arrived, whatever its status; a 500 counts as well.
        Assert.Equal(RespAction.Completed, callers.Value!.action);
        Assert.Empty(hub.inFlight);
    }

    [Fact]
    public void Serial_requests_go_out_one_after_the_other_each_after_the_previous_outcome()
    {
        var log = new List<string>();
        var first = Request("s0");
        var second = Request("s1");
        first.onReqSend = (_, _) => log.Add("send s0");
        second.onReqSend = (_, _) => log.Add("send s1");
        first.promise.Done(_ => log.Add("settled s0"));
        second.promise.Done(_ => log.Add("settled s1"));
        // HandleSend marks the request as serial and makes the hub its handler, so time-outs and
        // network errors come back to the queue.
        SyncRequestHub.Instance.HandleSend(m_client, first);
        SyncRequestHub.Instance.HandleSend(m_client, second);
        Assert.True(first.FlowContext.bSync);
        Assert.Same(SyncRequestHub.Instance, first.handler);

        m_bed.Runtime.RunUntil(() => m_server.Requests.Count == 1, what: "the first at the server");
        // The first answer is still held; these frames would reveal a second request sent too
        // early.
        m_bed.Runtime.Frames(10);
        Assert.Single(m_server.Requests);

        m_gates.Open("/s0");
        m_bed.Runtime.RunUntil(() => m_server.Requests.Count == 2, what: "the second at the server");
        m_gates.Open("/s1");
        m_bed.Runtime.RunUntil(() => second.promise.IsSettled, what: "the second to settle");

        // The caller's callback for s0 runs before s1 is sent, so a caller can react to one
        // outcome before the next request leaves.
        Assert.Equal(new[] { "send s0", "settled s0", "send s1", "settled s1" }, log);
    }

    [Fact]
    public void A_serial_request_without_interruption_that_times_out_ends_with_code_two_and_the_queue_moves_on()
    {
        // Its gate is never opened, so the time-out of 1 is the one way for this request to end.
        // bInterrupt stays false, and it settles without a dialog.
        var slow = Request("slow", timeout: 1f);
        var next = Request("next");
        SyncRequestHub.Instance.HandleSend(m_client, slow);
        SyncRequestHub.Instance.HandleSend(m_client, next);

        m_bed.Runtime.RunUntil(() => slow.promise.IsSettled, maxFrames: 600, what: "the time-out");
        m_gates.Open("/next");
        m_bed.Runtime.RunUntil(() => next.promise.IsSettled, what: "the next request");

        Assert.Equal(RespAction.TimedOut, slow.promise.Value!.action);
        Assert.Equal(RespAction.Completed, next.promise.Value!.action);
    }

    /// <summary>
    /// The first two rows use the default face, and only the third installs AnsweringFace. Without
    /// a fallback or permission to cancel, the caller's result never settles; a cancelable request
    /// ends as Canceled, and the fallback gives NetworkError.
    /// </summary>
    [Theory]
    [InlineData(false, false, null)]
    [InlineData(true, false, RespAction.Canceled)]
    [InlineData(false, true, RespAction.NetworkError)]
    public void A_failed_interruptible_request_follows_the_dialogs_answer(bool cancelable, bool fallback, int? expected)
    {
        var face = new AnsweringFace(new RetryResult { bFallback = fallback });
        if (fallback) AppFace.AssembleAppFace(face);
        using var dropping = new LoopbackServer(_ => new ServerReply { Drop = true });
        var failing = NetFixture.Request(m_bed.Runtime, dropping.Url("/fails"));
        failing.FlowContext.bInterrupt = true;
        failing.FlowContext.bSyncCancelable = cancelable;
        failing.FlowContext.allowExit = true;
        // Kept before HandleSend so that the check at the end looks at the promise the caller
        // holds.
        var callers = failing.promise;
        var next = Request("next");
        SyncRequestHub.Instance.HandleSend(m_client, failing);
        SyncRequestHub.Instance.HandleSend(m_client, next);
        m_gates.Open("/next");

        // Waits for the following request, since the failing one may never settle; its completion
        // proves that the queue was not blocked.
        m_bed.Runtime.RunUntil(() => next.promise.IsSettled, what: "the queue to move on");

        if (expected is null) Assert.False(callers.IsSettled);
        else Assert.Equal(expected, callers.Value!.action);
        // The dialog learns of allowExit as withExit, and of the serial mark that the hub set
        // itself.
        if (fallback) Assert.Equal((true, true), (face.Asked!.withExit, face.Asked.bSync));
    }

    /// <summary>A replacement face whose retry dialog gives a fixed answer.</summary>
    internal sealed class AnsweringFace : IAppFace
    {
        private readonly RetryResult m_answer;

        public AnsweringFace(RetryResult answer) => m_answer = answer;

        /// <summary>
        /// The context of the latest opening, null as long as no dialog was opened.
        /// </summary>
        public RetryContext? Asked;
        public int Opened;
        /// <summary>
        /// Keeps the order of show and hide calls, so a test can compare the whole sequence.
        /// </summary>
        public readonly List<bool> Indicator = new();

        public string GetDevicesInfo() => AppFace.DevicesInfo;

        public void ShowIndicator(bool display) => Indicator.Add(display);

        public PendingResult<RetryResult> OpenInterrupt(RetryContext context)
        {
            Asked = context;
            // The second opening always gets the fallback, so a request that keeps failing comes
            // to an end instead of being retried forever.
            Opened++;
            // Retry once, then give up with the fallback.
            return PendingResult<RetryResult>.Resolved(Opened == 1 ? m_answer : new RetryResult { bFallback = true });
        }
    }
}
