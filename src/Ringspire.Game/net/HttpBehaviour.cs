using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;

namespace Common.Net;

/// <summary>The persistent runner "HttpClientLayer": every routine of the network layer runs on it.</summary>
public sealed class HttpBehaviour : Component
{
    public const string ObjectName = "HttpClientLayer";

    /// <summary>The runner of this run, made on first use.</summary>
    public static HttpBehaviour m_behaviour => Singleton<Holder>.Instance.Get();

    private sealed class Holder
    {
        private HttpBehaviour? m_runner;

        public HttpBehaviour Get()
        {
            if (m_runner.Alive()) return m_runner!;
            var obj = new SceneObject(ObjectName);
            // Kept across scene loads from the start, so no load can take requests in flight with it.
            Runtime.Current.KeepAcrossLoads(obj);
            m_runner = obj.AddComponent<HttpBehaviour>();
            return m_runner;
        }
    }
}
