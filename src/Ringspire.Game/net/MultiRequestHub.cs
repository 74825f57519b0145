/*
 * Caps how many requests run at once. Sending puts the hub's own result in front of the request's,
 * then starts the request or queues it; settling frees its slot and passes the outcome on. A
 * routine started by the first send moves waiting requests into free slots at frame ends.
 */
using System.Collections;
using Ringspire.Engine.Promises;
using Ringspire.Engine.Routines;

namespace Common.Net;

/// <summary>
/// The parallel runner: up to <c>max_request</c> requests in flight, the rest waiting in arrival
/// order. A slot freed by a settled request is refilled at the next frame end.
/// </summary>
public sealed class MultiRequestHub
{
    private readonly int max_request;
    private int genId;
    private bool runStart;
    internal readonly LinkedList<IdentityWebRequest> inFlight = new();
    internal readonly Queue<IdentityWebRequest> blocking = new();

    /// <summary>
    /// With a limit of 0 or less nothing would ever start, so such a limit counts as 1.
    /// </summary>
    public MultiRequestHub(int maxRequest) => max_request = Math.Max(1, maxRequest);

    public void HandleSend(BaseHttpClient client, WebRequest request) => SendInternal(client, request);

    public void SendInternal(BaseHttpClient client, WebRequest request)
    {
        var wrapper = new IdentityWebRequest(client, request, genId++);
        var previous = request.promise;
        var ours = new PendingResult<WebResponse>();
        ours.Done(response =>
        {
            Remove(wrapper.id);
            previous.Resolve(response);
        }).Catch(HttpUtils.LogException);
        // Swapped in before the send, so that even a request settled at once frees its slot.
        request.promise = ours;
        CheckToSend(wrapper);
        CheckStart(client);
    }

    private void CheckToSend(IdentityWebRequest wrapper)
    {
        if (inFlight.Count >= max_request)
        {
            blocking.Enqueue(wrapper);
            return;
        }
        // Listed before the send, because Remove must find the id when the outcome comes.
        inFlight.AddLast(wrapper);
        wrapper.client.Request(wrapper.webRequest);
    }

    private void CheckStart(BaseHttpClient client)
    {
        if (runStart) return;
        runStart = true;
        client.Behaviour.StartRoutine(Refill());
    }

    private IEnumerator Refill()
    {
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            var free = max_request - inFlight.Count;
            if (free <= 0 || blocking.Count == 0) continue;
            // With a limit of 4, 2 in flight and 5 waiting, 2 start and 3 stay. Fixed before the
            // loop, since each Dequeue shrinks the queue.
            var take = Math.Min(free, blocking.Count);
            for (var i = 0; i < take; i++) CheckToSend(blocking.Dequeue());
        }
    }

    private void Remove(int id)
    {
        for (var node = inFlight.First; node is not null; node = node.Next)
        {
            if (node.Value.id != id) continue;
            inFlight.Remove(node);
            return;
        }
    }
}
