using System.Numerics;

namespace Ringspire.Engine.Graphics3D;

public static partial class ProceduralMeshes
{
    /// <summary>A box of <paramref name="size"/> centred on the origin, one sub-mesh, flat-shaded faces.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        for (var axis = 0; axis < 3; axis++)
        {
            var (u, v) = OtherAxes(axis);
            for (var s = -1; s <= 1; s += 2)
            {
                var n = Axis(axis) * s;
                var c = n * h[axis];
                var du = Axis(u) * h[u];
                var dv = Axis(v) * h[v];
                b.FlatQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
            }
        }
        return b.Build("Box");
    }

    /// <summary>
    /// A box whose twelve edges are cut by flat chamfers <paramref name="bevel"/> deep and whose corners
    /// are small triangles: flat faces, so each chamfer catches a clean line of light.
    /// </summary>
    public static Mesh BevelBox(Vector3 size, float bevel)
    {
        if (bevel <= 0f) return Box(size);
        var b = new MeshBuilder();
        var h = size * 0.5f;
        var inset = h - new Vector3(bevel);
        // Faces: the full face shrunk by the bevel on both of its own axes.
        for (var axis = 0; axis < 3; axis++)
        {
            var (u, v) = OtherAxes(axis);
            for (var s = -1; s <= 1; s += 2)
            {
                var n = Axis(axis) * s;
                var c = n * h[axis];
                var du = Axis(u) * inset[u];
                var dv = Axis(v) * inset[v];
                b.FlatQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
            }
        }
        // Edges: a strip between two neighbouring faces, running along the third axis.
        for (var a = 0; a < 3; a++)
        {
            for (var c = a + 1; c < 3; c++)
            {
                var t = 3 - a - c;
                for (var sa = -1; sa <= 1; sa += 2)
                {
                    for (var sc = -1; sc <= 1; sc += 2)
                    {
                        var onA = Axis(a) * (sa * h[a]) + Axis(c) * (sc * inset[c]);
                        var onC = Axis(a) * (sa * inset[a]) + Axis(c) * (sc * h[c]);
                        var along = Axis(t) * inset[t];
                        var n = Vector3.Normalize(Axis(a) * sa + Axis(c) * sc);
                        b.FlatQuad(onA - along, onA + along, onC + along, onC - along, n);
                    }
                }
            }
        }
        // Corners: one triangle where three chamfers meet.
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sy = -1; sy <= 1; sy += 2)
            {
                for (var sz = -1; sz <= 1; sz += 2)
                {
                    var sign = new Vector3(sx, sy, sz);
                    b.FlatTriangle(
                        sign * new Vector3(h.X, inset.Y, inset.Z),
                        sign * new Vector3(inset.X, h.Y, inset.Z),
                        sign * new Vector3(inset.X, inset.Y, h.Z),
                        Vector3.Normalize(sign));
                }
            }
        }
        return b.Build("BevelBox");
    }

    /// <summary>A capped cylinder (or cone or frustum when <paramref name="topRadius"/> differs) along y, centred.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, float? topRadius = null)
    {
        var top = topRadius ?? radius;
        var b = new MeshBuilder();
        var y0 = -height * 0.5f;
        var y1 = height * 0.5f;
        // The side leans in by the radius difference over the height: its normal tilts up by as much.
        var slope = Vector2.Normalize(new Vector2(height, radius - top));
        Lathe(b, [new Row(y0, radius, slope, 0f), new Row(y1, top, slope, 1f)], segments);
        if (radius > 0f) Disc(b, y0, radius, -Vector3.UnitY, segments);
        if (top > 0f) Disc(b, y1, top, Vector3.UnitY, segments);
        return b.Build(topRadius is null || top == radius ? "Cylinder" : "Cone");
    }

    /// <summary>A UV sphere: <paramref name="rings"/> bands from pole to pole, <paramref name="segments"/> around.</summary>
    public static Mesh Sphere(float radius, int rings, int segments)
    {
        var rows = new Row[rings + 1];
        for (var j = 0; j <= rings; j++)
        {
            var phi = MathF.PI * j / rings;
            var n = new Vector2(MathF.Sin(phi), MathF.Cos(phi));
            rows[j] = new Row(radius * n.Y, radius * n.X, n, (float)j / rings);
        }
        FixPoles(rows);
        var b = new MeshBuilder();
        Lathe(b, rows, segments);
        return b.Build("Sphere");
    }

    /// <summary>A capsule along y: two hemispheres of <paramref name="radius"/> joined by a tube, <paramref name="height"/> end to end.</summary>
    public static Mesh Capsule(float radius, float height, int rings, int segments)
    {
        var half = height * 0.5f - radius;
        var rows = new Row[(rings + 1) * 2];
        for (var k = 0; k <= rings; k++)
        {
            var phi = MathF.PI * 0.5f * k / rings;
            var n = new Vector2(MathF.Sin(phi), MathF.Cos(phi));
            rows[k] = new Row(half + radius * n.Y, radius * n.X, n, 0f);
            var phi2 = MathF.PI * 0.5f + MathF.PI * 0.5f * k / rings;
            var n2 = new Vector2(MathF.Sin(phi2), MathF.Cos(phi2));
            rows[rings + 1 + k] = new Row(-half + radius * n2.Y, radius * n2.X, n2, 0f);
        }
        FixPoles(rows);
        for (var i = 0; i < rows.Length; i++) rows[i] = rows[i] with { V = (height * 0.5f - rows[i].Y) / height };
        var b = new MeshBuilder();
        Lathe(b, rows, segments);
        return b.Build("Capsule");
    }

    /// <summary>A flat quad of <paramref name="size"/> (x by z) facing +Y, centred, UVs over the whole quad.</summary>
    public static Mesh Quad(Vector2 size)
    {
        var b = new MeshBuilder();
        var hx = size.X * 0.5f;
        var hz = size.Y * 0.5f;
        b.FlatQuad(new Vector3(-hx, 0, -hz), new Vector3(hx, 0, -hz), new Vector3(hx, 0, hz), new Vector3(-hx, 0, hz), Vector3.UnitY);
        return b.Build("Quad");
    }

    /// <summary>One annular sector; see <see cref="RingArcs"/>.</summary>
    public static Mesh RingArc(float innerRadius, float outerRadius, float height, float startAngle, float sweepAngle, int segments) =>
        RingArcs(innerRadius, outerRadius, height, [new Vector2(startAngle, sweepAngle)], segments);

    /// <summary>
    /// Annular sectors around the y axis, <paramref name="height"/> tall centred on y = 0, one per arc
    /// (x = start angle, y = sweep, degrees about +Y from +Z toward +X), in three sub-meshes: 0 top and
    /// outer wall, 1 inner wall and end caps, 2 bottom and the rim band at the foot of the outer wall.
    /// <paramref name="segments"/> divide a full turn; each arc gets its share, at least one.
    /// </summary>
    public static Mesh RingArcs(float innerRadius, float outerRadius, float height, IReadOnlyList<Vector2> arcs, int segments)
    {
        var b = new MeshBuilder(3);
        var yb = -height * 0.5f;
        var yt = height * 0.5f;
        var yRim = yb + height * RingRimShare;
        foreach (var arc in arcs)
        {
            var start = arc.Y < 0 ? arc.X + arc.Y : arc.X;
            var sweep = MathF.Min(360f, MathF.Abs(arc.Y));
            var n = Math.Max(1, (int)MathF.Ceiling(sweep / 360f * segments - 1e-4f));
            var closed = sweep >= 360f;
            ArcSurface(b, n, start, sweep, innerRadius, outerRadius, yt, yt, Vector3.UnitY, RingTopOuterSlot);
            ArcSurface(b, n, start, sweep, outerRadius, outerRadius, yRim, yt, null, RingTopOuterSlot);
            ArcSurface(b, n, start, sweep, outerRadius, outerRadius, yb, yRim, null, RingRimSlot);
            ArcSurface(b, n, start, sweep, outerRadius, innerRadius, yb, yb, -Vector3.UnitY, RingRimSlot);
            if (innerRadius > 0f) ArcSurface(b, n, start, sweep, innerRadius, innerRadius, yt, yb, null, RingInnerCapsSlot, inward: true);
            if (closed) continue;
            EndCap(b, start, innerRadius, outerRadius, yb, yt, atStart: true);
            EndCap(b, start + sweep, innerRadius, outerRadius, yb, yt, atStart: false);
        }
        return b.Build(arcs.Count == 1 ? "RingArc" : "RingArcs");
    }

    /// <summary>Direction of an angle about +Y measured from +Z toward +X.</summary>
    public static Vector3 AngleDirection(float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>
    /// A strip swept along an arc from edge (r0, y0) to edge (r1, y1): flat with <paramref name="flatNormal"/>
    /// (top, bottom) or a wall facing out from the axis (in with <paramref name="inward"/>), smooth along the arc.
    /// </summary>
    private static void ArcSurface(MeshBuilder b, int n, float start, float sweep, float r0, float r1, float y0, float y1, Vector3? flatNormal, int slot, bool inward = false)
    {
        var first = b.VertexCount;
        for (var k = 0; k <= n; k++)
        {
            var dir = AngleDirection(start + sweep * k / n);
            var normal = flatNormal ?? (inward ? -dir : dir);
            var u = (float)k / n;
            b.AddVertex(dir * r0 + new Vector3(0, y0, 0), normal, new Vector2(u, 0));
            b.AddVertex(dir * r1 + new Vector3(0, y1, 0), normal, new Vector2(u, 1));
        }
        for (var k = 0; k < n; k++)
        {
            var a = first + k * 2;
            var mid = AngleDirection(start + sweep * (k + 0.5f) / n);
            var facing = flatNormal ?? (inward ? -mid : mid);
            // A pie slice (no inner radius) meets at the axis: one triangle per step there.
            if (r0 == 0f) b.Triangle(a, a + 3, a + 1, facing, slot);
            else if (r1 == 0f) b.Triangle(a, a + 2, a + 1, facing, slot);
            else b.Quad(a, a + 2, a + 3, a + 1, facing, slot);
        }
    }

    private static void EndCap(MeshBuilder b, float angle, float inner, float outer, float yb, float yt, bool atStart)
    {
        var dir = AngleDirection(angle);
        var tangent = new Vector3(dir.Z, 0f, -dir.X);
        var normal = atStart ? -tangent : tangent;
        var lo = new Vector3(0, yb, 0);
        var hi = new Vector3(0, yt, 0);
        if (inner > 0f) b.FlatQuad(dir * inner + lo, dir * outer + lo, dir * outer + hi, dir * inner + hi, normal, RingInnerCapsSlot);
        else b.FlatQuad(lo, dir * outer + lo, dir * outer + hi, hi, normal, RingInnerCapsSlot);
    }

    /// <summary>One profile row of a surface of revolution: height, radius, normal (x radial, y up), texture v.</summary>
    private readonly record struct Row(float Y, float Radius, Vector2 Normal, float V);

    private static void FixPoles(Row[] rows)
    {
        // Sine of π is not quite 0: snap the poles onto the axis so their triangles close cleanly.
        rows[0] = rows[0] with { Radius = 0f, Normal = Vector2.UnitY };
        rows[^1] = rows[^1] with { Radius = 0f, Normal = -Vector2.UnitY };
    }

    /// <summary>Sweeps the profile rows around the y axis; bands that collapse to the axis become triangles.</summary>
    private static void Lathe(MeshBuilder b, Row[] rows, int segments)
    {
        var first = b.VertexCount;
        var stride = segments + 1;
        foreach (var row in rows)
        {
            for (var i = 0; i <= segments; i++)
            {
                var dir = AngleDirection(360f * i / segments);
                var normal = Vector3.Normalize(dir * row.Normal.X + Vector3.UnitY * row.Normal.Y);
                b.AddVertex(dir * row.Radius + new Vector3(0, row.Y, 0), normal, new Vector2((float)i / segments, row.V));
            }
        }
        for (var j = 0; j + 1 < rows.Length; j++)
        {
            var r0 = rows[j];
            var r1 = rows[j + 1];
            if (r0.Radius == 0f && r1.Radius == 0f) continue;
            if (r0.Y == r1.Y && r0.Radius == r1.Radius) continue;
            var nAvg = (r0.Normal + r1.Normal) * 0.5f;
            for (var i = 0; i < segments; i++)
            {
                var a = first + j * stride + i;
                var c = a + stride;
                var mid = AngleDirection(360f * (i + 0.5f) / segments);
                var facing = mid * nAvg.X + Vector3.UnitY * nAvg.Y;
                if (r0.Radius == 0f) b.Triangle(a, c, c + 1, facing);
                else if (r1.Radius == 0f) b.Triangle(a, a + 1, c, facing);
                else b.Quad(a, a + 1, c + 1, c, facing);
            }
        }
    }

    /// <summary>A flat disc at height <paramref name="y"/> facing <paramref name="normal"/> (a fan around its centre).</summary>
    private static void Disc(MeshBuilder b, float y, float radius, Vector3 normal, int segments)
    {
        var centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        for (var i = 0; i <= segments; i++)
        {
            var dir = AngleDirection(360f * i / segments);
            b.AddVertex(dir * radius + new Vector3(0, y, 0), normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
        }
        for (var i = 0; i < segments; i++) b.Triangle(centre, centre + 1 + i, centre + 2 + i, normal);
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static (int U, int V) OtherAxes(int axis) => axis switch { 0 => (1, 2), 1 => (2, 0), _ => (0, 1) };
}
