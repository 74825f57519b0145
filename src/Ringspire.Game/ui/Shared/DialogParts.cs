using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Tweens;

namespace Ringspire.Game.UI.Shared;

/// <summary>
/// The working parts of a dialog of either copy: its loaded tree is [mask, frame, blank]; the frame
/// animates in and out, the blank swallows input while the dialog closes. Each copy's
/// <c>Dialog</c> decides when to animate and how long to wait.
/// </summary>
public sealed class DialogParts
{
    private SequenceHandle m_tween;

    /// <summary>The dialog's panel (root child 1), found on first show.</summary>
    public SceneObject? Frame { get; private set; }

    /// <summary>The input-blocking overlay (the root's last child), found on first show.</summary>
    public SceneObject? Blank { get; private set; }

    /// <summary>The blank is up: the dialog is closing and the back key does not count.</summary>
    public bool IsClosing => Blank.Alive() && Blank!.Transform.LocalScale != Vector3.Zero;

    /// <summary>Whether there is a frame to animate.</summary>
    public bool HasFrame => Frame.Alive();

    /// <summary>On every show: finds the parts of the current tree, stops a close still animating (it would hide the dialog just shown again) and lets input through.</summary>
    public void Ready(Transform root, string owner)
    {
        Locate(root, owner);
        m_tween.Kill();
        if (Blank.Alive()) Blank!.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Pops the frame in from almost nothing after <paramref name="delay"/> seconds.</summary>
    public void PlayOpen(float delay, Action afterOpen)
    {
        if (!HasFrame) return;
        Frame!.Transform.LocalScale = new Vector3(DialogTweens.ClosedScale);
        m_tween = DialogTweens.Open(Frame.Transform, delay, afterOpen);
    }

    /// <summary>Raises the blank, then pops the frame out and calls <paramref name="afterClose"/>; at once when not animating or without a frame.</summary>
    public void Close(bool animate, Action afterClose)
    {
        if (Blank.Alive()) Blank!.Transform.LocalScale = Vector3.One;
        m_tween.Kill();
        if (!animate || !HasFrame)
        {
            afterClose();
            return;
        }
        m_tween = DialogTweens.Close(Frame!.Transform, afterClose);
    }

    /// <summary>Stops a running open or close animation where it is.</summary>
    public void Stop() => m_tween.Kill();

    /// <summary>Frame and blank of the current tree (found again after the tree was reloaded).</summary>
    private void Locate(Transform root, string owner)
    {
        if (Frame.Alive() && Frame!.Transform.Parent == root) return;
        if (root.ChildCount != 3) Log.ContentError($"{owner}: a dialog tree needs exactly one frame between mask and blank, found {root.ChildCount} children");
        Frame = root.ChildCount > 1 ? root.GetChild(1).SceneObject : null;
        Blank = root.ChildCount > 2 ? root.GetChild(root.ChildCount - 1).SceneObject : null;
    }
}
