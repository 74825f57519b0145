using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;

namespace Ringspire.Game.UI.Shared;

/// <summary>
/// Tells the keyboard focus which view is on top: the open views of both UI managers in the order
/// they were shown, the last one still open being the top (toasts never are: they take no input).
/// Installed into the runtime's <see cref="FocusNavigator"/> on first use.
/// </summary>
internal sealed class ViewFocus
{
    private const string ToastLayer = nameof(EViewType.Toast);

    private readonly List<Transform> m_open = new();
    private readonly Func<Transform?> m_top;
    private Runtime? m_installed;

    public ViewFocus() => m_top = Top;

    public static ViewFocus Instance => Singleton<ViewFocus>.Instance;

    public void Shown(Transform? root, string layer)
    {
        Install();
        if (root is null || layer == ToastLayer) return;
        m_open.Remove(root);
        m_open.Add(root);
    }

    public void Closed(Transform? root)
    {
        if (root is not null) m_open.Remove(root);
    }

    /// <summary>The root of the view shown last that is still open, or null.</summary>
    public Transform? Top()
    {
        for (var k = m_open.Count - 1; k >= 0; k--)
        {
            var root = m_open[k];
            if (!root.SceneObject.IsAlive)
            {
                m_open.RemoveAt(k);
                continue;
            }
            if (root.SceneObject.ActiveInHierarchy) return root;
        }
        return null;
    }

    private void Install()
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime is null || ReferenceEquals(runtime, m_installed)) return;
        m_installed = runtime;
        UISystem.For(runtime).Focus.RootProvider = m_top;
    }
}
