using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

namespace Ringspire.Engine.UI;

/// <summary>
/// The user interface of one runtime: the enabled canvases, their flattened trees, and the update
/// that brings layout, meshes and draw batches up to date. <see cref="Update"/> runs before pointer
/// events are handled and before drawing; each step only does work for what changed:
/// <list type="number">
/// <item>structure (objects or UI components added, removed, moved): trees re-collected;</item>
/// <item>rectangles from anchors (cheap, compared with last time; a size change dirties meshes);</item>
/// <item>layout groups and fitters, only when something layout-relevant changed;</item>
/// <item>world matrices, canvas-group alpha and mask clips, compared with last time;</item>
/// <item>dirty meshes rebuilt, then dirty canvases re-batched.</item>
/// </list>
/// </summary>
public sealed class UISystem : IFrameSystem
{
    private static readonly Comparison<DrawGroup> s_groupOrder = CompareGroups;

    private readonly Runtime m_runtime;
    private readonly List<Canvas> m_canvases = new();
    private readonly List<CanvasTree> m_trees = new();
    private readonly List<CanvasTree> m_treePool = new();
    private readonly Stack<UINode> m_nodePool = new();
    private readonly Dictionary<Canvas, DrawGroup> m_groupsByCanvas = new();
    private readonly List<DrawGroup> m_orderedGroups = new();
    private readonly List<Canvas> m_staleGroupKeys = new();
    private readonly List<Graphic> m_rebuildQueue = new();
    private readonly List<Graphic> m_rebuildSnapshot = new();
    private readonly List<Graphic> m_fades = new();
    private readonly List<IMeshModifier> m_modifiers = new();
    private readonly VertexHelper m_vertexHelper = new();
    private readonly UIDrawList m_drawList = new();
    private readonly LayoutPass m_layout = new();
    private bool m_structureDirty = true;
    private bool m_layoutDirty = true;
    private bool m_orderDirty = true;
    private bool m_updating;
    private long m_fadeFrame = -1;
    private int m_flipHeight = -1;
    private int m_flipWidth = -1;
    private int m_flipStamp;
    private bool m_rightToLeft;
    private EventSystem? m_eventSystem;

    private UISystem(Runtime runtime)
    {
        m_runtime = runtime;
        // The subscription is made once per runtime, because the private constructor is reached
        // only through For, which looks for an existing system first.
        runtime.HierarchyChanged += OnHierarchyChanged;
        Focus = new FocusNavigator(this);
    }

    /// <summary>Keyboard focus over the buttons of the top screen (run by the event system).</summary>
    public FocusNavigator Focus { get; }

    /// <summary>The UI system of the current runtime, or null when no runtime exists.</summary>
    public static UISystem? Current => Runtime.CurrentOrNull is { } r ? For(r) : null;

    /// <summary>The UI system of the runtime a component lives in, or null when there is no runtime.</summary>
    public static UISystem? Of(Component component) => component.RuntimeOrNull is { } r ? For(r) : null;

    /// <summary>The runtime's UI system; the first request makes it and adds it to the frame's UI layout slot.</summary>
    public static UISystem For(Runtime runtime)
    {
        if (runtime.Systems.Get<UISystem>() is { } existing) return existing;
        var system = new UISystem(runtime);
        // Layout goes on while play is stopped, so what is drawn over a paused game (a menu) is laid out.
        runtime.Systems.Add(FrameSlot.UILayout, "UI layout", system, runsWhilePaused: true);
        return system;
    }

    void IFrameSystem.RunFrame(Runtime runtime) => Update();

    public Runtime Runtime => m_runtime;

    public UIStats Stats { get; } = new();

    /// <summary>Text copied and pasted by input fields; the window backend installs the system clipboard.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The event system handling pointer input for this runtime.</summary>
    public EventSystem? EventSystem => m_eventSystem.Alive() ? m_eventSystem : null;

    /// <summary>
    /// Lays every screen out mirrored, for languages read from the right: what the trees place on
    /// the left is drawn and hit on the right, horizontal rows run from the right, and horizontal
    /// fills grow from the right; texts and pictures themselves are not mirrored (an image may ask
    /// to be, see <see cref="Graphic.MirrorsInRightToLeft"/>). Transforms keep their left-to-right
    /// values, so code placing elements needs no change.
    /// </summary>
    public bool RightToLeft
    {
        get => m_rightToLeft;
        set
        {
            if (m_rightToLeft == value) return;
            m_rightToLeft = value;
            m_flipStamp++;
            foreach (var group in m_orderedGroups) group.MarkDirty();
        }
    }

    /// <summary>
    /// Where texts in Thai may break their lines: the system's ICU dictionary breaker, looked for on
    /// first use; null where there is none (texts then break between letter clusters). Tests may set another.
    /// </summary>
    public ILineBreaker? LineBreaker
    {
        get
        {
            if (!m_lineBreakerLooked)
            {
                m_lineBreakerLooked = true;
                m_lineBreaker = IcuLineBreaker.TryLoad();
            }
            return m_lineBreaker;
        }
        set
        {
            m_lineBreakerLooked = true;
            m_lineBreaker = value;
        }
    }

    private ILineBreaker? m_lineBreaker;
    private bool m_lineBreakerLooked;

    /// <summary>
    /// Set for runs that never draw (headless): <see cref="Update"/> keeps rectangles, layout,
    /// matrices and the order of canvases (what hit tests read) but builds no meshes or draw
    /// batches, except for graphics whose mesh decides how they behave
    /// (<see cref="Graphic.MeshDecidesBehaviour"/>). The draw list is then not kept up to date.
    /// </summary>
    public bool DrawsNothing { get; set; }

    /// <summary>Every enabled canvas, root or nested.</summary>
    public IReadOnlyList<Canvas> Canvases => m_canvases;

    /// <summary>Brings everything up to date and returns what to draw.</summary>
    public UIDrawList GetDrawList()
    {
        Update();
        return m_drawList;
    }

    /// <summary>Brings layout, meshes and batches up to date (cheap when nothing changed).</summary>
    public void Update()
    {
        if (m_updating) return;
        m_updating = true;
        try
        {
            TickFades();
            if (m_structureDirty) RebuildStructure();
            var width = Math.Max(1, m_runtime.Screen.Width);
            var height = Math.Max(1, m_runtime.Screen.Height);
            foreach (var tree in m_trees) PlaceRoot(tree, width, height);
            foreach (var tree in m_trees) RectPass(tree, detectLayout: true);
            if (m_layoutDirty)
            {
                m_layoutDirty = false;
                var ran = false;
                foreach (var tree in m_trees)
                {
                    if (!tree.HasLayout) continue;
                    m_layout.Run(tree);
                    ran = true;
                }
                if (ran)
                {
                    Stats.LayoutPasses++;
                    foreach (var tree in m_trees) RectPass(tree, detectLayout: false);
                }
            }
            // Canvas space is y up, the window y down; right to left also turns x round the window's middle.
            var leftToRight = Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(0f, height, 0f);
            var mirrored = Matrix4x4.CreateScale(-1f, -1f, 1f) * Matrix4x4.CreateTranslation(width, height, 0f);
            if (height != m_flipHeight || width != m_flipWidth)
            {
                m_flipHeight = height;
                m_flipWidth = width;
                m_flipStamp++;
            }
            foreach (var tree in m_trees) MatrixPass(tree, Mirrors(tree.Root) ? mirrored : leftToRight, m_flipStamp);
            RebuildMeshes();
            BuildBatches(width, height);
        }
        finally
        {
            m_updating = false;
        }
    }

    /// <summary>The top-most graphic the pointer hits at a window point (pixels, y down), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        // Walks groups and graphics backwards, the reverse of drawing order, so the first graphic
        // that passes the tests is the one on top. The clip is compared in window pixels, while
        // the rectangle is compared in the object's own space, which keeps rotated and scaled
        // elements exact. An object whose matrix cannot be inverted, such as one scaled to zero,
        // is not hit.
        for (var gi = m_orderedGroups.Count - 1; gi >= 0; gi--)
        {
            var graphics = m_orderedGroups[gi].Graphics;
            for (var k = graphics.Count - 1; k >= 0; k--)
            {
                var g = graphics[k];
                var node = g.m_node;
                if (node is null || !g.RaycastTarget || !node.BlocksRaycasts || !g.IsActiveAndEnabled) continue;
                if (node.HasClip && !node.Clip.Contains(screenPoint)) continue;
                if (!node.TryScreenToLocal(screenPoint, out var local)) continue;
                if (!node.LocalRect.Contains(local)) continue;
                if (!g.IsRaycastLocationValid(local)) continue;
                return g;
            }
        }
        return null;
    }

    /// <summary>Maps a window point (pixels, y down) into an element's own space, as of the last update.</summary>
    public bool ScreenToLocal(RectTransform rect, Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        return rect.m_node is { } node && node.TryScreenToLocal(screenPoint, out local);
    }

    /// <summary>Maps a point of an element's own space to window pixels (y down), as of the last update.</summary>
    public bool LocalToScreen(RectTransform rect, Vector2 local, out Vector2 screen)
    {
        screen = default;
        if (rect.m_node is not { } node) return false;
        // World already contains the flip to y down, so dropping z is all that remains to get
        // window pixels.
        var p = Vector3.Transform(new Vector3(local, 0f), node.World);
        screen = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether the canvas groups above allow interaction with this object (as of the last update).</summary>
    public static bool GroupsAllowInteraction(Transform transform)
    {
        // A collected element answers from its cached flag. Otherwise the walk up the parents
        // applies the same rule as MatrixPass: one active group that forbids interaction is enough
        // for false, and a group that ignores its parents still counts itself before the walk
        // stops. With no groups the answer is true.
        if (transform is RectTransform { m_node: { } node }) return node.Interactable;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is null || !group.IsActiveAndEnabled) continue;
            if (!group.Interactable) return false;
            if (group.IgnoreParentGroups) break;
        }
        return true;
    }

    // ---- notifications from components ---------------------------------------------------------

    internal void MarkStructureDirty() => m_structureDirty = true;

    internal void MarkLayoutDirty() => m_layoutDirty = true;

    internal void RegisterCanvas(Canvas canvas)
    {
        // A canvas listed twice would be collected as two trees, so a repeated registration only
        // marks the structure dirty.
        if (!m_canvases.Contains(canvas)) m_canvases.Add(canvas);
        m_structureDirty = true;
    }

    internal void UnregisterCanvas(Canvas canvas)
    {
        m_canvases.Remove(canvas);
        // RebuildStructure assigns this flag just for enabled canvases, so it has to be taken back
        // here when one leaves.
        if (canvas.Transform is RectTransform rt) rt.IsCanvasRoot = false;
        m_structureDirty = true;
    }

    internal void OnGraphicEnabled(Graphic g)
    {
        // A graphic that already has a node only needs its group batched again; one without a node
        // is not in a tree yet, so the trees must be collected anew.
        if (g.m_node?.Group is { } group) group.MarkDirty();
        else m_structureDirty = true;
    }

    internal void QueueRebuild(Graphic g)
    {
        // Does not look for duplicates itself: callers test m_queued first, as AddNode does.
        // RebuildMeshes clears the flag when it takes the graphic out.
        g.m_queued = true;
        m_rebuildQueue.Add(g);
    }

    internal void AddFade(Graphic g) => m_fades.Add(g);

    internal void RegisterEventSystem(EventSystem system)
    {
        // The first live event system keeps the role. The property treats a destroyed one as
        // absent, so a successor can take over even if the old one did not unregister.
        if (EventSystem is { } existing && existing != system)
        {
            Log.Warning($"a second event system on \"{system.SceneObject.Name}\" stays idle; \"{existing.SceneObject.Name}\" handles input");
            return;
        }
        m_eventSystem = system;
    }

    internal void UnregisterEventSystem(EventSystem system)
    {
        // An idle second system that goes away must not clear the one in charge.
        if (m_eventSystem == system) m_eventSystem = null;
    }

    /// <summary>Creates an event system, kept across scene loads, when a canvas exists but none does.</summary>
    internal void EnsureEventSystem()
    {
        if (EventSystem is not null) return;
        var obj = new SceneObject("EventSystem");
        m_runtime.KeepAcrossLoads(obj);
        obj.AddComponent<EventSystem>();
    }

    private void OnHierarchyChanged(SceneObject obj)
    {
        // The parent is tested as well because an object with a plain Transform directly under a
        // UI element also gets a node.
        if (obj.Transform is RectTransform || obj.Transform.Parent is RectTransform) m_structureDirty = true;
    }

    // ---- update steps ------------------------------------------------------------------------

    private void TickFades()
    {
        var frame = m_runtime.Clock.FrameCount;
        // Update can run several times in a frame, for instance from the frame slot and again from
        // GetDrawList, but fades must advance by the frame's time once. The frame is not recorded
        // while the list is empty, so a fade added later in that frame can still take its first
        // step in it.
        if (frame == m_fadeFrame || m_fades.Count == 0) return;
        m_fadeFrame = frame;
        var dt = m_runtime.Clock.DeltaTime;
        var udt = m_runtime.Clock.UnscaledDeltaTime;
        for (var i = m_fades.Count - 1; i >= 0; i--)
        {
            var g = m_fades[i];
            if (g.IsAlive && g.StepFade(dt, udt)) continue;
            g.m_fading = false;
            // A finished fade is replaced by the last entry, which avoids shifting the list. Going
            // backwards makes this sound: with A, B, C and A finishing at index 0, C moves to the
            // front but has already been stepped.
            m_fades[i] = m_fades[^1];
            m_fades.RemoveAt(m_fades.Count - 1);
        }
    }

    private void RebuildStructure()
    {
        // Cleared first, so that a change reported during the rebuild leads to another one on the
        // next update. New nodes carry no rectangles and new groups no order, hence the other two
        // flags.
        m_structureDirty = false;
        m_layoutDirty = true;
        m_orderDirty = true;
        Stats.StructureRebuilds++;

        foreach (var tree in m_trees)
        {
            foreach (var node in tree.Nodes)
            {
                foreach (var g in node.Graphics)
                {
                    // Links back to the node are cut before it is pooled; a graphic or rectangle
                    // still pointing at it would later read the data of whatever object reuses the
                    // node.
                    if (g.m_node == node) g.m_node = null;
                }
                if (node.Rect is { } rt && rt.m_node == node) rt.m_node = null;
                node.Reset();
                m_nodePool.Push(node);
            }
            tree.Clear();
            m_treePool.Add(tree);
        }
        m_trees.Clear();
        foreach (var group in m_groupsByCanvas.Values)
        {
            // Groups are marked unused here, marked used again by GroupFor during collection, and
            // the ones left over are dropped below.
            group.InUse = false;
            group.Graphics.Clear();
            group.OrderPath.Clear();
        }

        for (var i = m_canvases.Count - 1; i >= 0; i--)
        {
            if (!m_canvases[i].IsAlive) m_canvases.RemoveAt(i);
        }
        foreach (var canvas in m_canvases)
        {
            if (!canvas.IsActiveAndEnabled || canvas.Transform is not RectTransform rt) continue;
            // Only a canvas with no canvas above it starts a tree. A nested one is reached by
            // AddNode as part of its root's tree, and gets its own group there if it overrides
            // sorting.
            var isRoot = Canvas.FindFor(rt.Parent) is null;
            rt.IsCanvasRoot = isRoot;
            if (!isRoot) continue;
            var tree = RentTree(canvas);
            var group = GroupFor(canvas);
            BuildRootPath(canvas, group.OrderPath);
            AddNode(tree, rt, -1, group, canvas);
            m_trees.Add(tree);
        }

        // Unused canvases are gathered first and removed afterwards, so the dictionary is not
        // changed while it is being enumerated.
        m_staleGroupKeys.Clear();
        foreach (var (canvas, group) in m_groupsByCanvas)
        {
            if (!group.InUse) m_staleGroupKeys.Add(canvas);
        }
        foreach (var canvas in m_staleGroupKeys) m_groupsByCanvas.Remove(canvas);
        m_orderedGroups.Clear();
        // Filled in dictionary order, which means nothing for drawing; m_orderDirty, set above,
        // makes BuildBatches sort the list in the same update.
        foreach (var group in m_groupsByCanvas.Values) m_orderedGroups.Add(group);
    }

    /// <summary>
    /// Appends the object and then its descendants, depth first, so a parent's index is lower than
    /// those of its children and a subtree is one unbroken range. For a root with children A and C,
    /// where A has a child B, the indices are root 0, A 1, B 2, C 3, and A's SubtreeEnd is 3.
    /// Inactive objects are collected too; the passes skip them.
    /// </summary>
    private void AddNode(CanvasTree tree, Transform t, int parent, DrawGroup group, Canvas drawCanvas)
    {
        var node = m_nodePool.Count > 0 ? m_nodePool.Pop() : new UINode();
        // Needed for newly made nodes as well: their field defaults differ from the reset state,
        // for example Parent is 0 instead of -1.
        node.Reset();
        var index = tree.Nodes.Count;
        tree.Nodes.Add(node);
        node.Object = t.SceneObject;
        node.Transform = t;
        node.Rect = t as RectTransform;
        node.Parent = parent;
        node.IsTreeRoot = parent < 0;
        node.Active = t.SceneObject.ActiveInHierarchy;
        if (node.Rect is not null) node.Rect.m_node = node;

        // Indexed loops: enumerating the read-only list would allocate.
        var components = t.SceneObject.Components;
        // The root is left out because RebuildStructure has already given it a group.
        if (parent >= 0)
        {
            for (var ci = 0; ci < components.Count; ci++)
            {
                var c = components[ci];
                if (c is Canvas { IsAlive: true, Enabled: true, OverrideSorting: true } nested && t.SceneObject.ActiveInHierarchy)
                {
                    // The nested group's path is the parent group's path plus this node's index.
                    // Under a root path 0, 2, a canvas at node 5 gets 0, 2, 5. With equal sorting
                    // orders it therefore draws after its parent group and before a similar canvas
                    // at node 8.
                    var parentPath = group.OrderPath;
                    group = GroupFor(nested);
                    group.OrderPath.AddRange(parentPath);
                    group.OrderPath.Add(index);
                    drawCanvas = nested;
                    break;
                }
            }
        }
        node.Group = group;
        node.DrawCanvas = drawCanvas;

        for (var ci = 0; ci < components.Count; ci++)
        {
            var c = components[ci];
            if (!c.IsAlive) continue;
            switch (c)
            {
                case Graphic g:
                    node.Graphics.Add(g);
                    group.Graphics.Add(g);
                    g.m_node = node;
                    // RebuildMeshes drops graphics that have no node or are inactive while their
                    // vertices stay dirty, so they have to be queued again once they are
                    // collected.
                    if (g.m_verticesDirty && !g.m_queued) QueueRebuild(g);
                    break;
                case CanvasGroup cg:
                    // The first group on an object counts and later ones are ignored; the same
                    // goes for masks.
                    node.CanvasGroup ??= cg;
                    break;
                case RectMask mask:
                    node.Mask ??= mask;
                    break;
            }
            if (c is ILayoutElement) tree.LayoutElements.Add(c);
        }
        // An object sizes itself (fitters) before it arranges its children (groups).
        for (var ci = 0; ci < components.Count; ci++)
        {
            var c = components[ci];
            if (c is ILayoutSelfController && c.IsAlive) tree.LayoutControllers.Add(c);
        }
        for (var ci = 0; ci < components.Count; ci++)
        {
            var c = components[ci];
            // Self controllers were listed by the loop before; without this test, one that also
            // arranges children would be listed twice.
            if (c is not ILayoutController || c is ILayoutSelfController || !c.IsAlive) continue;
            tree.LayoutControllers.Add(c);
        }

        var children = t.Children;
        // Passes on the group chosen above, so descendants of a nested sorting canvas draw into
        // that canvas's group rather than the root's.
        for (var i = 0; i < children.Count; i++) AddNode(tree, children[i], index, group, drawCanvas);
        // One past the last descendant: the index where a pass continues when it skips this
        // subtree.
        node.SubtreeEnd = tree.Nodes.Count;
    }

    /// <summary>
    /// Places a single root at once from the current screen size, for a caller that cannot wait for
    /// the next Update.
    /// </summary>
    internal void PlaceRootCanvas(Canvas canvas, RectTransform rt) =>
        PlaceRoot(canvas, rt, Math.Max(1, m_runtime.Screen.Width), Math.Max(1, m_runtime.Screen.Height));

    private static void PlaceRoot(CanvasTree tree, int width, int height) =>
        PlaceRoot(tree.Root, (RectTransform)tree.Root.Transform, width, height);

    private static void PlaceRoot(Canvas canvas, RectTransform rt, int width, int height)
    {
        var scale = canvas.ComputeScale(width, height);
        canvas.SetComputedScale(scale);
        rt.IsCanvasRoot = true;
        // Size in canvas units times scale gives the window size. In a 1920 by 1080 window at
        // scale 2 the canvas is 960 by 540 units, scaled by 2 and centred at 960, 540.
        rt.PlaceAsCanvasRoot(new Vector2(width / scale, height / scale), scale, new Vector2(width * 0.5f, height * 0.5f));
    }

    /// <summary>
    /// Recomputes rectangles from the parents down. A node is skipped when its own placement
    /// version and its parent's stamp equal the ones it last saw. Its own stamp moves only when its
    /// rectangle really differs, so a recomputation with the same result stops there and does not
    /// spread to the children.
    /// </summary>
    private void RectPass(CanvasTree tree, bool detectLayout)
    {
        var nodes = tree.Nodes;
        var hasLayout = tree.HasLayout;
        var i = 0;
        while (i < nodes.Count)
        {
            var n = nodes[i];
            // Read live from the object and stored on the node. MatrixPass relies on the stored
            // value, so this pass has to run first.
            var active = n.Object.ActiveInHierarchy;
            if (active != n.Active)
            {
                n.Active = active;
                n.Group?.MarkDirty();
                if (hasLayout) m_layoutDirty = true;
            }
            if (!active)
            {
                // Nothing below an inactive object can be active, so the whole range is jumped
                // over.
                i = n.SubtreeEnd;
                continue;
            }
            var parent = n.Parent >= 0 ? nodes[n.Parent] : null;
            var parentStamp = parent?.RectStamp ?? 0;
            if (n.Rect is { } rt)
            {
                // Unchanged placement inside an unchanged parent rectangle gives the same rectangle.
                if (n.RectKnown && rt.m_placementVersion == n.RectSeenPlacement && parentStamp == n.RectSeenParent)
                {
                    i++;
                    continue;
                }
                var parentRect = parent?.LocalRect ?? default;
                if (rt.UpdateFromParent(parentRect))
                {
                    foreach (var g in n.Graphics) g.SetVerticesDirty();
                    if (detectLayout && hasLayout) m_layoutDirty = true;
                }
                var rect = rt.LastRect;
                if (!n.RectKnown || rect != n.LocalRect) n.RectStamp++;
                n.LocalRect = rect;
                n.RectSeenPlacement = rt.m_placementVersion;
            }
            else
            {
                if (n.RectKnown && parentStamp == n.RectSeenParent)
                {
                    i++;
                    continue;
                }
                // An object without a RectTransform hands its parent's rectangle through, so UI
                // elements beneath it still have one to anchor to.
                var rect = parent?.LocalRect ?? default;
                if (!n.RectKnown || rect != n.LocalRect) n.RectStamp++;
                n.LocalRect = rect;
            }
            n.RectSeenParent = parentStamp;
            n.RectKnown = true;
            i++;
        }
    }

    /// <summary>
    /// Works out the world matrix, inherited alpha and flags, and clips from the parents down.
    /// Matrices are guarded by stamps as in RectPass; alpha, flags and clips are worked out again
    /// on each visit, because group and mask settings have no stamp to compare.
    /// </summary>
    private static void MatrixPass(CanvasTree tree, Matrix4x4 flip, int flipStamp)
    {
        var nodes = tree.Nodes;
        var i = 0;
        while (i < nodes.Count)
        {
            var n = nodes[i];
            if (!n.Active)
            {
                i = n.SubtreeEnd;
                continue;
            }
            var t = n.Transform;
            UINode? parent = n.Parent >= 0 ? nodes[n.Parent] : null;
            var changed = false;
            // The root's parent stamp is the flip's, which moves with the window height.
            var parentStamp = parent?.WorldStamp ?? flipStamp;
            if (!n.WorldKnown || t.m_placementVersion != n.WorldSeenPlacement || parentStamp != n.WorldSeenParent)
            {
                var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
                // A root is joined to the flip alone, so transforms above the canvas in the scene
                // have no influence on it.
                var world = parent is null ? local * flip : local * parent.World;
                if (!n.WorldKnown || world != n.World)
                {
                    n.World = world;
                    n.HasInverse = Matrix4x4.Invert(world, out n.Inverse);
                    n.WorldStamp++;
                    changed = true;
                }
                n.WorldSeenPlacement = t.m_placementVersion;
                n.WorldSeenParent = parentStamp;
                n.WorldKnown = true;
            }

            var alpha = parent?.Alpha ?? 1f;
            var interactable = parent?.Interactable ?? true;
            var blocks = parent?.BlocksRaycasts ?? true;
            if (n.CanvasGroup is { } cg && cg.IsActiveAndEnabled)
            {
                // Alpha multiplies down the tree: a group at 0.5 inside another at 0.5 gives 0.25.
                // With IgnoreParentGroups the inherited values are replaced and the result is 0.5.
                if (cg.IgnoreParentGroups)
                {
                    alpha = cg.Alpha;
                    interactable = cg.Interactable;
                    blocks = cg.BlocksRaycasts;
                }
                else
                {
                    alpha *= cg.Alpha;
                    interactable &= cg.Interactable;
                    blocks &= cg.BlocksRaycasts;
                }
            }
            if (alpha != n.Alpha)
            {
                n.Alpha = alpha;
                changed = true;
            }
            // Assigned without setting changed, since these flags affect input and not what is
            // drawn.
            n.Interactable = interactable;
            n.BlocksRaycasts = blocks;

            var hasClip = parent?.ChildHasClip ?? false;
            var clip = parent?.ChildClip ?? default;
            if (hasClip != n.HasClip || clip != n.Clip)
            {
                n.HasClip = hasClip;
                n.Clip = clip;
                changed = true;
            }
            if (n.Mask is { } mask && mask.IsActiveAndEnabled)
            {
                var bounds = n.ScreenBounds(n.LocalRect);
                // The mask narrows what its children inherit, while its own object's graphics keep
                // the clip from above. An inherited clip of 0, 0, 100, 100 and bounds of 50, 50,
                // 100, 100 (position, then size) leave 50, 50, 50, 50. The bounds are an
                // axis-aligned box, so a rotated mask clips to the box around it. Children notice
                // the change by comparing it with their own clip.
                n.ChildClip = hasClip ? clip.Intersect(bounds) : bounds;
                n.ChildHasClip = true;
            }
            else
            {
                n.ChildClip = clip;
                n.ChildHasClip = hasClip;
            }
            if (changed && n.Graphics.Count > 0) n.Group?.MarkDirty();
            i++;
        }
    }

    private void RebuildMeshes()
    {
        if (m_rebuildQueue.Count == 0) return;
        // Rebuilding may dirty more graphics (a text resizing its caret, say): those wait for the next update.
        m_rebuildSnapshot.AddRange(m_rebuildQueue);
        m_rebuildQueue.Clear();
        foreach (var g in m_rebuildSnapshot)
        {
            g.m_queued = false;
            if (!g.IsAlive || g.m_node is null || !g.m_verticesDirty) continue;
            // Left dirty: nothing will draw it.
            if (DrawsNothing && !g.MeshDecidesBehaviour) continue;
            if (!g.IsActiveAndEnabled)
            {
                // Rebuilt when it shows again: enabling dirties it.
                continue;
            }
            try
            {
                g.RebuildMesh(m_vertexHelper, m_modifiers);
            }
            catch (Exception e)
            {
                g.m_meshVertexCount = 0;
                g.m_meshIndexCount = 0;
                Log.Error($"{g.GetType().Name} on \"{g.SceneObject.Name}\" failed to build its mesh: {e}");
            }
            m_vertexHelper.ReleaseLarge();
            Stats.MeshRebuilds++;
            g.m_node.Group?.MarkDirty();
        }
        m_rebuildSnapshot.Clear();
    }

    private void BuildBatches(int width, int height)
    {
        foreach (var group in m_orderedGroups)
        {
            if (group.Canvas.SortingOrder != group.Output.SortingOrder) m_orderDirty = true;
            if (!group.Dirty || DrawsNothing) continue;
            group.Build(Mirrors(group.Canvas.RootCanvas));
            Stats.BatchRebuilds++;
        }
        if (m_orderDirty)
        {
            m_orderDirty = false;
            foreach (var group in m_orderedGroups) group.Output.SortingOrder = group.Canvas.SortingOrder;
            m_orderedGroups.Sort(s_groupOrder);
            m_drawList.m_groups.Clear();
            foreach (var group in m_orderedGroups) m_drawList.m_groups.Add(group.Output);
        }
        m_drawList.ScreenWidth = width;
        m_drawList.ScreenHeight = height;
    }

    // ---- helpers ----------------------------------------------------------------------------

    private bool Mirrors(Canvas root) => m_rightToLeft && !root.KeepsLeftToRight;

    private CanvasTree RentTree(Canvas root)
    {
        if (m_treePool.Count == 0) return new CanvasTree(root);
        var tree = m_treePool[^1];
        m_treePool.RemoveAt(m_treePool.Count - 1);
        // The rest of the tree was emptied by RebuildStructure before it went into the pool, so
        // only the root has to be set.
        tree.Root = root;
        return tree;
    }

    /// <summary>
    /// Finds or makes the canvas's group and empties it for collection. Calling it again for the
    /// same canvas within one rebuild would throw away the graphics gathered so far. A kept group
    /// retains its Output object across rebuilds.
    /// </summary>
    private DrawGroup GroupFor(Canvas canvas)
    {
        if (!m_groupsByCanvas.TryGetValue(canvas, out var group))
        {
            group = new DrawGroup(canvas);
            m_groupsByCanvas[canvas] = group;
        }
        group.InUse = true;
        group.Dirty = true;
        group.Graphics.Clear();
        group.OrderPath.Clear();
        return group;
    }

    /// <summary>Scene (persistent ones last), then sibling indices from the scene root down.</summary>
    private void BuildRootPath(Canvas canvas, List<int> path)
    {
        var start = path.Count;
        // Indices are gathered from the canvas upwards and then reversed, so the comparison starts
        // at the scene root. A canvas with sibling index 2 under a root object with index 4 gives
        // 4, 2, and after the scene entry 0, 4, 2.
        for (var t = canvas.Transform; t is not null; t = t.Parent) path.Add(t.GetSiblingIndex());
        path.Reverse(start, path.Count - start);
        var scene = canvas.SceneObject.Scene;
        path.Insert(start, scene == m_runtime.Scenes.Persistent ? 1 : 0);
    }

    /// <summary>
    /// Sorting order decides first, then the first differing path entry. If one path is the
    /// beginning of the other, the shorter goes first, which draws a parent canvas behind the
    /// canvases nested in it.
    /// </summary>
    private static int CompareGroups(DrawGroup a, DrawGroup b)
    {
        var order = a.Output.SortingOrder.CompareTo(b.Output.SortingOrder);
        if (order != 0) return order;
        var pa = a.OrderPath;
        var pb = b.OrderPath;
        var n = Math.Min(pa.Count, pb.Count);
        for (var i = 0; i < n; i++)
        {
            var c = pa[i].CompareTo(pb[i]);
            if (c != 0) return c;
        }
        return pa.Count.CompareTo(pb.Count);
    }
}
