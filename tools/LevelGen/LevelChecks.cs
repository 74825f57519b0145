/*
 * Takes a finished level scene as JSON and returns its problems as a list of sentences; an empty
 * list means the level passed. Check hands the scene to Run, which looks up the root objects,
 * follows the references, then walks the steps in order, working out where the shooter stands for
 * each and passing its tower and ring to CheckTower and CheckRing. The camera and rail checks come
 * last. All of them append to one shared problems list instead of stopping at the first finding.
 * The small readers at the end turn JSON fields into child lists, vectors and rotations, with
 * defaults for absent fields.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ringspire.LevelGen;

/// <summary>
/// Checks a level scene document against what the level code and the autoplay bot rely on: the
/// objects and references it finds, the tower stacks, the waypoint count, the muzzle height and
/// line of fire, and that every ring has a gap the ball passes with room to spare.
/// </summary>
public static class LevelChecks
{
    /// <summary>Extra degrees every gap must have beyond the ball and its margin on each side.</summary>
    public const double GapSlack = 2;

    /// <summary>
    /// Program calls this for each level scene it has built and stops with exit code 1, before
    /// writing or comparing anything, if a list comes back with entries.
    /// </summary>
    public static List<string> Check(JsonObject scene)
    {
        var problems = new List<string>();
        try
        {
            Run(scene, problems);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or KeyNotFoundException or FormatException or ArgumentException or JsonException)
        {
            // A missing node or a field of the wrong kind throws somewhere below Run and lands
            // here. Problems found before that point stay in the list, but the checks that would
            // have followed do not run, so one malformed field can hide others.
            problems.Add($"unreadable scene: {e.Message}");
        }
        return problems;
    }

    private static void Run(JsonObject scene, List<string> problems)
    {
        var roots = scene["objects"]!.AsArray().Select(n => n!.AsObject()).ToList();
        JsonObject? Root(string name) => roots.FirstOrDefault(r => (string?)r["name"] == name);
        foreach (var name in new[] { "GameManager", "LevelScript", "Player", "Directional Light", "Steps", "Path", "Water", "Confetti", "LevelHUD" })
        {
            if (Root(name) is null) problems.Add($"no root object \"{name}\"");
        }
        // The code below fetches these roots with the null-forgiving operator, so going on without
        // one would end in a null reference instead of a message that names the object.
        if (problems.Count > 0) return;
        CheckRefs(roots, problems);

        // Towers, RotatingRings and ringMaterials run parallel to the steps: entry k of each must
        // point into Step{k}, which the loop below compares as exact path strings.
        var level = Component(Root("LevelScript")!, "LevelScript")!;
        var towers = Refs(level["Towers"]);
        var rings = Refs(level["RotatingRings"]);
        var renderers = Refs(level["ringMaterials"]);
        var positions = Refs(level["Positions"]);
        var steps = Children(Root("Steps")!);
        var n = steps.Count;
        if (n == 0) { problems.Add("no steps"); return; }
        if (towers.Count != n || rings.Count != n || renderers.Count != n) problems.Add($"{n} steps but {towers.Count} towers, {rings.Count} rings, {renderers.Count} ring renderers");
        // Each walk between two steps takes two waypoints, a turn and then a firing spot, and
        // there is one walk fewer than steps: 5 steps need 8 waypoints, 1 step needs none.
        if (positions.Count != 2 * (n - 1)) problems.Add($"{positions.Count} waypoints for {n} steps (want {2 * (n - 1)})");
        if (Children(Root("Path")!).Count != positions.Count) problems.Add("Path holds a different number of waypoints than Positions");
        if ((bool?)Root("Confetti")!["active"] != false) problems.Add("Confetti must start inactive");
        if (Component(Root("Confetti")!, "ParticleSystem") is null) problems.Add("Confetti has no ParticleSystem");

        var player = Root("Player")!;
        // Positions of the player, steps and waypoints are compared as if they were world
        // positions. That holds while the Steps and Path roots carry no position, rotation or
        // scale of their own.
        var playerPos = Position(player);
        var playerRot = Rotation(player);
        // Without the muzzle's place no line of fire can be worked out, so this throws and Check
        // reports it as an unreadable scene.
        var muzzleLocal = Position(Child(player, "ShootPosition") ?? throw new InvalidOperationException("Player has no ShootPosition"));
        if (Child(player, "Cube") is null) problems.Add("Player has no \"Cube\" body");
        var camera = Child(player, "Main Camera");
        if (camera is null || Component(camera, "Camera") is null) problems.Add("Player has no \"Main Camera\"");

        for (var k = 0; k < n; k++)
        {
            var step = steps[k];
            if ((string?)step["name"] != $"Step{k}") problems.Add($"step {k} is named \"{step["name"]}\"");
            // The count test keeps a list that is too short, already reported above, from causing
            // an index error here.
            if (towers.Count > k && towers[k] != $"Steps/Step{k}/Tower") problems.Add($"Towers[{k}] is {towers[k]}");
            if (rings.Count > k && rings[k] != $"Steps/Step{k}/RingHolder/Ring") problems.Add($"RotatingRings[{k}] is {rings[k]}");
            if (renderers.Count > k && renderers[k] != $"Steps/Step{k}/RingHolder/Ring/Stop") problems.Add($"ringMaterials[{k}] is {renderers[k]}");
            var stepPos = Position(step);
            var stepRot = Rotation(step);
            if (Math.Abs(stepPos.Y) > 1e-6) problems.Add($"step {k} is not on the ground");

            var tower = Child(step, "Tower");
            // The checks left for this step are skipped, but the loop goes on to the next one.
            if (tower is null) { problems.Add($"step {k} has no Tower"); continue; }
            CheckTower(tower, k, k == n - 1, problems);

            // Where the shooter stands and looks when this step plays.
            Vector3 from;
            Quaternion facing;
            if (k == 0) { from = playerPos; facing = playerRot; }
            else
            {
                // Step k is reached by walk k - 1, whose turn is Pos{2k - 2} and whose firing spot
                // is Pos{2k - 1}: step 1 uses Pos0 and Pos1, step 3 uses Pos4 and Pos5.
                var a = Position(Child(Root("Path")!, $"Pos{2 * k - 2}")!);
                var b = Position(Child(Root("Path")!, $"Pos{2 * k - 1}")!);
                from = b;
                var d = b - a;
                // The shooter faces the way it walked its last leg. Atan2 takes X first so that a
                // yaw of 0 points along +Z, as P2.Yaw has it.
                facing = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), 0, 0);
                if (Math.Abs(b.Y - playerPos.Y) > 1e-4) problems.Add($"waypoint {2 * k - 1} is not at the shooter's height");
            }
            var muzzle = from + Vector3.Transform(muzzleLocal, facing);
            var forward = Vector3.Transform(Vector3.UnitZ, facing);
            if (Math.Abs(muzzle.Y - 0.5) > 1e-3) problems.Add($"step {k}: the muzzle is at height {muzzle.Y:0.###}, not 0.5");
            // Height is dropped, so this is a test on the ground plane. The part of toTower along
            // the view direction is the distance, and what remains is the sideways miss.
            var toTower = new Vector3(stepPos.X - muzzle.X, 0, stepPos.Z - muzzle.Z);
            var along = Vector3.Dot(toTower, forward);
            var miss = (toTower - forward * along).Length();
            // The firing spot is 6 from the tower and the muzzle 0.8 ahead of it, so a sound
            // layout gives about 5.2 along. The 0.05 of allowed miss absorbs the rounding of
            // written positions and yaws.
            if (along < 3 || miss > 0.05f) problems.Add($"step {k}: the line of fire misses the tower by {miss:0.###}");
            // The shooter's bearing from the tower in the step's own angles.
            var local = Vector3.Transform(muzzle - stepPos, Quaternion.Inverse(stepRot));
            // Steps are turned to face along the line of fire, so the shooter stands on their
            // local -Z side and this comes out near 180 or -180. CheckRing compares it with the
            // gap angles, which use the same frame once the ring's yaw is taken off.
            var lineAngle = Math.Atan2(local.X, local.Z) * 180 / Math.PI;

            var holder = Child(step, "RingHolder");
            var ring = holder is null ? null : Child(holder, "Ring");
            if (holder is null || ring is null) { problems.Add($"step {k} has no RingHolder/Ring"); continue; }
            CheckRing(holder, ring, k, lineAngle, problems);
        }
        if (camera is not null) CheckCamera(player, camera, steps[0], Child(steps[0], "Tower")!, problems);
        if (camera is not null) CheckHighestPoint(camera, steps, problems);
        // Islands is not among the required roots, so a scene without it passes and merely skips
        // the rail check.
        if (Root("Islands") is { } islands) CheckRails(islands, problems);
    }

    /// <summary>
    /// Checks one tower's materials, scale and stack of children. The last tower is held to a
    /// different rule for its child 0, which must be the treasure.
    /// </summary>
    private static void CheckTower(JsonObject tower, int k, bool last, List<string> problems)
    {
        // Mats has to hold two plain strings. Refs counts just the object entries, so a result
        // other than 0 means a reference was written where a material path belongs.
        if (Component(tower, "ApplyMaterial") is not { } apply || Refs(apply["Mats"]).Count != 0 || apply["Mats"]!.AsArray().Count != 2)
            problems.Add($"tower {k} needs ApplyMaterial with two materials");
        var pieces = Children(tower);
        if (pieces.Count == 0) problems.Add($"tower {k} is empty");
        // A squashed tower (the treasure's, so its jump stays in the picture) is fine as long as its
        // pieces are one unit apart and of their own size in the world: the rise and drops count in units.
        var ts = Scale(tower);
        if (ts.X != 1f || ts.Z != 1f || ts.Y <= 0f) problems.Add($"tower {k} is scaled {ts}; only its height may be");
        for (var j = 0; j < pieces.Count; j++)
        {
            var p = pieces[j];
            var name = (string)p["name"]!;
            // Child positions are multiplied by the tower's scale before the test. With a height
            // scale of 0.2, child 1 written at y -5 comes to -1, and its y scale of 5 comes to 1.
            var pos = Position(p) * ts;
            if (Vector3.Distance(pos, new Vector3(0, -j, 0)) > 1e-3) problems.Add($"tower {k} piece {j} is at {pos} in the world's units, not (0, {-j}, 0)");
            var size = Scale(p) * ts;
            if (Vector3.Distance(size, Vector3.One) > 1e-3) problems.Add($"tower {k} piece {j} is scaled {size} in the world, not 1");
            if (last && j == 0)
            {
                if (name != "Treasure" || Component(p, "Treasure") is null) problems.Add($"the last tower's child 0 is \"{name}\", not the Treasure");
                else if (Component(p, "BoxCollider") is not { } box || (bool?)box["isTrigger"] != true) problems.Add("the Treasure needs a trigger BoxCollider");
                else if ((int?)Component(p, "Treasure")!["TreasureHealth"] is not > 0) problems.Add("the Treasure needs a positive health");
                // The treasure has passed the position and size tests above like any piece; the
                // naming and component rules below are for blocks.
                continue;
            }
            if (!name.Contains("Obstacle", StringComparison.Ordinal)) problems.Add($"tower {k} piece {j} is named \"{name}\"");
            if (Component(p, "BoxCollider") is null || Component(p, "MeshFilter") is null || Component(p, "MeshRenderer") is null)
                problems.Add($"tower {k} block {name} needs a BoxCollider, MeshFilter and MeshRenderer");
            // The words Treasure and Diamond mark other kinds of piece by name, so a block may not
            // contain either, even next to Obstacle.
            if (name.Contains("Treasure", StringComparison.Ordinal) || name.Contains("Diamond", StringComparison.Ordinal)) problems.Add($"block name {name} would be taken for another piece");
        }
    }

    /// <summary>
    /// Checks a ring's build, then whether its motion brings a gap across the line of fire.
    /// lineAngle is the shooter's bearing in degrees in the step's frame, which is also the
    /// holder's frame while the holder has no yaw.
    /// </summary>
    private static void CheckRing(JsonObject holder, JsonObject ring, int k, double lineAngle, List<string> problems)
    {
        var hs = Scale(holder);
        if (Vector3.Distance(hs, new Vector3(100)) > 1e-4) problems.Add($"ring holder {k} is not scaled 100");
        // Under the holder's scale of 100 this local height is -0.1 in the world. The tolerance is
        // tiny because an error of 0.0001 here would already move the ring by a centimetre.
        if (Math.Abs(Position(ring).Y + 0.001) > 1e-7) problems.Add($"ring {k} is not at local height -0.001");
        var segments = Children(ring);
        // Order matters as well as names: the shown segment must be child 0 and the hidden spare
        // child 1, since both are read by index below.
        if (segments.Count < 2 || (string?)segments[0]["name"] != "Stop" || (string?)segments[1]["name"] != "Stop (1)")
        {
            problems.Add($"ring {k} needs the segments \"Stop\" and \"Stop (1)\"");
            return;
        }
        if ((bool?)segments[1]["active"] != false) problems.Add($"ring {k}: \"Stop (1)\" must start hidden");
        var stop = segments[0];
        if (Math.Abs(Scale(stop).Y - 136) > 1e-3) problems.Add($"ring {k}: the shown segment's y scale is not 136");
        if (Component(stop, "MeshRenderer") is not { } renderer || renderer["materials"]!.AsArray().Count != 3) problems.Add($"ring {k}: the shown segment needs 3 material slots");
        var colliders = Components(stop, "RingSegmentCollider");
        if (colliders.Count == 0) { problems.Add($"ring {k} has no arcs"); return; }
        var arcs = new List<(double Start, double Sweep)>();
        double inner = double.MaxValue;
        foreach (var c in colliders)
        {
            if ((bool?)c["isTrigger"] == true) problems.Add($"ring {k}: arcs must be solid");
            arcs.Add((D(c["startAngle"]), D(c["sweepAngle"])));
            // Radii are stored in the holder's units, so 100 brings them to world size. The
            // smallest inner radius is kept because the ball takes up the widest angle there,
            // which makes it the strictest case.
            inner = Math.Min(inner, D(c["innerRadius"]) * 100);
            // Height is scaled twice, by the holder's 100 and the segment's y scale of 136.
            var h = D(c["height"]) * 100 * 136;
            if (h < 0.3 || h > 1) problems.Add($"ring {k}: arc height {h:0.###} m is not ring-like");
        }
        var gaps = GapsOf(arcs);
        // Half the angle that the ball plus its margin takes up, seen from the ring's centre at
        // the inner radius. With a need of 10 and the slack of 2, a gap must be at least 24
        // degrees wide.
        var need = Math.Asin((Curve.BallRadius + Curve.SafetyMargin) / inner) * 180 / Math.PI;
        if (gaps.Count == 0) { problems.Add($"ring {k} has no gap"); return; }
        foreach (var (start, width) in gaps)
        {
            if (width < 2 * (need + GapSlack)) problems.Add($"ring {k}: a gap of {width:0.#}° is too narrow for the ball (needs {2 * (need + GapSlack):0.#}°)");
        }

        // Which ring angles the motion reaches, and whether one of them opens the line of fire.
        var rotate = Component(ring, "RotateScript");
        if (rotate is null) { problems.Add($"ring {k} has no RotateScript"); return; }
        // lo and hi below bound the yaws the ring can reach. Motions that run through the full
        // circle use 0 to 360 and leave the starting yaw out, as it makes no difference there.
        var yaw0 = Rotation3(ring).Y;
        var type = (string)rotate["Type"]!;
        double lo, hi;
        switch (type)
        {
            case "JustRotation" or "RotateAndStop":
                if (Math.Abs(Vec3(rotate["Speed"]).Y) < 1) problems.Add($"ring {k} ({type}) does not turn");
                lo = 0; hi = 360;
                break;
            case "randdomSpeed":
                lo = 0; hi = 360;
                break;
            case "RotateAndStopDump":
                if (Math.Abs(Vec3(rotate["stopAngle"]).Y) < 1) problems.Add($"ring {k} ({type}) does not turn");
                lo = 0; hi = 360;
                break;
            // The ring moves between its starting yaw and that yaw plus stopAngle, in either
            // direction: from 30 with a stop angle of -90 the range is -60 to 30.
            case "RotateAndStopSpring":
            {
                var s = Vec3(rotate["stopAngle"]).Y;
                lo = yaw0 + Math.Min(0, s); hi = yaw0 + Math.Max(0, s);
                break;
            }
            // The swing goes equally far to both sides of the starting yaw, so a limit of 40
            // around a yaw of 10 gives -30 to 50.
            case "SineRoation":
            {
                var sine = Component(ring, "TrignometricRotation");
                if (sine is null) { problems.Add($"ring {k} swings without a TrignometricRotation"); return; }
                var a = Math.Abs(Vec3(sine["AngleLimit"]).Y);
                if (Math.Abs(Vec3(sine["RotationFrequency"]).Y) < 0.05) problems.Add($"ring {k} swings too slowly to matter");
                lo = yaw0 - a; hi = yaw0 + a;
                break;
            }
            // A motion name without a case has no known range, so the line of fire cannot be
            // judged. A new RingKind needs a case here.
            default:
                problems.Add($"ring {k}: unknown motion {type}");
                return;
        }
        var open = false;
        // Tries the reachable yaws in quarter degrees and stops at the first that works. The tiny
        // addition keeps rounding from dropping the last yaw, and a range of zero width still gets
        // one try.
        for (var psi = lo; psi <= hi + 1e-9 && !open; psi += 0.25)
        {
            // Turning the ring by psi moves its gaps by psi, so the line's angle in the ring's own
            // frame is lineAngle - psi.
            var beta = Curve.Normalise(lineAngle - psi);
            foreach (var (start, width) in gaps)
            {
                // The line must enter the gap with the ball's half angle and the slack clear on
                // both sides. For a gap starting at 170 and 40 wide, with a need of 10, a line at
                // 180 is only 10 in and fails, while one at 185 is 15 in and lies within 12 to 28.
                var into = Curve.Normalise(beta - start);
                if (into >= need + GapSlack && into <= width - need - GapSlack) { open = true; break; }
            }
        }
        if (!open) problems.Add($"ring {k} ({type}) never opens the line of fire");
    }

    /// <summary>The openings between arcs: (start angle, width) pairs.</summary>
    public static List<(double Start, double Width)> GapsOf(List<(double Start, double Sweep)> arcs)
    {
        // Mark covered degrees at a fine step; whatever is left in runs is a gap.
        const int res = 8; // eighths of a degree
        // One cell for each eighth of a degree, 2880 in all, so overlapping arcs merge without
        // special handling and widths come out in steps of 0.125.
        var covered = new bool[360 * res];
        foreach (var (start, sweep) in arcs)
        {
            // An arc with a negative sweep runs backwards, so its low end is start + sweep.
            var a = sweep >= 0 ? start : start + sweep;
            var w = Math.Abs(sweep);
            // Each cell is marked through its midpoint, which keeps rounding at a cell's edge from
            // hitting the neighbour. The index relies on Curve.Normalise giving a non-negative
            // angle, and the remainder folds a full 360 back to cell 0.
            for (var i = 0; i < (int)Math.Round(w * res); i++) covered[(int)Math.Floor(Curve.Normalise(a + (i + 0.5) / res) * res) % covered.Length] = true;
        }
        var gaps = new List<(double, double)>();
        var first = Array.IndexOf(covered, true);
        // With no cell covered there is no edge to measure from, so the result is empty, the same
        // as for a closed ring.
        if (first < 0) return gaps;
        var len = 0;
        // Starts just after a covered cell and ends on that same cell, so a gap across 0 degrees
        // is counted once and whole. An arc from 20 with sweep 320 leaves 320 open cells, reported
        // as start 340 and width 40.
        for (var i = 1; i <= covered.Length; i++)
        {
            var idx = (first + i) % covered.Length;
            if (!covered[idx]) { len++; continue; }
            if (len > 0) gaps.Add((Curve.Normalise((idx - len) / (double)res), len / (double)res));
            len = 0;
        }
        return gaps;
    }

    /// <summary>
    /// Boardwalk rails cross the islands' grass: their tops must stand clear of the grass top, since
    /// faces level with each other flicker (depth fighting).
    /// </summary>
    private static void CheckRails(JsonObject islands, List<string> problems)
    {
        foreach (var bridge in Children(islands))
        {
            var name = (string?)bridge["name"] ?? "";
            if (!name.StartsWith("Bridge", StringComparison.Ordinal)) continue;
            foreach (var rail in Children(bridge))
            {
                // Adding the heights is enough because bridges are only turned about the vertical
                // and not scaled. The built scene gives -0.07 + 0.1 + 0.05 = 0.08, clear of the
                // grass at 0.
                var top = Position(bridge).Y + Position(rail).Y + SceneBuilder.RailHeight / 2;
                if (Math.Abs(top - SceneBuilder.GrassTop) < 0.02) problems.Add($"{name}/{rail["name"]}: its top ({top:0.###}) is level with the grass top; the two flicker");
            }
        }
    }

    /// <summary>Every step's top, seen from its firing place, stays under the in-game screen's top bar (and so clear of the HUD row beside it).</summary>
    private static void CheckHighestPoint(JsonObject camera, List<JsonObject> steps, List<string> problems)
    {
        var fov = (double?)Component(camera, "Camera")?["fieldOfView"] ?? 60;
        var at = Position(camera);
        // The camera is a child of the player, so its local z is minus its distance behind the
        // shooter. This rebuilds the tuple that SceneBuilder.FromTop takes, and so measures with
        // the same formula that placed the camera.
        var view = (Back: (double)-at.Z, Height: (double)at.Y, Pitch: (double)Rotation3(camera).X, Fov: fov);
        // A tower stands as high as its child count once raised, and the extra 0.1 matches what
        // SceneBuilder.CameraFor adds for the treasure's lid.
        var highest = steps.Max(step => Child(step, "Tower") is { } tower ? Children(tower).Count : 0) + 0.1;
        var fromTop = SceneBuilder.FromTop(view, highest);
        // The allowance of 0.005 covers the rounding of the written camera numbers.
        if (fromTop < SceneBuilder.HighestPointFromTop - 0.005)
            problems.Add($"the highest tower top shows {fromTop:0.000} below the picture's top, above the HUD (at least {SceneBuilder.HighestPointFromTop})");
    }

    /// <summary>
    /// Projects a few points of the first step into the camera's picture, with the player at its
    /// starting place.
    /// </summary>
    private static void CheckCamera(JsonObject player, JsonObject camera, JsonObject step0, JsonObject tower0, List<string> problems)
    {
        var cam = Component(camera, "Camera")!;
        var fov = (double?)cam["fieldOfView"] ?? 60;
        var pr = Rotation(player);
        var camPos = Position(player) + Vector3.Transform(Position(camera), pr);
        var camRot = pr * Rotation(camera); // child rotation applied first
        var inv = Quaternion.Inverse(camRot);
        var t = Position(step0);
        var toShooter = Vector3.Normalize(new Vector3(Position(player).X - t.X, 0, Position(player).Z - t.Z));
        // A quarter turn from toShooter, to the right of someone at the tower facing the shooter.
        // With toShooter at (0, 0, -1) it is (-1, 0, 0), so left and right in the messages below
        // are the tower's, not the viewer's.
        var side = new Vector3(toShooter.Z, 0, -toShooter.X);
        var blocks = Children(tower0).Count;
        // Half the vertical field of view, turned into radians in one step by the 360.
        var tan = Math.Tan(fov * Math.PI / 360);
        const double aspect = 9.0 / 16.0;
        void See(string what, Vector3 p)
        {
            // In camera space z is the depth, so y / z and x / z are the tangents to hold against
            // the picture's edges. The narrow 9:16 shape makes the side limit the tighter one, and
            // 0.98 keeps a thin border.
            var l = Vector3.Transform(p - camPos, inv);
            if (l.Z <= 0.3 || Math.Abs(l.Y / l.Z) > tan * 0.98 || Math.Abs(l.X / l.Z) > tan * aspect * 0.98) problems.Add($"the camera does not see {what}");
        }
        See("the bottom block", t + new Vector3(0, 0.05f, 0) + toShooter * 0.75f);
        See("the near side of the ring", t + new Vector3(0, 0.2f, 0) + toShooter * (float)Curve.RingOuter);
        See("the ring's left edge", t + new Vector3(0, 0.5f, 0) - side * (float)Curve.RingOuter);
        See("the ring's right edge", t + new Vector3(0, 0.5f, 0) + side * (float)Curve.RingOuter);
        // Up to five blocks the whole height must show; above that 0.6 of it plus 2 is enough, so
        // a tower of 10 must show up to 8.
        See("most of the first tower", t + new Vector3(0, (float)Math.Min(blocks, 0.6 * blocks + 2), 0) + toShooter * 0.75f);
    }

    private static void CheckRefs(List<JsonObject> roots, List<string> problems)
    {
        // Goes through the tree depth first. chain holds the path from the root to the current
        // object, and its last entry is what a path beginning with "." starts from.
        void Walk(JsonObject obj, List<JsonObject> chain)
        {
            chain.Add(obj);
            if (obj["components"] is JsonArray comps)
            {
                foreach (var c in comps)
                {
                    foreach (var path in RefsIn(c))
                    {
                        if (Resolve(path, roots, chain) is null) problems.Add($"reference \"{path}\" from \"{obj["name"]}\" finds no object");
                    }
                }
            }
            foreach (var child in Children(obj)) Walk(child, chain);
            // Takes the object off again so that its siblings see their own ancestors.
            chain.RemoveAt(chain.Count - 1);
        }
        foreach (var r in roots) Walk(r, new List<JsonObject>());
    }

    /// <summary>
    /// Finds references at any depth of a component's data. Plain strings yield nothing, so asset
    /// paths such as prefabs and materials are not looked up.
    /// </summary>
    private static IEnumerable<string> RefsIn(JsonNode? node)
    {
        switch (node)
        {
            // An object counts as a reference when "ref" is its sole key; with further keys it is
            // walked as ordinary data.
            case JsonObject o when o.Count == 1 && o["ref"] is JsonValue v:
                yield return v.GetValue<string>();
                break;
            case JsonObject o:
                foreach (var (_, child) in o)
                    foreach (var r in RefsIn(child)) yield return r;
                break;
            case JsonArray a:
                foreach (var child in a)
                    foreach (var r in RefsIn(child)) yield return r;
                break;
        }
    }

    /// <summary>
    /// Follows a slash-separated path by name, from a root or from the referring object, and gives
    /// null at the first part that is not found. Where siblings share a name, the first one wins.
    /// </summary>
    private static JsonObject? Resolve(string path, List<JsonObject> roots, List<JsonObject> chain)
    {
        var parts = path.Split('/');
        JsonObject? at;
        var i = 1;
        if (parts[0] == ".") at = chain[^1];
        else at = roots.FirstOrDefault(r => (string?)r["name"] == parts[0]);
        for (; at is not null && i < parts.Length; i++) at = Child(at, parts[i]);
        return at;
    }

    /// <summary>
    /// An absent child list reads as empty, while an entry that is not an object throws and is
    /// reported by Check.
    /// </summary>
    private static List<JsonObject> Children(JsonObject o) => o["children"] is JsonArray a ? a.Select(c => c!.AsObject()).ToList() : new List<JsonObject>();

    private static JsonObject? Child(JsonObject o, string name) => Children(o).FirstOrDefault(c => (string?)c["name"] == name);

    private static JsonObject? Component(JsonObject o, string type) => Components(o, type).FirstOrDefault();

    private static List<JsonObject> Components(JsonObject o, string type) =>
        o["components"] is JsonArray a ? a.Select(c => c!.AsObject()).Where(c => (string?)c["type"] == type).ToList() : new List<JsonObject>();

    /// <summary>
    /// Entries that are not objects are left out, and anything but an array gives an empty list, so
    /// a missing field shows up as a wrong count.
    /// </summary>
    private static List<string> Refs(JsonNode? node) =>
        node is JsonArray a ? a.Where(x => x is JsonObject).Select(x => (string)x!["ref"]!).ToList() : new List<string>();

    /// <summary>
    /// The fallback applies when the field is absent or does not have three entries; a non-number
    /// among three throws through D.
    /// </summary>
    private static Vector3 Vec3(JsonNode? node, Vector3 fallback = default) =>
        node is JsonArray a && a.Count == 3 ? new Vector3((float)D(a[0]), (float)D(a[1]), (float)D(a[2])) : fallback;

    /// <summary>A number however it was made (parsed text or a value set in code).</summary>
    private static double D(JsonNode? n) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.Number
            ? double.Parse(v.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture)
            : throw new FormatException($"not a number: {n?.ToJsonString() ?? "nothing"}");

    private static Vector3 Position(JsonObject o) => Vec3(o["position"]);

    /// <summary>
    /// An object without a scale has size 1, not the zero vector that Vec3 would otherwise return.
    /// </summary>
    private static Vector3 Scale(JsonObject o) => Vec3(o["scale"], Vector3.One);

    private static Vector3 Rotation3(JsonObject o) => Vec3(o["rotation"]);

    /// <summary>Euler degrees applied Z, then X, then Y.</summary>
    public static Quaternion Euler(Vector3 deg)
    {
        const float r = MathF.PI / 180;
        // The method takes yaw, pitch, roll, so the components go in as Y, X, Z.
        return Quaternion.CreateFromYawPitchRoll(deg.Y * r, deg.X * r, deg.Z * r);
    }

    private static Quaternion Rotation(JsonObject o) => Euler(Rotation3(o));
}
