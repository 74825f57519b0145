using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic builds its mesh in its own space in
/// <see cref="OnPopulateMesh"/>; the UI system calls that only after <see cref="SetVerticesDirty"/>
/// (or a change of the rectangle's size), runs the object's <see cref="IMeshModifier"/>s over the
/// result, and keeps it until the next change. Position, rotation, scale, canvas-group alpha and
/// the transition tint are applied when batching, so they never rebuild the mesh.
/// <para>Subclasses overriding <c>OnEnable</c>, <c>OnDisable</c> or <c>OnDestroy</c> must call the base.</para>
/// </summary>
public abstract class Graphic : Component
{
    [StoredField] private Colour color = Colour.White;
    [StoredField] private bool raycastTarget = true;
    [StoredField] private UIMaterial? material;

    private Colour m_tint = Colour.White;
    private Colour m_fadeFrom;
    private Colour m_fadeTo;
    private float m_fadeDuration;
    private float m_fadeElapsed;
    private bool m_fadeUnscaled;

    internal UINode? m_node;
    internal bool m_verticesDirty = true;
    internal bool m_queued;
    internal bool m_fading;
    internal UIVertex[] m_meshVertices = Array.Empty<UIVertex>();
    internal int[] m_meshIndices = Array.Empty<int>();
    internal int m_meshVertexCount;
    internal int m_meshIndexCount;

    /// <summary>The graphic's own colour, baked into its vertices.</summary>
    public Colour Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether the pointer can hit this graphic (an invisible graphic still can: that is how catchers work).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>The material; null draws with the default one.</summary>
    public UIMaterial? Material
    {
        get => material;
        set
        {
            if (ReferenceEquals(material, value)) return;
            material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The texture the mesh's UVs refer to; null draws untextured (white).</summary>
    public virtual UITexture? MainTexture => null;

    /// <summary>
    /// Whether the graphic is drawn mirrored when the screens are laid out right to left (a fill
    /// that grows along the reading direction, an arrow); other graphics stay as drawn.
    /// </summary>
    public virtual bool MirrorsInRightToLeft => false;

    public RectTransform? RectTransform => SceneObject.Transform as RectTransform;

    /// <summary>The rectangle the mesh fills, in the graphic's own space.</summary>
    public UIRect Rect => RectTransform?.Rect ?? default;

    /// <summary>The canvas this graphic draws in (the nearest enabled one above it).</summary>
    public Canvas? Canvas => m_node?.DrawCanvas ?? Canvas.FindFor(SceneObject.Transform);

    /// <summary>The transition tint: multiplies the colour when drawing, without rebuilding the mesh.</summary>
    public Colour Tint => m_tint;

    /// <summary>The mesh as last built (own space), for tests and effects that inspect it.</summary>
    public ReadOnlySpan<UIVertex> MeshVertices => m_meshVertices.AsSpan(0, m_meshVertexCount);

    public ReadOnlySpan<int> MeshIndices => m_meshIndices.AsSpan(0, m_meshIndexCount);

    public void SetVerticesDirty()
    {
        m_verticesDirty = true;
        if (m_queued || !IsAlive) return;
        UISystem.Of(this)?.QueueRebuild(this);
    }

    public void SetLayoutDirty() => UISystem.Of(this)?.MarkLayoutDirty();

    /// <summary>The material or texture changed: the batch is redone, the mesh kept.</summary>
    public void SetMaterialDirty() => m_node?.Group?.MarkDirty();

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Sets the tint at once, stopping any fade.</summary>
    public void SetTint(Colour tint)
    {
        m_fading = false;
        ApplyTint(tint);
    }

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Colour target, float duration, bool ignoreTimeScale = true, bool useAlpha = true)
    {
        if (!useAlpha) target = target.WithAlpha(m_tint.A);
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            SetTint(target);
            return;
        }
        m_fadeFrom = m_tint;
        m_fadeTo = target;
        m_fadeDuration = duration;
        m_fadeElapsed = 0f;
        m_fadeUnscaled = ignoreTimeScale;
        if (!m_fading)
        {
            m_fading = true;
            UISystem.Of(this)?.AddFade(this);
        }
    }

    /// <summary>Fades only the tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale = true) =>
        CrossFadeColor(m_tint.WithAlpha(alpha), duration, ignoreTimeScale);

    /// <summary>Whether a point inside the rectangle (own space) counts as a hit; shaped graphics narrow it.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>
    /// Whether building this graphic's mesh also works out how it behaves (where the links of a
    /// text are, where its inline pictures go), so the mesh is built even in a run that draws
    /// nothing (<see cref="Ringspire.Engine.UI.UISystem.DrawsNothing"/>).
    /// </summary>
    protected internal virtual bool MeshDecidesBehaviour => false;

    /// <summary>Builds the mesh; the default fills the rectangle with the colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vertexHelper)
    {
        vertexHelper.Clear();
        var r = Rect;
        vertexHelper.AddRectQuad(r.XMin, r.YMin, r.XMax, r.YMax, Vector2.Zero, Vector2.Zero, color);
    }

    protected override void OnEnable()
    {
        UISystem.Of(this)?.OnGraphicEnabled(this);
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        m_node?.Group?.MarkDirty();
        SetLayoutDirty();
    }

    protected override void OnDestroy() => UISystem.Of(this)?.MarkStructureDirty();

    /// <summary>Runs the population and the modifiers into <paramref name="vh"/> and keeps the result.</summary>
    internal void RebuildMesh(VertexHelper vh, List<IMeshModifier> modifiers)
    {
        m_verticesDirty = false;
        vh.Clear();
        OnPopulateMesh(vh);
        modifiers.Clear();
        SceneObject.GetComponents(modifiers);
        foreach (var modifier in modifiers)
        {
            if (modifier is Component { Enabled: false }) continue;
            modifier.ModifyMesh(vh);
        }
        var verts = vh.Vertices;
        var indices = vh.Indices;
        LargeBuffers.Fit(ref m_meshVertices, verts.Length);
        LargeBuffers.Fit(ref m_meshIndices, indices.Length);
        verts.CopyTo(m_meshVertices);
        indices.CopyTo(m_meshIndices);
        m_meshVertexCount = verts.Length;
        m_meshIndexCount = indices.Length;
    }

    /// <summary>Advances a running fade; false once it has finished.</summary>
    internal bool StepFade(float scaledDelta, float unscaledDelta)
    {
        if (!m_fading) return false;
        m_fadeElapsed += m_fadeUnscaled ? unscaledDelta : scaledDelta;
        var t = Math.Clamp(m_fadeElapsed / m_fadeDuration, 0f, 1f);
        ApplyTint(Colour.Lerp(m_fadeFrom, m_fadeTo, t));
        if (t < 1f) return true;
        m_fading = false;
        return false;
    }

    private void ApplyTint(Colour tint)
    {
        if (m_tint == tint) return;
        m_tint = tint;
        m_node?.Group?.MarkDirty();
    }
}
