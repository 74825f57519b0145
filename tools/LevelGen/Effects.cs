/*
 * Builds the effect and chest-contents templates as node trees and returns them as JSON keyed by
 * prefab path. Prefabs is where it comes together: it calls HitBurst, Peek and Explode with names,
 * sprites or materials, and serialises the nodes they return. Burst and Sparkles supply particle
 * settings for those trees. No state is kept between calls. Settings are built anew on every call,
 * which matters because a JsonNode can have only one parent.
 */
using System.Text.Json.Nodes;

namespace Ringspire.LevelGen;

/// <summary>The effect and contents templates (content/Prefabs/*.json).</summary>
public static class Effects
{
    /// <summary>
    /// Unlike Burst and the particles in Explode, these settings loop, so nothing in them ends the
    /// effect. Explode hangs them beside its one-shot burst, so a change here alters both explosion
    /// templates too.
    /// </summary>
    public static JsonObject Sparkles() => new()
    {
        ["burst"] = 6,
        ["rate"] = Json.Num(14),
        ["duration"] = Json.Num(1),
        ["loop"] = true,
        ["playOnAwake"] = true,
        ["maxParticles"] = 40,
        ["lifetime"] = Json.Vec(0.7, 1.2),
        ["speed"] = Json.Vec(0.8, 2),
        ["shape"] = "Cone",
        ["coneAngle"] = Json.Num(30),
        ["gravity"] = Json.Vec(0, 0.6, 0),
        ["drag"] = Json.Num(0.8),
        ["startSize"] = Json.Num(0.18),
        ["endSize"] = Json.Num(0.02),
        ["startColour"] = "#FFF2B0",
        ["endColour"] = "#FFC83D00",
        ["additive"] = true,
        ["worldSpace"] = false,
        ["seed"] = 5,
    };

    /// <summary>
    /// The particle cap equals the burst count and the rate is zero, so the whole effect is the
    /// first burst; raising one without the other would break that match. The end size is derived:
    /// a size of 0.42 shrinks to 0.252.
    /// </summary>
    private static JsonObject Burst(string sprite, int count, double size, double speedMin, double speedMax, int seed) => new()
    {
        ["burst"] = count,
        ["rate"] = Json.Num(0),
        ["duration"] = Json.Num(0.1),
        ["loop"] = false,
        ["playOnAwake"] = true,
        ["maxParticles"] = count,
        ["lifetime"] = Json.Vec(0.32, 0.48),
        ["speed"] = Json.Vec(speedMin, speedMax),
        ["shape"] = "Sphere",
        ["gravity"] = Json.Vec(0, -3, 0),
        ["drag"] = Json.Num(2.5),
        ["startSize"] = Json.Num(size),
        ["endSize"] = Json.Num(size * 0.6),
        ["startColour"] = "#FFFFFF",
        ["endColour"] = "#FFFFFF40",
        ["spin"] = Json.Vec(60, 240),
        ["sprite"] = sprite,
        // Local particles follow the object, which is placed at the hit only after it is made.
        ["worldSpace"] = false,
        ["seed"] = seed,
    };

    /// <summary>A short burst that frees its pool slot half-way and removes itself after half a second.</summary>
    private static Node HitBurst(string name, string sprite, int count, double size, int seed) =>
        new Node(name)
            .With("ParticleItem", new JsonObject { ["time"] = Json.Num(1) })
            .With("TreasureEffect", new JsonObject { ["meshesh"] = new JsonArray() })
            .With("ParticleSystem", Burst(sprite, count, size, 2.5, 5.5, seed));

    /// <summary>
    /// Returns the bare node, with pieces named by index; the caller picks the material that makes
    /// it tokens or coins.
    /// </summary>
    private static Node Peek(string name, string material)
    {
        // Three pieces stuck under the closed lid at the front of the chest.
        var n = new Node(name).At(0, 0.13, 0.38);
        // Each row is x, y, z and then the first two Rot angles in degrees; the third angle stays
        // 0. The last row puts a piece at (0.28, 0, 0.06) turned (65, 20, 0).
        double[][] at = [[-0.3, 0, 0.08, 70, 10], [0.0, 0.02, 0.12, 80, -8], [0.28, 0, 0.06, 65, 20]];
        for (var i = 0; i < at.Length; i++)
        {
            n.Add(new Node($"Piece{i}").At(at[i][0], at[i][1], at[i][2]).Rot(at[i][3], at[i][4], 0)
                .Mesh(Shapes.Cylinder(0.13, 0.04, 20), false, material));
        }
        return n;
    }

    /// <summary>
    /// Stacks a flattened heap, a glow, a ring of loose pieces and two particle systems under one
    /// node. The sprite feeds the burst and the material feeds the solid pieces, so the caller must
    /// pass a matching pair.
    /// </summary>
    private static Node Explode(string name, string sprite, string material, int seed)
    {
        var n = new Node(name).At(0, 0.1, 0)
            .Add(new Node("Heap").At(0, 0.04, 0).Scale(1.05, 0.3, 0.78).Mesh(Shapes.Sphere(0.55, 10, 20), false, material))
            .Add(new Node("Glow").At(0, 0.35, 0).Mesh(Shapes.Sphere(0.85, 10, 20), false, "Materials/Glow"));
        for (var i = 0; i < 6; i++)
        {
            // Six steps of 60 degrees close the circle. For i = 1 the yaw is 60, which puts the
            // piece at x 0.26, z 0.15 after rounding, at height 0.22 and tilted by 35. The modulo
            // terms vary height and tilt so that neighbours do not line up.
            var a = i * 60.0;
            var p = P2.FromYaw(a) * 0.3;
            n.Add(new Node($"Piece{i}").At(Math.Round(p.X, 3), 0.2 + 0.02 * (i % 3), Math.Round(p.Z, 3)).Rot(25 + 10 * (i % 2), a, 0)
                .Mesh(Shapes.Cylinder(0.13, 0.04, 20), false, material));
        }
        // These particles use world space, whereas the hit bursts use local space, so they do not
        // follow the node once emitted.
        n.Add(new Node("Burst").At(0, 0.3, 0).With("ParticleSystem", new JsonObject
        {
            ["burst"] = 30,
            ["rate"] = Json.Num(8),
            ["duration"] = Json.Num(2),
            ["loop"] = false,
            ["playOnAwake"] = true,
            ["maxParticles"] = 60,
            ["lifetime"] = Json.Vec(1, 1.6),
            ["speed"] = Json.Vec(4, 8),
            ["shape"] = "Cone",
            ["coneAngle"] = Json.Num(35),
            ["gravity"] = Json.Vec(0, -9, 0),
            ["drag"] = Json.Num(0.4),
            ["startSize"] = Json.Num(0.42),
            ["endSize"] = Json.Num(0.3),
            ["startColour"] = "#FFFFFF",
            ["endColour"] = "#FFFFFF00",
            ["spin"] = Json.Vec(90, 300),
            ["sprite"] = sprite,
            ["worldSpace"] = true,
            ["seed"] = seed,
        }));
        n.Add(new Node("Sparkles").At(0, 0.3, 0).With("ParticleSystem", Sparkles()));
        return n;
    }

    /// <summary>
    /// The key's last part repeats the root node's name in the entries built here, so a rename has
    /// to touch both.
    /// </summary>
    public static SortedDictionary<string, JsonObject> Prefabs()
    {
        // Ordinal order depends on neither culture nor insertion order, so the templates enumerate
        // alike on any machine. Capitals sort first: Prefabs/TokenToSHow comes before
        // Prefabs/jifen.
        var all = new SortedDictionary<string, JsonObject>(StringComparer.Ordinal);
        // Mesh and collider both take Curve.BallRadius, the constant LevelChecks uses to work out
        // how wide a ring gap must be. Typing a separate number here would let the ball and that
        // check drift apart.
        all["Prefabs/Bullet"] = new Node("Bullet")
            .With("BulletScript")
            .With("RigidBody", new JsonObject { ["isKinematic"] = false, ["bounciness"] = Json.Num(0.3) })
            .With("SphereCollider", new JsonObject { ["isTrigger"] = false, ["radius"] = Json.Num(Curve.BallRadius) })
            .Mesh(Shapes.Sphere(Curve.BallRadius, 10, 20), false, "Materials/Bullet")
            .Add(new Node("Glow").Mesh(Shapes.Sphere(0.26, 8, 16), false, "Materials/Glow"))
            .ToJson();
        all["Prefabs/Shooter"] = SceneBuilder.ShooterBody().ToJson();
        // The _B variants differ from the plain ones in count, size and seed: 18 particles of 0.6
        // against 10 of 0.42.
        all["Prefabs/jifen"] = HitBurst("jifen", "UI/Atlas/Common#icon_token", 10, 0.42, 3).ToJson();
        all["Prefabs/jifen_B"] = HitBurst("jifen_B", "UI/Atlas/Common#icon_token", 18, 0.6, 4).ToJson();
        all["Prefabs/money"] = HitBurst("money", "UI/Atlas/Common#icon_coin", 10, 0.42, 6).ToJson();
        all["Prefabs/money_B"] = HitBurst("money_B", "UI/Atlas/Common#icon_coin", 18, 0.6, 7).ToJson();
        all["Prefabs/TokenToSHow"] = Peek("TokenToSHow", "Materials/Token").ToJson();
        all["Prefabs/CashToSHow"] = Peek("CashToSHow", "Materials/Coin").ToJson();
        all["Prefabs/TokenToExplode"] = Explode("TokenToExplode", "UI/Atlas/Common#icon_token", "Materials/Token", 8).ToJson();
        all["Prefabs/CashToExplode"] = Explode("CashToExplode", "UI/Atlas/Common#icon_coin", "Materials/Coin", 9).ToJson();
        // The two references start with "./", meaning they are relative to this object, so they
        // must change along with the child names Shell and Core.
        all["Prefabs/RedYelloBox"] = new Node("RedYelloBox")
            .With("TreasureEffect", new JsonObject { ["meshesh"] = Json.Refs(["./Shell", "./Core"]) })
            .Add(new Node("Shell").Mesh(Shapes.BevelBox(1.5, 1.15, 1.25, 0.1), false, "Materials/Flash_Red"))
            .Add(new Node("Core").Mesh(Shapes.BevelBox(1.2, 0.9, 1.0, 0.08), false, "Materials/Flash_Yellow"))
            .ToJson();
        return all;
    }
}
