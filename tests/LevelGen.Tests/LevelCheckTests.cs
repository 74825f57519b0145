/*
 * Shows that the level checks notice damage: a good scene is parsed, must pass, is broken in one
 * named way, and must then give a matching message. The small helpers walk the scene's JSON by
 * object name and component type. Break edits that JSON in place, so each case depends on the
 * names and the layout the scene builder writes.
 */
using System.Text.Json.Nodes;

namespace Ringspire.LevelGen.Tests;

public sealed class LevelCheckTests
{
    /// <summary>
    /// First throws when the name is missing, so a renamed object stops the test instead of leaving
    /// the scene unbroken.
    /// </summary>
    private static JsonObject Root(JsonObject scene, string name) =>
        scene["objects"]!.AsArray().Select(o => o!.AsObject()).First(o => (string?)o["name"] == name);

    /// <summary>
    /// Descends one level of children per name, so the path must name each object between the node
    /// and its target.
    /// </summary>
    private static JsonObject At(JsonObject node, params string[] path)
    {
        foreach (var name in path) node = node["children"]!.AsArray().Select(o => o!.AsObject()).First(o => (string?)o["name"] == name);
        return node;
    }

    private static JsonObject Comp(JsonObject node, string type) =>
        node["components"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["type"] == type);

    private static JsonObject Stop(JsonObject scene, int step) => At(Root(scene, "Steps"), $"Step{step}", "RingHolder", "Ring", "Stop");

    /// <summary>
    /// Each pair holds a key that Break must know and a fragment of the message the checks must
    /// then give.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "narrow-gap", "too narrow" },
        { "missing-waypoint", "waypoints for" },
        { "treasure-not-on-top", "child 0" },
        { "ring-never-opens", "never opens" },
        { "muzzle-low", "muzzle is at height" },
        { "camera-turned-away", "camera does not see" },
        { "dangling-reference", "finds no object" },
        { "segment-not-stretched", "y scale" },
        { "shooter-off-line", "misses the tower" },
        { "piece-out-of-stack", "not (0, -2, 0)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_level_is_reported(string fault, string expected)
    {
        var scene = Repo.Scene(98);
        // The untouched scene has to be clean first, or the expected message might not come from
        // the damage.
        Assert.Empty(LevelChecks.Check(scene));
        Break(scene, fault);
        var problems = LevelChecks.Check(scene);
        // One fault may upset several checks, so further messages are allowed beside the expected
        // one.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    private static void Break(JsonObject scene, string fault)
    {
        switch (fault)
        {
            case "narrow-gap":
            {
                // Grow one arc until the gap after it is 20 degrees wide.
                var colliders = Stop(scene, 1)["components"]!.AsArray().Select(c => c!.AsObject()).Where(c => (string?)c["type"] == "RingSegmentCollider").ToList();
                var arcs = colliders.Select(c => ((double)c["startAngle"]!, (double)c["sweepAngle"]!)).ToList();
                var gap = LevelChecks.GapsOf(arcs).First();
                // The arc that ends where the gap starts is the one to grow; 0.2 degrees of
                // tolerance absorbs rounded angles.
                var before = colliders.First(c => Math.Abs(Curve.Normalise((double)c["startAngle"]! + (double)c["sweepAngle"]!) - gap.Start) < 0.2);
                // For a gap 50 degrees wide the sweep grows by 30, which leaves 20.
                before["sweepAngle"] = (double)before["sweepAngle"]! + gap.Width - 20;
                break;
            }
            case "missing-waypoint":
            {
                var positions = Comp(Root(scene, "LevelScript"), "LevelScript")["Positions"]!.AsArray();
                // The position and its path object are both removed, so the two lists still match
                // each other and only the number of steps disagrees.
                positions.RemoveAt(positions.Count - 1);
                var path = Root(scene, "Path")["children"]!.AsArray();
                path.RemoveAt(path.Count - 1);
                break;
            }
            case "treasure-not-on-top":
            {
                var steps = Root(scene, "Steps")["children"]!.AsArray();
                var pieces = At(steps[^1]!.AsObject(), "Tower")["children"]!.AsArray();
                var treasure = pieces[0]!;
                var block = pieces[1]!;
                // A JSON node can have only one parent, so both pieces are detached before they go
                // back in. Inserting the treasure and then the block at index 0 leaves the block
                // first.
                pieces.RemoveAt(0);
                pieces.RemoveAt(0);
                treasure["position"] = new JsonArray(0, -1, 0);
                block["position"] = new JsonArray(0, 0, 0);
                pieces.Insert(0, treasure);
                pieces.Insert(0, block);
                break;
            }
            case "ring-never-opens":
            {
                // Level 98 starts with a swinging ring; stop the swing with an arc across the line of fire.
                var ring = At(Root(scene, "Steps"), "Step0", "RingHolder", "Ring");
                Assert.Equal("SineRoation", (string?)Comp(ring, "RotateScript")["Type"]);
                // With the swing cut to 3, the ring can no longer carry the arc out of the line of
                // fire.
                Comp(ring, "TrignometricRotation")["AngleLimit"] = new JsonArray(0, 3, 0);
                var arc = Comp(Stop(scene, 0), "RingSegmentCollider");
                var middle = (double)arc["startAngle"]! + (double)arc["sweepAngle"]! / 2;
                // Turning about y adds to a ring angle, so an arc whose middle is at 80 is turned
                // by 100 and ends up centred on 180.
                ring["rotation"] = new JsonArray(0, 180 - middle, 0);
                break;
            }
            case "muzzle-low":
                At(Root(scene, "Player"), "ShootPosition")["position"] = new JsonArray(0, 0.3, 0.8);
                break;
            case "camera-turned-away":
                At(Root(scene, "Player"), "Main Camera")["rotation"] = new JsonArray(0, 90, 0);
                break;
            case "dangling-reference":
                // The reference is well formed but names an object the scene does not have.
                Comp(Root(scene, "LevelScript"), "LevelScript")["ConfetiEffect"] = new JsonObject { ["ref"] = "Confeti" };
                break;
            case "segment-not-stretched":
                Stop(scene, 2)["scale"] = new JsonArray(1, 1, 1);
                break;
            case "shooter-off-line":
            {
                var player = Root(scene, "Player");
                var p = player["position"]!.AsArray();
                // Moving the player by 1 along x carries its children, the muzzle and the camera,
                // off the line with it.
                p[0] = (double)p[0]! + 1;
                break;
            }
            case "piece-out-of-stack":
                At(Root(scene, "Steps"), "Step0", "Tower")["children"]!.AsArray()[2]!["position"] = new JsonArray(0, -2.5, 0);
                break;
            default:
                // A key without a case throws, so a misspelt fault cannot go on with an unbroken
                // scene.
                throw new ArgumentException(fault);
        }
    }
}
