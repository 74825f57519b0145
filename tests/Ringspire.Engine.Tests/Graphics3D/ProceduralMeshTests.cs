/*
 * Checks the meshes that ProceduralMeshes builds from JSON shape specs or direct calls: winding,
 * normals, sizes, counts, sub-mesh slots, sharing through a cache and the errors for bad specs.
 * Most tests go through Build, which turns a spec into a mesh, and then walk the triangles of its
 * sub-meshes. The winding test has no table of expected triangles; it asks Inside, a ray-casting
 * check built on RayHits, whether solid lies behind a triangle and empty space in front of it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ringspire.Engine.Graphics3D;
using Ringspire.Engine.Tests.UI.Text;

namespace Ringspire.Engine.Tests.Scene3D;

public sealed class ProceduralMeshTests
{
    // Closed shapes: every triangle's front must face out of the solid.
    public static TheoryData<string> ClosedSpecs => new()
    {
        """{"shape": "box", "size": [1, 2, 3]}""",
        """{"shape": "bevelBox", "size": [1.6, 1, 1.2], "bevel": 0.1}""",
        """{"shape": "bevelBox"}""",
        """{"shape": "cylinder", "radius": 0.5, "height": 2, "segments": 12}""",
        """{"shape": "cylinder", "radius": 0.6, "height": 1, "topRadius": 0, "segments": 10}""",
        """{"shape": "cylinder", "radius": 0.3, "height": 1, "topRadius": 0.7}""",
        """{"shape": "sphere", "radius": 0.7, "rings": 9, "segments": 14}""",
        """{"shape": "capsule", "radius": 0.4, "height": 2, "rings": 5}""",
        """{"shape": "ringArc", "innerRadius": 1, "outerRadius": 1.4, "height": 0.5, "startAngle": 30, "sweepAngle": 100, "segments": 48}""",
        """{"shape": "ringArc", "innerRadius": 1, "outerRadius": 1.4, "height": 0.5, "startAngle": 200, "sweepAngle": -80}""",
        """{"shape": "ringArc", "innerRadius": 0, "outerRadius": 1, "height": 0.3, "startAngle": -45, "sweepAngle": 90}""",
        """{"shape": "ringArc", "innerRadius": 0.8, "outerRadius": 1, "height": 0.3, "sweepAngle": 360, "segments": 40}""",
        """{"shape": "ringArcs", "innerRadius": 2, "outerRadius": 2.3, "height": 0.6, "arcs": [[0, 150], [180, 150]]}""",
    };

    [Theory]
    [MemberData(nameof(ClosedSpecs))]
    public void Fronts_face_out_of_the_solid_and_agree_with_the_normals(string shapeJson)
    {
        var mesh = Build(shapeJson);
        var v = mesh.Vertices;
        var size = Size(mesh);
        // The probe distance grows with the mesh so that one factor suits small and large shapes.
        // The 1 × 2 × 3 box has a diagonal of about 3.74, which gives a step of about 0.0037.
        var eps = size * 1e-3f;
        Assert.Equal(v.Length, mesh.Normals.Length);
        Assert.Equal(v.Length, mesh.UV.Length);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            Assert.Equal(0, tris.Length % 3);
            for (var i = 0; i < tris.Length; i += 3)
            {
                var (a, b, c) = (v[tris[i]], v[tris[i + 1]], v[tris[i + 2]]);
                var cross = Vector3.Cross(b - a, c - a);
                // The cross product's length is twice the triangle's area, so the limit scales
                // with the size squared. This has to come before Normalize, which would turn a
                // zero vector into NaN.
                Assert.True(cross.Length() > size * size * 1e-7f, $"degenerate triangle {i / 3} in sub-mesh {s}");
                var front = Vector3.Normalize(cross);
                // The sum of the corner normals need only lie on the same side as the face normal,
                // because smooth shapes have vertex normals that lean away from the flat face.
                var smooth = mesh.Normals[tris[i]] + mesh.Normals[tris[i + 1]] + mesh.Normals[tris[i + 2]];
                Assert.True(Vector3.Dot(front, smooth) > 0f, $"triangle {i / 3} of sub-mesh {s} winds against its normals");
                var centre = (a + b + c) / 3f;
                // Stepping a little to both sides of the centre catches a triangle that faces
                // inward even when its normals are flipped with it, which the dot product above
                // would let through.
                Assert.False(Inside(mesh, centre + front * eps), $"triangle {i / 3} of sub-mesh {s} faces into the solid");
                Assert.True(Inside(mesh, centre - front * eps), $"triangle {i / 3} of sub-mesh {s} has no solid behind it");
            }
        }
    }

    [Fact]
    public void Quad_faces_up_with_its_size()
    {
        var mesh = Build("""{"shape": "quad", "size": [20, 10]}""");
        var (min, max) = mesh.Bounds();
        // The two sizes run along X and Z and are centred on the origin: 20 gives -10 to 10 and 10
        // gives -5 to 5, with no thickness in Y.
        Assert.Equal(new Vector3(-10, 0, -5), min);
        Assert.Equal(new Vector3(10, 0, 5), max);
        var t = mesh.GetTriangles(0);
        Assert.Equal(6, t.Length);
        for (var i = 0; i < t.Length; i += 3)
        {
            // A quad encloses no volume, so Inside cannot judge it; the sign of the cross
            // product's Y tells whether it faces up.
            var n = Vector3.Cross(mesh.Vertices[t[i + 1]] - mesh.Vertices[t[i]], mesh.Vertices[t[i + 2]] - mesh.Vertices[t[i]]);
            Assert.True(n.Y > 0f);
        }
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    /// <summary>
    /// Vertices are repeated where normals differ. A box has 6 faces of 4 vertices and 2 triangles,
    /// so 24 and 12. The sphere's grid is 13 × 25 = 325 vertices, and 24 × (2 × 12 - 2) = 528
    /// triangles, as the rows at the poles have one triangle per segment instead of two.
    /// </summary>
    public static TheoryData<string, int, int> Counts => new()
    {
        { """{"shape": "box"}""", 24, 12 },
        { """{"shape": "bevelBox"}""", 96, 44 },
        { """{"shape": "cylinder", "segments": 24}""", 102, 96 },
        { """{"shape": "cylinder", "segments": 10, "topRadius": 0}""", 34, 20 },
        { """{"shape": "sphere", "rings": 12, "segments": 24}""", 325, 528 },
        { """{"shape": "quad"}""", 4, 2 },
        // 90° of a 64-step turn is 16 steps; five strips of 17 × 2 vertices plus two end caps.
        { """{"shape": "ringArc", "sweepAngle": 90, "segments": 64}""", 178, 164 },
        { """{"shape": "ringArcs", "arcs": [[0, 90], [180, 45]], "segments": 64}""", 178 + 98, 164 + 84 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Vertex_and_triangle_counts(string shapeJson, int vertices, int triangles)
    {
        var mesh = Build(shapeJson);
        Assert.Equal(vertices, mesh.Vertices.Length);
        var total = 0;
        // The vertices are one list shared by the sub-meshes, while the triangles are split among
        // them and have to be added up, three indices each.
        for (var s = 0; s < mesh.SubMeshCount; s++) total += mesh.GetTriangles(s).Length / 3;
        Assert.Equal(triangles, total);
    }

    [Theory]
    [InlineData(0.6f, 0.9f, 0.4f, 30f, 100f)]
    [InlineData(0.6f, 0.9f, 0.4f, 300f, 120f)]
    [InlineData(2f, 2.3f, 0.0000441f, -40f, 70f)]
    [InlineData(1f, 1.5f, 0.2f, 90f, -60f)]
    public void Ring_arc_stays_within_its_radii_height_and_angles(float inner, float outer, float height, float start, float sweep)
    {
        var mesh = ProceduralMeshes.RingArc(inner, outer, height, start, sweep, 64);
        // A negative sweep runs backwards from the start. Start 90 with sweep -60 covers 30 to 90,
        // so the low end is 30 and the span 60.
        var lo = sweep < 0 ? start + sweep : start;
        var span = MathF.Abs(sweep);
        var reachedOuter = false;
        var reachedTop = false;
        foreach (var p in mesh.Vertices)
        {
            var r = new Vector2(p.X, p.Z).Length();
            Assert.InRange(r, inner - 1e-4f, outer + 1e-4f);
            Assert.InRange(p.Y, -height / 2 - 1e-7f, height / 2 + 1e-7f);
            // Angles count from +Z toward +X, hence X comes first in Atan2.
            var angle = MathF.Atan2(p.X, p.Z) * 180f / MathF.PI;
            // Brings the difference into 0 to 360, since % keeps the sign in C#. A vertex at 50°
            // on an arc starting at 300° gives -250, then 110, which lies inside a span of 120.
            var offset = ((angle - lo) % 360f + 360f) % 360f;
            // An offset just below 360 is a vertex that rounding has put slightly before the low
            // end, so it counts as inside.
            Assert.True(offset <= span + 0.01f || offset >= 359.99f, $"vertex at {angle}° is outside {lo}° + {span}°");
            reachedOuter |= MathF.Abs(r - outer) < 1e-4f;
            // The tolerance has to stay far below half of the thinnest height tested, 0.0000441 /
            // 2, or vertices at the bottom would count as the top.
            reachedTop |= MathF.Abs(p.Y - height / 2) < 1e-8f;
        }
        Assert.True(reachedOuter && reachedTop);
        var endDir = ProceduralMeshes.AngleDirection(lo + span);
        // A vertex must sit exactly at the end of the sweep. 100° is about 17.8 steps of a 64-step
        // turn, so stopping at a whole step of the turn would miss it.
        Assert.Contains(mesh.Vertices, p => Vector3.Distance(p, endDir * outer + new Vector3(0, height / 2, 0)) < 1e-4f);
    }

    [Fact]
    public void Ring_has_three_slots_top_and_outer_then_inner_and_caps_then_rim()
    {
        const float h = 0.5f;
        var mesh = ProceduralMeshes.RingArcs(1f, 1.4f, h, [new Vector2(10, 120), new Vector2(190, 120)], 64);
        Assert.Equal(3, mesh.SubMeshCount);
        // The outer wall is split at this height, measured from the bottom at -h / 2: the part
        // above belongs to the first slot, the part below to the last.
        var rimTop = -h / 2 + h * ProceduralMeshes.RingRimShare;
        for (var s = 0; s < 3; s++)
        {
            var tris = mesh.GetTriangles(s);
            Assert.NotEmpty(tris);
            for (var i = 0; i < tris.Length; i += 3)
            {
                var a = mesh.Vertices[tris[i]];
                var b = mesh.Vertices[tris[i + 1]];
                var c = mesh.Vertices[tris[i + 2]];
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                var centre = (a + b + c) / 3f;
                var radial = Vector3.Normalize(new Vector3(centre.X, 0, centre.Z));
                // Near 1 means facing away from the axis, near -1 toward it. Flat facets differ
                // from the true radial direction by less than 3° here, whose cosine is about
                // 0.9986, so 0.99 leaves room.
                var outward = Vector3.Dot(n, radial);
                switch (s)
                {
                    case ProceduralMeshes.RingTopOuterSlot:
                        Assert.True(n.Y > 0.99f || (outward > 0.99f && centre.Y > rimTop), $"slot 0 triangle facing {n} at {centre}");
                        break;
                    case ProceduralMeshes.RingInnerCapsSlot:
                        // An end cap lies in a plane through the axis, so its normal is level and
                        // at right angles to the radial direction; both dot products are close to
                        // zero.
                        Assert.True(outward < -0.99f || (MathF.Abs(n.Y) < 1e-4f && MathF.Abs(outward) < 1e-3f), $"slot 1 triangle facing {n} at {centre}");
                        break;
                    default:
                        Assert.True(n.Y < -0.99f || (outward > 0.99f && centre.Y < rimTop), $"slot 2 triangle facing {n} at {centre}");
                        break;
                }
            }
        }
    }

    [Fact]
    public void Equal_specs_share_one_mesh()
    {
        var cache = new ProceduralMeshCache();
        var a = ProceduralMeshes.FromShape(JsonNode.Parse("""{"shape": "sphere", "radius": 0.2}""")!, cache);
        // The same values with different spacing must find the first mesh, so the spec's raw text
        // cannot be the key.
        var b = ProceduralMeshes.FromShape(JsonNode.Parse("""{ "shape":"sphere",   "radius":0.2 }""")!, cache);
        var c = ProceduralMeshes.FromShape(JsonNode.Parse("""{"shape": "sphere", "radius": 0.3}""")!, cache);
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.NotSame(a, c);
        // Three requests leave two entries, one for radius 0.2 and one for 0.3.
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void Content_meshes_of_one_runtime_share_through_its_cache()
    {
        using var t = new TestRuntime();
        var shapeJson = JsonNode.Parse("""{"shape": "bevelBox", "size": [1.4, 1, 1.4]}""")!;
        var first = ProceduralMeshes.FromShape(shapeJson);
        // No cache is passed here, so the mesh has to come from the running runtime. The clone is
        // a different node with equal content, which rules out a match by reference.
        Assert.Same(first, ProceduralMeshes.FromShape(shapeJson.DeepClone()));
        // The key is the spec's compact JSON text. A failed lookup turns into null, which makes
        // the comparison fail.
        Assert.Same(first, t.Runtime.Scene3D.Meshes.TryGet(shapeJson.ToJsonString(), out var m) ? m : null);
    }

    /// <summary>
    /// Each row pairs a spec with a piece of the message it must log. Arcs are counted from zero,
    /// so "arc 1" is the second entry, [45]. A bevel of 0.6 does not fit a side of 1, as the two
    /// bevels would take 1.2.
    /// </summary>
    [Theory]
    [InlineData("""{"shape": "teapot"}""", "unknown mesh shape \"teapot\"")]
    [InlineData("""{"size": [1, 1, 1]}""", "a mesh is an object with a \"shape\"")]
    [InlineData("""{"shape": "ringArc", "innerRadius": 2, "outerRadius": 1}""", "radii")]
    [InlineData("""{"shape": "ringArcs", "arcs": [[0, 90], [45]]}""", "arc 1")]
    [InlineData("""{"shape": "sphere", "radius": "big"}""", "\"radius\" must be a number")]
    [InlineData("""{"shape": "bevelBox", "size": [1, 1, 1], "bevel": 0.6}""", "bevel")]
    public void Bad_specs_give_null_and_a_content_error(string shapeJson, string expected)
    {
        // The capture has to be in place before FromShape runs, since the error goes to the log
        // while the method itself returns null.
        using var log = new LogCapture();
        Assert.Null(ProceduralMeshes.FromShape(JsonNode.Parse(shapeJson)!, null));
        Assert.Contains(log.Lines, l => l.StartsWith("content: ", StringComparison.Ordinal) && l.Contains(expected, StringComparison.Ordinal));
    }

    private static Mesh Build(string shapeJson)
    {
        var mesh = ProceduralMeshes.FromShape(JsonNode.Parse(shapeJson)!, null);
        Assert.NotNull(mesh);
        return mesh;
    }

    private static float Size(Mesh mesh)
    {
        var (min, max) = mesh.Bounds();
        // The diagonal of the bounding box, used as the scale for the tolerances.
        return (max - min).Length();
    }

    // Crossing parity along three skew directions, by majority: a ray grazing an edge cannot swing it.
    private static readonly Vector3[] s_rays =
    [
        Vector3.Normalize(new Vector3(0.2357f, 0.9113f, 0.3371f)),
        Vector3.Normalize(new Vector3(-0.7071f, 0.1234f, 0.6931f)),
        Vector3.Normalize(new Vector3(0.4142f, -0.5771f, -0.7032f)),
    ];

    /// <summary>
    /// Counts how many triangles a ray from the point crosses: an odd number means that it started
    /// inside. This holds for closed meshes, also for several separate ones such as two ring arcs,
    /// because passing through a solid in front adds two crossings.
    /// </summary>
    private static bool Inside(Mesh mesh, Vector3 point)
    {
        var votes = 0;
        foreach (var dir in s_rays)
        {
            var crossings = 0;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var tris = mesh.GetTriangles(s);
                for (var i = 0; i < tris.Length; i += 3)
                {
                    if (RayHits(point, dir, mesh.Vertices[tris[i]], mesh.Vertices[tris[i + 1]], mesh.Vertices[tris[i + 2]])) crossings++;
                }
            }
            if (crossings % 2 == 1) votes++;
        }
        // Two of the three rays must agree, so one miscounted ray does not decide the result.
        return votes >= 2;
    }

    /// <summary>
    /// The Möller–Trumbore test: it solves for the hit's barycentric coordinates u and v and its
    /// distance along the ray. Both faces count, as Inside needs entries and exits alike.
    /// </summary>
    private static bool RayHits(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        var det = Vector3.Dot(e1, p);
        // A determinant near zero means that the ray runs parallel to the triangle or the triangle
        // has no area; dividing by it would give useless values.
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var t = origin - a;
        var u = Vector3.Dot(t, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(t, e1);
        var v = Vector3.Dot(dir, q) * inv;
        // The hit lies in the triangle when u and v are not negative and their sum is at most 1; u
        // + v > 1 is beyond the edge from b to c.
        if (v < 0f || u + v > 1f) return false;
        // Only hits ahead of the origin count; counting those behind would turn the ray into a
        // full line and spoil the parity.
        return Vector3.Dot(e2, q) * inv > 0f;
    }
}
