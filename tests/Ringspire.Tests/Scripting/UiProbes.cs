using Ringspire.Engine.Core;
using Ringspire.Engine.UI;

namespace Ringspire.Tests.Scripting;

/// <summary>Records the clicks of the button on its object (tests read <see cref="Clicks"/>).</summary>
public sealed class ClickCounter : Component
{
    public static readonly List<string> Clicks = new();

    protected override void OnStart() => SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => Clicks.Add(SceneObject.Name));
}
