using Ringspire.Engine.Routines;

namespace Ringspire.Engine.Http;

/// <summary>
/// A send in progress. A routine may yield it to wait for the completion; <see cref="Completed"/>
/// runs once, on the main thread, when the request is done (at once when attached afterwards).
/// </summary>
public sealed class HttpSendOperation : IWait
{
    private Action<HttpSendOperation>? m_completed;

    internal HttpSendOperation(HttpRequest request) => Request = request;

    public HttpRequest Request { get; }

    public bool IsDone => Request.IsDone;

    public bool KeepWaiting => !Request.IsDone;

    public event Action<HttpSendOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else m_completed += value;
        }
        remove => m_completed -= value;
    }

    internal void Complete()
    {
        var handlers = m_completed;
        m_completed = null;
        handlers?.Invoke(this);
    }
}
