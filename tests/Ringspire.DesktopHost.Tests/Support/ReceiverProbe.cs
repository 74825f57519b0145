/*
 * Puts a recording component on an object that carries the receiver's name, so callbacks sent to
 * the game land in Calls in order of arrival. The callback methods all go through Record, which
 * takes the frame number from the current runtime's clock.
 */
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;

namespace Ringspire.DesktopHost.Tests.Support;

/// <summary>Stands in for the game's "PlatformToNexa" receiver: records each callback with the frame it arrived in.</summary>
public sealed class ReceiverProbe : Component
{
    public readonly List<(long Frame, string Method, string Argument)> Calls = new();

    public static ReceiverProbe Create(Runtime runtime)
    {
        var obj = new SceneObject(HostAnswers.Receiver);
        // Without this a scene change would remove the probe along with its scene.
        runtime.KeepAcrossLoads(obj);
        return obj.AddComponent<ReceiverProbe>();
    }

    public IEnumerable<string> Responses => Calls.Where(c => c.Method == "Response").Select(c => c.Argument);

    public void Response(string msg) => Record(nameof(Response), msg);
    public void NotifyBaseDataUpdate(string msg) => Record(nameof(NotifyBaseDataUpdate), msg);
    public void NotifyOpenAdsShow(string msg) => Record(nameof(NotifyOpenAdsShow), msg);

    private void Record(string method, string argument) => Calls.Add((Runtime.Current.Clock.FrameCount, method, argument));
}
