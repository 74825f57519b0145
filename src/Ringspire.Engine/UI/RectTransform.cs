using System.Numerics;
using Ringspire.Engine.Core;

namespace Ringspire.Engine.UI;

/// <summary>
/// Placement of a user-interface element as a rectangle relative to its parent's rectangle:
/// anchors (fractions of the parent rectangle), a pivot (fraction of its own), the pivot's offset
/// from the anchor point and the size beyond the anchors' span. Units are canvas units, y up.
/// <para>
/// <see cref="Transform.LocalPosition"/> follows the anchored position: the UI system writes it
/// from the rectangle each update, and a move written to it directly (a tween, say) is taken back
/// into <see cref="AnchoredPosition"/>.
/// </para>
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 m_anchorMin = new(0.5f, 0.5f);
    private Vector2 m_anchorMax = new(0.5f, 0.5f);
    private Vector2 m_pivot = new(0.5f, 0.5f);
    private Vector2 m_anchoredPosition;
    private Vector2 m_sizeDelta = new(100f, 100f);

    // The local position last written from the layout; a difference means someone moved it.
    private Vector2 m_writtenLocal;

    internal UINode? m_node;

    public RectTransform(SceneObject owner) : base(owner)
    {
    }

    /// <summary>Creates a live object with a rect transform under <paramref name="parent"/> (null: a scene root).</summary>
    public static RectTransform CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name, isTemplate: false, static o => new RectTransform(o));
        var rect = (RectTransform)obj.Transform;
        if (parent is not null) rect.SetParent(parent, keepWorldPlacement: false);
        else obj.Runtime?.NotifyHierarchyChanged(obj);
        return rect;
    }

    public Vector2 AnchorMin { get => m_anchorMin; set { m_anchorMin = value; m_placementVersion++; } }
    public Vector2 AnchorMax { get => m_anchorMax; set { m_anchorMax = value; m_placementVersion++; } }
    public Vector2 Pivot { get => m_pivot; set { m_pivot = value; m_placementVersion++; } }
    public Vector2 SizeDelta { get => m_sizeDelta; set { m_sizeDelta = value; m_placementVersion++; } }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => m_anchoredPosition + PendingMove;
        set
        {
            AbsorbMove();
            var delta = value - m_anchoredPosition;
            if (delta == Vector2.Zero) return;
            m_anchoredPosition = value;
            m_placementVersion++;
            if (IsCanvasRoot) return;
            m_writtenLocal += delta;
            LocalPosition = new Vector3(m_writtenLocal, LocalPosition.Z);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - m_sizeDelta * m_pivot;
        set
        {
            var offset = value - OffsetMin;
            m_sizeDelta -= offset;
            m_placementVersion++;
            AnchoredPosition += offset * (Vector2.One - m_pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + m_sizeDelta * (Vector2.One - m_pivot);
        set
        {
            var offset = value - OffsetMax;
            m_sizeDelta += offset;
            m_placementVersion++;
            AnchoredPosition += offset * m_pivot;
        }
    }

    /// <summary>The rectangle in this element's own space (the pivot is the origin), from the current values.</summary>
    public UIRect Rect => ComputeRect(ParentRect());

    /// <summary>The rectangle this element would have inside a parent rectangle (layout code that already knows it).</summary>
    internal UIRect RectIn(UIRect parentRect) => ComputeRect(parentRect);

    /// <summary>Where the pivot sits in the parent's space, from the current values.</summary>
    public Vector2 PivotPositionInParent
    {
        get
        {
            if (IsCanvasRoot) return new Vector2(LocalPosition.X, LocalPosition.Y);
            AbsorbMove();
            ComputeRect(ParentRect(), out var pivotPosition);
            return pivotPosition;
        }
    }

    /// <summary>The rectangle as of the last UI update (what was drawn and hit-tested).</summary>
    public UIRect LastRect { get; private set; }

    /// <summary>Set on the transform of a root canvas, whose rectangle is the screen's rather than the parent's.</summary>
    internal bool IsCanvasRoot
    {
        get => m_isCanvasRoot;
        set
        {
            if (m_isCanvasRoot == value) return;
            m_isCanvasRoot = value;
            m_placementVersion++;
        }
    }

    private bool m_isCanvasRoot;

    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect().Size;
        var d = m_sizeDelta;
        d[axis] = size - parentSize[axis] * (m_anchorMax[axis] - m_anchorMin[axis]);
        m_sizeDelta = d;
        m_placementVersion++;
    }

    /// <summary>The four corners in this element's space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>The four corners in world space (for screen-space canvases: window pixels, y up).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        for (var i = 0; i < 4; i++) corners[i] = TransformPoint(corners[i]);
    }

    public override void CopyPlacementFrom(Transform other)
    {
        base.CopyPlacementFrom(other);
        if (other is not RectTransform r) return;
        m_anchorMin = r.m_anchorMin;
        m_anchorMax = r.m_anchorMax;
        m_pivot = r.m_pivot;
        m_anchoredPosition = r.m_anchoredPosition;
        m_sizeDelta = r.m_sizeDelta;
        m_writtenLocal = r.m_writtenLocal;
        m_placementVersion++;
    }

    /// <summary>Positions the element along one axis as a layout controller does: from the parent's top-left corner.</summary>
    internal void SetInsetAndSizeFromParentTopLeft(int axis, float inset, float size)
    {
        var anchor = axis == 0 ? 0f : 1f;
        var min = m_anchorMin;
        var max = m_anchorMax;
        min[axis] = anchor;
        max[axis] = anchor;
        m_anchorMin = min;
        m_anchorMax = max;
        var sd = m_sizeDelta;
        sd[axis] = size;
        m_sizeDelta = sd;
        m_placementVersion++;
        var ap = AnchoredPosition;
        ap[axis] = axis == 0 ? inset + size * m_pivot[axis] : -inset - size * (1f - m_pivot[axis]);
        AnchoredPosition = ap;
    }

    /// <summary>Recomputes the rectangle and writes the local position; returns whether the size changed.</summary>
    internal bool UpdateFromParent(UIRect parentRect)
    {
        AbsorbMove();
        var before = LastRect;
        var rect = ComputeRect(parentRect, out var pivotPosition);
        LastRect = rect;
        if (!IsCanvasRoot && pivotPosition != m_writtenLocal)
        {
            m_writtenLocal = pivotPosition;
            LocalPosition = new Vector3(pivotPosition, LocalPosition.Z);
        }
        return before.Width != rect.Width || before.Height != rect.Height;
    }

    /// <summary>Places a root canvas: its rectangle is the canvas size, its transform maps canvas units to window pixels.</summary>
    internal void PlaceAsCanvasRoot(Vector2 canvasSize, float scale, Vector2 screenCentre)
    {
        if (m_anchorMin != Vector2.Zero || m_anchorMax != Vector2.Zero || m_pivot != new Vector2(0.5f, 0.5f)
            || m_anchoredPosition != Vector2.Zero || m_sizeDelta != canvasSize || m_writtenLocal != screenCentre)
        {
            m_placementVersion++;
        }
        m_anchorMin = Vector2.Zero;
        m_anchorMax = Vector2.Zero;
        m_pivot = new Vector2(0.5f, 0.5f);
        m_anchoredPosition = Vector2.Zero;
        m_sizeDelta = canvasSize;
        var position = new Vector3(screenCentre, 0f);
        var scaleVector = new Vector3(scale, scale, 1f);
        if (LocalPosition != position) LocalPosition = position;
        if (LocalScale != scaleVector) LocalScale = scaleVector;
        m_writtenLocal = screenCentre;
    }

    private Vector2 PendingMove
    {
        get
        {
            if (IsCanvasRoot) return Vector2.Zero;
            var local = new Vector2(LocalPosition.X, LocalPosition.Y);
            return local - m_writtenLocal;
        }
    }

    private void AbsorbMove()
    {
        var move = PendingMove;
        if (move == Vector2.Zero) return;
        m_anchoredPosition += move;
        m_writtenLocal += move;
        m_placementVersion++;
    }

    private UIRect ParentRect() =>
        IsCanvasRoot || Parent is not RectTransform parent ? default : parent.Rect;

    private UIRect ComputeRect(UIRect parentRect) => ComputeRect(parentRect, out _);

    private UIRect ComputeRect(UIRect parentRect, out Vector2 pivotPosition)
    {
        if (IsCanvasRoot) parentRect = default;
        var parentMin = parentRect.Min;
        var parentSize = parentRect.Size;
        var anchorMinPos = parentMin + parentSize * m_anchorMin;
        var anchorMaxPos = parentMin + parentSize * m_anchorMax;
        var size = anchorMaxPos - anchorMinPos + m_sizeDelta;
        var reference = anchorMinPos + (anchorMaxPos - anchorMinPos) * m_pivot;
        pivotPosition = reference + m_anchoredPosition;
        return new UIRect(-m_pivot.X * size.X, -m_pivot.Y * size.Y, size.X, size.Y);
    }
}
