/*
 * Builds a whole level scene in code: shooter, towers, rings, path, scenery, confetti and HUD.
 * Build makes one Layout from the plan, passes it to a helper for each root object and turns the
 * resulting Node trees into JSON. Scripts point at other objects by name path, so the names given
 * in Steps, Path, Player and LevelHud must agree with the paths written in LevelScript and Player.
 * Scenery draws its variety from generators seeded by the level number, so the same plan gives the
 * same scene and the order of the draws matters. The sizes and camera formula are public because
 * LevelChecks measures the result with several of them.
 */
using System.Text.Json.Nodes;

namespace Ringspire.LevelGen;

/// <summary>Turns one level's plan into its scene document (content/Scenes/LevelN.json).</summary>
public static class SceneBuilder
{
    /// <summary>The ring holder's scale; the ring's segments live in its units.</summary>
    public const double HolderScale = 100;

    /// <summary>The y scale the level code gives a ring's shown segment.</summary>
    public const double SegmentYScale = 136;

    /// <summary>Height of the muzzle above the ground: the height of the bottom block and of the rings.</summary>
    public const double MuzzleHeight = 0.5;

    /// <summary>
    /// How far the muzzle sits ahead of the player's origin, just past the barrel's ring at 0.66.
    /// It leaves 5.2 of the 6 units to the tower's centre.
    /// </summary>
    public const double MuzzleForward = 0.8;

    /// <summary>
    /// The root names are fixed: LevelChecks looks most of them up, and a missing required one ends
    /// its check early.
    /// </summary>
    public static JsonObject Build(LevelPlan level)
    {
        // A single layout serves all the helpers, so towers, waypoints, islands and water agree on
        // where things stand.
        var layout = new Layout(level);
        var steps = level.Steps.Count;
        var roots = new List<Node>
        {
            new Node("GameManager").With("GameManager", new JsonObject { ["RedYelloBox"] = "Prefabs/RedYelloBox" }),
            LevelScript(level, layout),
            Player(level, layout),
            Light(level.Theme),
            Steps(level, layout),
            Path(layout),
            Islands(level, layout),
            Water(layout),
            Backdrop(level, layout),
            Confetti(layout, steps),
            LevelHud(),
        };
        var objects = new JsonArray();
        foreach (var r in roots) objects.Add(r.ToJson());
        return new JsonObject { ["objects"] = objects };
    }

    /// <summary>
    /// The references in LevelScript are built on this path, so it has to match the node names
    /// given in Steps.
    /// </summary>
    public static string StepPath(int k) => $"Steps/Step{k}";

    /// <summary>
    /// The first block has no number: indices 0, 1, 2 give Obstacle, Obstacle (1), Obstacle (2).
    /// The word Obstacle has to stay, as LevelChecks requires it in block names.
    /// </summary>
    public static string BlockName(int index) => index == 0 ? "Obstacle" : $"Obstacle ({index})";

    /// <summary>
    /// Writes the level script's references. The tower, ring and renderer lists are filled in one
    /// loop so that index k means the same step in all three.
    /// </summary>
    private static Node LevelScript(LevelPlan level, Layout layout)
    {
        var n = level.Steps.Count;
        var towers = new List<string>();
        var rings = new List<string>();
        var renderers = new List<string>();
        for (var k = 0; k < n; k++)
        {
            towers.Add($"{StepPath(k)}/Tower");
            rings.Add($"{StepPath(k)}/RingHolder/Ring");
            renderers.Add($"{StepPath(k)}/RingHolder/Ring/Stop");
        }
        // Waypoints are listed in walking order, turn and firing spot by turns, under the names
        // Path gives them.
        var positions = new List<string>();
        for (var m = 0; m < layout.Waypoints.Count; m++) positions.Add($"Path/Pos{m}");
        // The treasure reference uses the last step, since Steps puts the treasure on that tower
        // alone.
        return new Node("LevelScript").With("LevelScript", new JsonObject
        {
            ["Towers"] = Json.Refs(towers),
            ["playerControl"] = Json.Ref("Player"),
            ["Positions"] = Json.Refs(positions),
            ["RotatingRings"] = Json.Refs(rings),
            ["ringMaterials"] = Json.Refs(renderers),
            ["FinalColor"] = level.FinalColor,
            ["TreasureScript"] = Json.Ref($"{StepPath(n - 1)}/Tower/Treasure"),
            ["ConfetiEffect"] = Json.Ref("Confetti"),
        });
    }

    /// <summary>The islands' grass top (y) and the boardwalk rails' height and lift above their deck's centre.</summary>
    public const double GrassTop = 0;
    /// <summary>
    /// With the deck's centre at -0.07 and its top at -0.02, a rail lifted by 0.1 and 0.1 high runs
    /// from -0.02 to 0.08. It rests on the deck and ends clear of the grass at 0; changing either
    /// number moves both ends.
    /// </summary>
    public const double RailHeight = 0.1;
    public const double RailLift = 0.1;

    /// <summary>Where the level's HUD row stands (anchor from the bottom), and the counter's and the boss badge's centres.</summary>
    public const double HudRowY = 0.755;
    /// <summary>
    /// Both centres are fractions of the screen's width, to the left and right of the tower's
    /// column in the middle.
    /// </summary>
    public const double HudCounterX = 0.17;
    public const double HudBadgeX = 0.81;

    /// <summary>
    /// The highest point of any step (a tower's top block, the treasure's lid) stays at least this far
    /// below the top of the picture, under the in-game screen's top bar (level and cash).
    /// </summary>
    public const double HighestPointFromTop = 0.2;

    /// <summary>The treasure's jump as it opens (10 units of its tower's height), in world units: <see cref="TreasureTowerScale"/> × 10.</summary>
    public const double TreasureTowerScale = 0.2;

    /// <summary>
    /// Camera placement for a level: further back and higher the taller its towers, at least far
    /// enough that the highest point of the level stays <see cref="HighestPointFromTop"/> below the top.
    /// </summary>
    public static (double Back, double Height, double Pitch, double Fov) CameraFor(LevelPlan level)
    {
        // Spreads tower heights 4 to 15 over 0 to 1: 4 or less gives 0, 9.5 gives 0.5. The loop
        // below may push t past 1, in steps of 0.01, until the highest point is low enough in the
        // picture or t reaches 10.
        var t = Math.Clamp((level.MaxHeight - 4) / 11.0, 0, 1);
        // A tower's top block reaches its child count in height; the treasure's lid a little above.
        var highest = level.MaxHeight + 0.1;
        while (FromTop(Place(t), highest) < HighestPointFromTop && t < 10) t += 0.01;
        var (back, height, pitch, fov) = Place(t);
        // Rounding happens after the search, so the written camera can differ slightly from the
        // one tested; LevelChecks allows for that.
        return (Math.Round(back, 3), Math.Round(height, 3), Math.Round(pitch, 2), fov);
    }

    /// <summary>
    /// Gives the camera for a position t on the scale from near to far. Distance and height grow in
    /// a straight line, 4.6 and 3.0 at t = 0 and 7.2 and 4.4 at t = 1, and the pitch follows from
    /// them.
    /// </summary>
    private static (double Back, double Height, double Pitch, double Fov) Place(double t)
    {
        var back = 4.6 + 2.6 * t;
        var height = 3.0 + 1.4 * t;
        const double fov = 62;
        // The bottom edge of the view meets the ground just behind the shooter, so its muzzle shows.
        var bottom = Math.Atan(height / (back - 0.35)) * 180 / Math.PI;
        // The view's lower edge points half the field of view below its centre, so taking that
        // half off leaves the pitch. At t = 0 the lower edge is about 35.2 degrees down, which
        // makes the pitch about 4.2.
        return (back, height, bottom - fov / 2, fov);
    }

    /// <summary>How far below the picture's top (0 top, 1 bottom) a point this high above the tower's foot shows from the firing place.</summary>
    public static double FromTop((double Back, double Height, double Pitch, double Fov) camera, double y)
    {
        // The angle of the point above the camera's horizon, negative when it lies lower than the
        // camera. The distance is that from the tower back to the shooter plus the camera's own
        // distance behind it.
        var elevation = Math.Atan((y - camera.Height) / (Layout.FiringDistance + camera.Back)) * 180 / Math.PI;
        // The camera tilts down by its pitch, which raises the point in the picture by the same
        // angle. The quotient is 1 at the top edge and -1 at the bottom. For t = 0 and a point 4.1
        // high it is about 0.30, so the method returns about 0.35.
        var ndc = Math.Tan((elevation + camera.Pitch) * Math.PI / 180) / Math.Tan(camera.Fov * Math.PI / 360);
        return (1 - ndc) / 2;
    }

    /// <summary>
    /// Places the shooter on the first firing spot, facing the first tower, with muzzle and camera
    /// as children so that they move and turn with it.
    /// </summary>
    private static Node Player(LevelPlan level, Layout layout)
    {
        var theme = level.Theme;
        var (back, height, pitch, fov) = CameraFor(level);
        var f = layout.Firing[0];
        // LevelChecks looks for the body under the name Cube, while its shape comes from the
        // Shooter template.
        var body = new Node("Cube").Template("Prefabs/Shooter");
        // The HUD paths here have to match the node names in LevelHud. The camera sits at minus
        // back on the local z axis, behind the shooter, and its fog takes the lower sky colour so
        // that distant things fade into the horizon.
        return new Node("Player").At(f.X, 0, f.Z).Rot(0, Math.Round(layout.Approach[0].Yaw, 3), 0)
            .With("PlayerController", new JsonObject
            {
                ["hasCold"] = false,
                ["BulletPrefab"] = "Prefabs/Bullet",
                ["ShootPosition"] = Json.Ref("Player/ShootPosition"),
                ["CurrentObstacleToDestroytext"] = Json.Ref("LevelHUD/Counter/Count"),
                ["TimeImage"] = Json.Ref("LevelHUD/HeatGauge/Fill"),
                ["BossLevel"] = Json.Ref("LevelHUD/BossBadge"),
                ["maxTime"] = Json.Num(3),
                ["timefirfire"] = Json.Num(3),
            })
            .With("MovePlayer", new JsonObject { ["damping"] = Json.Num(6) })
            .Add(body)
            .Add(new Node("ShootPosition").At(0, MuzzleHeight, MuzzleForward))
            .Add(new Node("Main Camera").At(0, height, -back).Rot(pitch, 0, 0).With("Camera", new JsonObject
            {
                ["fieldOfView"] = Json.Num(fov),
                ["nearClip"] = Json.Num(0.3),
                ["farClip"] = Json.Num(400),
                ["skyTop"] = theme.SkyTop,
                ["skyBottom"] = theme.SkyBottom,
                ["fogColour"] = theme.SkyBottom,
                ["fogStart"] = Json.Num(45),
                ["fogEnd"] = Json.Num(170),
            }));
    }

    /// <summary>The shooter's body: a round little cannon with eyes, on wheels.</summary>
    public static Node ShooterBody()
    {
        // Parts share the player's origin at ground level with +Z as forward. The cylinders for
        // wheels and hub are turned about Z to lie across the body, those for barrel and muzzle
        // ring about X to point forward. The barrel uses MuzzleHeight, so it stays in line with
        // the point bullets leave from.
        return new Node("Shooter").Add(
        [
            new Node("Wheels").At(0, 0.16, -0.05).Rot(0, 0, 90).Mesh(Shapes.Cylinder(0.16, 0.86, 24), "Materials/Player_Pupil"),
            new Node("Hub").At(0, 0.16, -0.05).Rot(0, 0, 90).Mesh(Shapes.Cylinder(0.08, 0.9, 16), "Materials/Player_Trim"),
            new Node("Body").At(0, 0.42, -0.1).Scale(1, 0.9, 1).Mesh(Shapes.Sphere(0.36, 14, 28), "Materials/Player_Body"),
            new Node("Belt").At(0, 0.34, -0.1).Mesh(Shapes.Cylinder(0.345, 0.08, 28), "Materials/Player_Trim"),
            new Node("Barrel").At(0, MuzzleHeight, 0.32).Rot(90, 0, 0).Mesh(Shapes.Cylinder(0.13, 0.72, 20, 0.11), "Materials/Player_Barrel"),
            new Node("MuzzleRing").At(0, MuzzleHeight, 0.66).Rot(90, 0, 0).Mesh(Shapes.Cylinder(0.15, 0.09, 20), "Materials/Player_Trim"),
            new Node("EyeL").At(-0.14, 0.62, 0.17).Mesh(Shapes.Sphere(0.085, 8, 16), "Materials/Player_Eye"),
            new Node("EyeR").At(0.14, 0.62, 0.17).Mesh(Shapes.Sphere(0.085, 8, 16), "Materials/Player_Eye"),
            new Node("PupilL").At(-0.14, 0.63, 0.235).Mesh(Shapes.Sphere(0.04, 6, 12), "Materials/Player_Pupil"),
            new Node("PupilR").At(0.14, 0.63, 0.235).Mesh(Shapes.Sphere(0.04, 6, 12), "Materials/Player_Pupil"),
            new Node("Tuft").At(0, 0.8, -0.12).Rot(-20, 0, 0).Mesh(Shapes.Cylinder(0.05, 0.18, 10, 0.0), "Materials/Player_Trim"),
        ]);
    }

    /// <summary>
    /// The direction and strengths are the same for each level; the theme supplies the colours.
    /// </summary>
    private static Node Light(Theme theme) =>
        new Node("Directional Light").Rot(50, -35, 0).With("DirectionalLight", new JsonObject
        {
            ["colour"] = theme.LightColour,
            ["intensity"] = Json.Num(1.05),
            ["ambientSky"] = theme.AmbientSky,
            ["ambientGround"] = theme.AmbientGround,
            ["shadowStrength"] = Json.Num(0.4),
        });

    /// <summary>
    /// Each step stands at its tower's foot and is turned along its line of fire, which puts the
    /// shooter on the local -Z side. Gems and the checks in LevelChecks depend on that.
    /// </summary>
    private static Node Steps(LevelPlan level, Layout layout)
    {
        var steps = new Node("Steps");
        var last = level.Steps.Count - 1;
        for (var k = 0; k <= last; k++)
        {
            var plan = level.Steps[k];
            var t = layout.Towers[k];
            var step = new Node($"Step{k}").At(t.X, 0, t.Z).Rot(0, Math.Round(layout.Approach[k].Yaw, 3), 0);
            // A health value is what makes Tower build a treasure; the other towers get null.
            step.Add(Tower(level, plan, k == last ? level.TreasureHealth : null));
            step.Add(RingHolder(level.Theme, plan.Ring));
            steps.Add(step);
        }
        return steps;
    }

    /// <summary>
    /// Builds a tower's stack downward from child 0. A treasureHealth that is not null puts the
    /// treasure on top as child 0 and squashes the tower.
    /// </summary>
    private static Node Tower(LevelPlan level, StepPlan plan, int? treasureHealth)
    {
        var theme = level.Theme;
        var a = Materials.BlockA(theme);
        var b = Materials.BlockB(theme);
        // Child 0 is centred at 0.5, the muzzle's height, and the rest hang one unit apart below
        // it. A tower of 5 children is therefore written with its last one at -3.5.
        var tower = new Node("Tower").At(0, 0.5, 0).With("ApplyMaterial", new JsonObject
        {
            ["Mats"] = Json.Strings([a, b]),
            ["Isrot"] = false,
            ["r"] = Json.Vec(0, 0, 0),
            ["f"] = false,
            ["applymesh"] = false,
            ["scale"] = false,
        });
        // Counts places in the stack, while i in the loop counts blocks. They differ on the
        // treasure's tower, where block 0 is child 1.
        var child = 0;
        // The treasure jumps 10 units of its tower's height as it opens: its tower is squashed so that
        // is a hop that stays in the picture, and each child stretched back to its own shape and place.
        var squash = treasureHealth is null ? 1.0 : TreasureTowerScale;
        if (squash != 1.0) tower.Scale(1, squash, 1);
        if (treasureHealth is { } health)
        {
            // The treasure is stretched by 1 / 0.2 = 5 in height, which cancels the tower's
            // squash.
            tower.Add(Treasure.Build(health).At(0, 0, 0).Scale(1, Math.Round(1 / squash, 4), 1));
            child++;
        }
        for (var i = 0; i < plan.Blocks; i++, child++)
        {
            // Children from the second on alternate B, A, B, … (what ApplyMaterial gives them).
            var material = child == 0 || child % 2 == 0 ? a : b;
            // Dividing by the squash keeps the pieces one unit apart in the world: child 2 of the
            // treasure's tower is written at -10 and lands at -2. The mesh is 0.97 high and the
            // collider 1, so a thin seam shows between blocks whose colliders meet.
            var block = new Node(BlockName(i)).At(0, Math.Round(-child / squash, 4), 0)
                .Mesh(Shapes.BevelBox(1.5, 0.97, 1.5, 0.09), material)
                .With("BoxCollider", new JsonObject { ["isTrigger"] = true, ["size"] = Json.Vec(1.5, 1, 1.5) })
                .With("ObstacleMono");
            if (squash != 1.0) block.Scale(1, Math.Round(1 / squash, 4), 1);
            // GemBlocks holds block indices, so the treasure does not shift which blocks carry a
            // gem.
            if (plan.GemBlocks.Contains(i)) block.Add(Gem());
            tower.Add(block);
        }
        return tower;
    }

    /// <summary>A bonus gem set in the block's face toward the shooter, hit before the block itself.</summary>
    private static Node Gem() =>
        new Node("DiamondGem").At(0, 0, -0.92)
            .With("BoxCollider", new JsonObject { ["isTrigger"] = true, ["size"] = Json.Vec(0.5, 0.5, 0.34) })
            .Add(new Node("Stone").Rot(45, 0, 45).Mesh(Shapes.BevelBox(0.34, 0.34, 0.34, 0.07), false, "Materials/Gem"))
            .Add(new Node("Setting").At(0, 0, 0.1).Rot(90, 0, 0).Mesh(Shapes.Cylinder(0.27, 0.08, 20), false, "Materials/Chest_Gold"));

    /// <summary>
    /// Turns the openings of a ring into the solid arcs between them, each running from the end of
    /// one gap to the start of the next. The gaps must come in order of rising angle. Gaps at 0 and
    /// 180, each 40 wide, give arcs from 20 and from 200, both with a sweep of 140.
    /// </summary>
    public static List<(double Start, double Sweep)> Arcs(IReadOnlyList<Gap> gaps)
    {
        var arcs = new List<(double, double)>();
        for (var i = 0; i < gaps.Count; i++)
        {
            var g = gaps[i];
            // The remainder makes the last gap's neighbour the first one, which closes the circle.
            var next = gaps[(i + 1) % gaps.Count];
            var start = g.Centre + g.Width / 2;
            var end = next.Centre - next.Width / 2;
            var sweep = Curve.Normalise(end - start);
            // A lone gap is its own neighbour, so the arc is simply the rest of the circle: a gap
            // of 40 leaves 320.
            if (gaps.Count == 1) sweep = 360 - g.Width;
            arcs.Add((Math.Round(Curve.Normalise(start), 2), Math.Round(sweep, 2)));
        }
        return arcs;
    }

    /// <summary>
    /// Builds the holder, the ring with its motion, and two segments, one shown and one hidden. The
    /// ring plan needs at least one gap, since the spare segment is placed from the first.
    /// </summary>
    private static Node RingHolder(Theme theme, RingPlan ring)
    {
        var s = HolderScale;
        // Sizes are divided by the scales that will multiply them again: radii by 100, heights by
        // 100 × 136. Changing a scale constant therefore leaves the ring's size in the world as it
        // is.
        var hs = HolderScale * SegmentYScale;
        var arcs = Arcs(ring.Gaps);
        var stop = new Node("Stop").Scale(1, SegmentYScale, 1)
            .Mesh(Shapes.RingArcs(Curve.RingInner / s, Curve.RingOuter / s, Curve.RingHeight / hs, arcs), Materials.RingMain, Materials.RingInner, Materials.RingRim(theme));
        // One collider for each arc, cut from the same rounded angles as the mesh, so what is seen
        // and what is hit line up. LevelChecks rebuilds the gaps from these colliders.
        foreach (var (start, sweep) in arcs)
        {
            stop.With("RingSegmentCollider", new JsonObject
            {
                ["isTrigger"] = false,
                ["innerRadius"] = Json.Num(Curve.RingInner / s),
                ["outerRadius"] = Json.Num(Curve.RingOuter / s),
                ["height"] = Json.Num(Curve.RingHeight / hs),
                ["startAngle"] = Json.Num(start),
                ["sweepAngle"] = Json.Num(sweep),
            });
        }
        // The spare segment: one long arc with a single narrow opening, kept hidden.
        var altArcs = new List<(double, double)> { (Math.Round(Curve.Normalise(ring.Gaps[0].Centre + 25), 2), 310) };
        // The arc begins 25 degrees past the first gap's centre and sweeps 310, which leaves 50
        // degrees open around that centre. For a centre at 90 it starts at 115 and the opening
        // runs from 65 to 115.
        var alt = new Node("Stop (1)").Inactive().Scale(1, SegmentYScale, 1)
            .Mesh(Shapes.RingArcs(Curve.RingInner / s, Curve.RingOuter / s, Curve.RingHeight / hs, altArcs), Materials.RingMain, Materials.RingInner, Materials.RingRim(theme))
            .With("RingSegmentCollider", new JsonObject
            {
                ["isTrigger"] = false,
                ["innerRadius"] = Json.Num(Curve.RingInner / s),
                ["outerRadius"] = Json.Num(Curve.RingOuter / s),
                ["height"] = Json.Num(Curve.RingHeight / hs),
                ["startAngle"] = Json.Num(altArcs[0].Item1),
                ["sweepAngle"] = Json.Num(altArcs[0].Item2),
            });

        // The enum's name is written out as text and LevelChecks switches on the same spellings,
        // so renaming a RingKind member means changing both.
        var rotate = new JsonObject { ["Type"] = ring.Kind.ToString() };
        switch (ring.Kind)
        {
            case RingKind.JustRotation or RingKind.RotateAndStop or RingKind.randdomSpeed:
                rotate["Speed"] = Json.Vec(0, ring.Speed, 0);
                break;
            // These kinds are driven by a turn of StopAngle within Duration, so their speed is
            // written as zero.
            case RingKind.RotateAndStopDump or RingKind.RotateAndStopSpring:
                rotate["Speed"] = Json.Vec(0, 0, 0);
                rotate["duration"] = Json.Num(ring.Duration);
                rotate["stopAngle"] = Json.Vec(0, ring.StopAngle, 0);
                break;
            // A swinging ring lands here: RotateScript gets no speed, and the motion comes from
            // the component added below.
            default:
                rotate["Speed"] = Json.Vec(0, 0, 0);
                break;
        }
        // The height is divided by the holder's scale, so (0.5 - 0.6) / 100 gives the local -0.001
        // that LevelChecks expects.
        var ringNode = new Node("Ring").At(0, (MuzzleHeight - 0.6) / HolderScale, 0).Rot(0, ring.StartYaw, 0).With("RotateScript", rotate);
        if (ring.Kind == RingKind.SineRoation)
        {
            ringNode.With("TrignometricRotation", new JsonObject
            {
                ["AngleLimit"] = Json.Vec(0, ring.SineAmplitude, 0),
                ["RotationFrequency"] = Json.Vec(0, ring.SineFrequency, 0),
            });
        }
        // The shown segment goes first because LevelChecks reads the two by position.
        ringNode.Add(stop).Add(alt);
        return new Node("RingHolder").At(0, 0, 0).Scale(HolderScale).Add(ringNode);
    }

    /// <summary>
    /// Even numbers are turns and odd ones firing spots, as Layout adds them. Rounding to 4
    /// decimals stays far inside the 0.05 by which a line of fire may miss.
    /// </summary>
    private static Node Path(Layout layout)
    {
        var path = new Node("Path");
        for (var m = 0; m < layout.Waypoints.Count; m++)
        {
            var p = layout.Waypoints[m];
            path.Add(new Node($"Pos{m}").At(Math.Round(p.X, 4), 0, Math.Round(p.Z, 4)));
        }
        return path;
    }

    /// <summary>
    /// Builds the ground under towers, firing spots and turns, and the boardwalks between them.
    /// Tops are set at different heights so that overlapping faces do not flicker: grass at 0,
    /// decks at -0.02, pads at -0.04.
    /// </summary>
    private static Node Islands(LevelPlan level, Layout layout)
    {
        var theme = level.Theme;
        // The palms all draw from this one generator, so an added or removed draw changes each
        // palm that follows it in the level.
        var rng = new Rng((ulong)level.Number * 31337UL + 5UL);
        var root = new Node("Islands");
        for (var k = 0; k < layout.Towers.Length; k++)
        {
            var t = layout.Towers[k];
            // The island is turned like its step, so the angles for palms below are measured from
            // the line of fire, with 0 pointing away from the shooter.
            var island = new Node($"Island{k}").At(t.X, 0, t.Z).Rot(0, Math.Round(layout.Approach[k].Yaw, 3), 0)
                .Add(new Node("Rock").At(0, -0.9, 0).Mesh(Shapes.Cylinder(Layout.IslandRadius + 0.15, 1.5, 40, Layout.IslandRadius + 0.45), false, Materials.Rock(theme)))
                .Add(new Node("Sand").At(0, -0.16, 0).Mesh(Shapes.Cylinder(Layout.IslandRadius + 0.12, 0.14, 40), false, "Materials/Sand"))
                .Add(new Node("Grass").At(0, -0.05, 0).Mesh(Shapes.Cylinder(Layout.IslandRadius, 0.1, 40), false, Materials.Grass(theme)));
            // A palm or two at the sides and the back, never between the shooter and the ring.
            var trees = rng.Int(1, 2);
            for (var i = 0; i < trees; i++)
            {
                // The first palm stands 55 to 125 degrees to one side, the second within 30
                // degrees of straight behind the tower. The shooter's side, around 180, stays
                // open.
                var angle = i == 0 ? rng.Range(55, 125) * rng.Sign() : rng.Range(-30, 30);
                var dir = P2.FromYaw(angle);
                island.Add(Palm($"Palm{i}", dir * 2.3, rng, theme));
            }
            root.Add(island);
        }
        for (var k = 0; k < layout.Firing.Length; k++)
        {
            var f = layout.Firing[k];
            root.Add(Pad($"Pad{k}", f, 1.35, theme));
        }
        // Steps by two to pick out the turns; the waypoints between them are firing spots, which
        // already have a pad.
        for (var m = 0; m < layout.Waypoints.Count; m += 2)
        {
            root.Add(Pad($"Turn{m / 2}", layout.Waypoints[m], 1.0, theme));
        }
        // Boardwalks along every leg of the walk.
        var legs = new List<(P2, P2)>();
        // Walk k goes from firing spot k to its turn and on to waypoint 2k + 1, which is firing
        // spot k + 1. Three steps make four legs, a single step none.
        for (var k = 0; k + 1 < layout.Firing.Length; k++)
        {
            legs.Add((layout.Firing[k], layout.Waypoints[2 * k]));
            legs.Add((layout.Waypoints[2 * k], layout.Waypoints[2 * k + 1]));
        }
        for (var i = 0; i < legs.Count; i++)
        {
            var (a, b) = legs[i];
            var mid = (a + b) * 0.5;
            var len = (b - a).Length;
            // The deck is centred on the middle of its leg and turned so that its long side, z,
            // runs from a to b. Names starting with Bridge are what LevelChecks searches for when
            // it tests the rails.
            root.Add(new Node($"Bridge{i}").At(Math.Round(mid.X, 4), -0.07, Math.Round(mid.Z, 4)).Rot(0, Math.Round((b - a).Yaw, 3), 0)
                .Mesh(Shapes.BevelBox(1.2, 0.1, Math.Round(len, 3), 0.03), false, "Materials/Wood")
                // The rails stand on the deck, their tops clear of the islands' grass (level with it they flicker).
                .Add(new Node("RailL").At(-0.62, RailLift, 0).Mesh(Shapes.Box(0.08, RailHeight, Math.Round(len, 3)), false, "Materials/WoodDark"))
                .Add(new Node("RailR").At(0.62, RailLift, 0).Mesh(Shapes.Box(0.08, RailHeight, Math.Round(len, 3)), false, "Materials/WoodDark")));
        }
        return root;
    }

    /// <summary>
    /// Top lies 0.04 below the ground level at 0, so a deck that crosses the pad covers it.
    /// </summary>
    private static Node Pad(string name, P2 at, double radius, Theme theme) =>
        new Node(name).At(Math.Round(at.X, 4), 0, Math.Round(at.Z, 4))
            .Add(new Node("Rock").At(0, -0.8, 0).Mesh(Shapes.Cylinder(radius + 0.1, 1.3, 28, radius + 0.3), false, Materials.Rock(theme)))
            .Add(new Node("Top").At(0, -0.1, 0).Mesh(Shapes.Cylinder(radius, 0.12, 28), false, "Materials/Sand"));

    /// <summary>
    /// The draws come in a fixed order: height, lean, turn, then one for each leaf. The palm is
    /// placed in its island's own frame, and the caller's generator moves on with it.
    /// </summary>
    private static Node Palm(string name, P2 at, Rng rng, Theme theme)
    {
        var h = rng.Range(1.5, 2.1);
        var lean = rng.Range(6, 14);
        var palm = new Node(name).At(Math.Round(at.X, 3), 0, Math.Round(at.Z, 3)).Rot(0, Math.Round(rng.Range(0, 360), 1), 0);
        palm.Add(new Node("Trunk").At(0, h / 2, 0).Rot(lean, 0, 0).Mesh(Shapes.Cylinder(0.11, h, 10, 0.08), "Materials/Trunk"));
        var top = new P2(0, Math.Sin(lean * Math.PI / 180) * h * 0.5 * -1);
        for (var i = 0; i < 3; i++)
        {
            // Three leaves 120 degrees apart, each off by up to 15, so two neighbours are never
            // closer than 90.
            var yaw = i * 120 + rng.Range(-15, 15);
            var d = P2.FromYaw(yaw) * 0.32;
            palm.Add(new Node($"Leaf{i}").At(Math.Round(d.X + top.X, 3), Math.Round(h + 0.02, 3), Math.Round(d.Z + top.Z * 2, 3))
                .Rot(0, Math.Round(yaw, 1), 0).Scale(1, 0.32, 1.7).Mesh(Shapes.Sphere(0.32, 8, 16), Materials.Foliage(theme)));
        }
        return palm;
    }

    /// <summary>
    /// Covers the level and a wide border around it with square water tiles, and puts a seabed
    /// beneath them.
    /// </summary>
    private static Node Water(Layout layout)
    {
        var (min, max) = layout.Bounds();
        const double margin = 60;
        const double tile = 20;
        // Edges are pushed outward to whole multiples of the tile size, so the tiles cover the
        // margin in full: a lowest x of -5 less 60 is -65, which becomes -80. The border is 30
        // behind the level and 90 ahead of it, where the camera looks.
        var x0 = Math.Floor((min.X - margin) / tile) * tile;
        var x1 = Math.Ceiling((max.X + margin) / tile) * tile;
        var z0 = Math.Floor((min.Z - margin * 0.5) / tile) * tile;
        var z1 = Math.Ceiling((max.Z + margin * 1.5) / tile) * tile;
        var water = new Node("Water").At(0, -0.32, 0);
        var i = 0;
        for (var z = z0; z < z1; z += tile)
        {
            for (var x = x0; x < x1; x += tile)
            {
                // A tile's position is its middle in x and its lower edge in z. The Water node has
                // no x or z offset, so these are world coordinates.
                water.Add(new Node($"Surface{i++}").With("SpriteArea", new JsonObject { ["position"] = Json.Vec(x + tile / 2, 0, z) }));
            }
        }
        var centre = new P2((x0 + x1) / 2, (z0 + z1) / 2);
        // Reaches 20 past the tiles on each side. Its height counts from the Water node at -0.32,
        // which puts its centre at -1.62.
        water.Add(new Node("Seabed").At(centre.X, -1.3, centre.Z).Mesh(Shapes.Box(x1 - x0 + 40, 0.2, z1 - z0 + 40), false, "Materials/Seabed"));
        return water;
    }

    private static Node Backdrop(LevelPlan level, Layout layout)
    {
        // A generator of its own, with a different seed from the islands', so changes to the palms
        // leave the hills where they are.
        var rng = new Rng((ulong)level.Number * 7727UL + 11UL);
        var (min, max) = layout.Bounds();
        var root = new Node("Backdrop");
        // Soft hills along both sides and beyond the last tower, half sunk in the sea.
        var count = 0;
        // The spacing is drawn again after each pair of hills, so the number of pairs varies with
        // the draws as well as with the level's length.
        for (var z = min.Z - 10; z < max.Z + 70; z += rng.Range(22, 34))
        {
            foreach (var side in new[] { -1.0, 1.0 })
            {
                // Measured outward from the level's own bounds, so a winding level pushes its
                // hills further apart.
                var x = (side < 0 ? min.X : max.X) + side * rng.Range(28, 44);
                var w = rng.Range(14, 24);
                root.Add(new Node($"Hill{count++}").At(Math.Round(x, 2), -1.5, Math.Round(z, 2)).Scale(Math.Round(w, 2), Math.Round(rng.Range(6, 11), 2), Math.Round(w * rng.Range(0.7, 1.1), 2))
                    .Mesh(Shapes.Sphere(1, 12, 24), false, Materials.Hill(level.Theme)));
            }
        }
        var endZ = max.Z + rng.Range(70, 90);
        for (var i = 0; i < 3; i++)
        {
            // The factor i - 1 puts the three hills left, centre and right. The middle one
            // multiplies its draw by zero, but the draw still counts and keeps the later ones in
            // step.
            var x = (min.X + max.X) / 2 + (i - 1) * rng.Range(30, 40);
            var w = rng.Range(22, 32);
            root.Add(new Node($"Hill{count++}").At(Math.Round(x, 2), -2, Math.Round(endZ + rng.Range(-8, 8), 2)).Scale(Math.Round(w, 2), Math.Round(rng.Range(10, 16), 2), Math.Round(w * 0.8, 2))
                .Mesh(Shapes.Sphere(1, 12, 24), false, Materials.Hill(level.Theme)));
        }
        return root;
    }

    /// <summary>
    /// Sets up the bursts of stars, hearts and squares at the last tower. The node starts inactive,
    /// as LevelChecks demands, and its systems have playOnAwake set, so switching it on is what
    /// starts them.
    /// </summary>
    private static Node Confetti(Layout layout, int steps)
    {
        var t = layout.Towers[steps - 1];
        // Approach points from the shooter to the tower, so -1.5 of it moves the burst 1.5 units
        // from the tower back toward the shooter.
        var toShooter = layout.Approach[steps - 1] * -1.5;
        string[] palette = ["#FF77AE", "#FFC83D", "#47E5D3", "#6CC6FF", "#A98BFF", "#F46A55", "#7BE89E"];
        // The three systems differ in their sprite and seed alone; with separate seeds they do not
        // throw their pieces along the same paths.
        JsonObject System(string sprite, int seed) => new()
        {
            ["burst"] = 45,
            ["duration"] = Json.Num(1.6),
            ["rate"] = Json.Num(25),
            ["loop"] = false,
            ["playOnAwake"] = true,
            ["maxParticles"] = 110,
            ["lifetime"] = Json.Vec(2.2, 3.2),
            ["speed"] = Json.Vec(5, 10),
            ["shape"] = "Cone",
            ["coneAngle"] = Json.Num(40),
            ["gravity"] = Json.Vec(0, -5.5, 0),
            ["drag"] = Json.Num(1.1),
            ["startSize"] = Json.Num(0.32),
            ["endSize"] = Json.Num(0.24),
            ["startColour"] = "#FFFFFF",
            ["endColour"] = "#FFFFFF00",
            ["palette"] = Json.Strings(palette),
            ["spin"] = Json.Vec(120, 420),
            ["sprite"] = sprite,
            ["worldSpace"] = true,
            ["seed"] = seed,
        };
        return new Node("Confetti").Inactive().At(Math.Round(t.X + toShooter.X, 3), 1.2, Math.Round(t.Z + toShooter.Z, 3))
            .With("ParticleSystem", System("UI/Atlas/Settlement#confetti_star", 11))
            .Add(new Node("Hearts").With("ParticleSystem", System("UI/Atlas/Settlement#confetti_heart", 23)))
            .Add(new Node("Squares").With("ParticleSystem", System("UI/Atlas/Settlement#confetti_square", 37)));
    }

    /// <summary>
    /// Gives a box of fixed size centred on one anchor point. ax and ay are fractions of the parent
    /// from its lower left corner, and x and y shift the box from there.
    /// </summary>
    private static JsonObject Rect(double ax, double ay, double w, double h, double x = 0, double y = 0) => new()
    {
        ["anchors"] = Json.Vec(ax, ay),
        ["pivot"] = Json.Vec(0.5, 0.5),
        ["sizeDelta"] = Json.Vec(w, h),
        ["anchoredPosition"] = Json.Vec(x, y),
    };

    /// <summary>
    /// Stretches a box over its whole parent: the anchors span it from corner to corner, and a size
    /// delta of zero adds nothing.
    /// </summary>
    private static JsonObject Fill() => new()
    {
        ["anchorMin"] = Json.Vec(0, 0),
        ["anchorMax"] = Json.Vec(1, 1),
        ["sizeDelta"] = Json.Vec(0, 0),
    };

    /// <summary>
    /// Builds the counter, the boss badge and the heat gauge. Player refers to Counter/Count,
    /// BossBadge and HeatGauge/Fill by path, so those names cannot change here alone.
    /// </summary>
    private static Node LevelHud()
    {
        var text = (string s, int size, string colour) => new JsonObject
        {
            ["text"] = s,
            ["font"] = "Font/UI",
            ["fontSize"] = size,
            ["color"] = colour,
            ["alignment"] = "MiddleCenter",
            ["horizontalOverflow"] = "Overflow",
            ["verticalOverflow"] = "Overflow",
            ["raycastTarget"] = false,
        };
        var shadow = new JsonObject { ["effectColor"] = "#2A0B4A99", ["effectDistance"] = Json.Vec(0, -3) };
        // Counter and badge stand either side of the tower's column, under the in-game screen's top
        // bar: the camera keeps every tower's top below that bar (see CameraFor), so neither covers it.
        var counter = new Node("Counter").Rect(Rect(HudCounterX, HudRowY, 260, 108))
            .With("Image", new JsonObject { ["sprite"] = "UI/Atlas/Main#counter_pill", ["imageType"] = "Sliced", ["raycastTarget"] = false })
            .Add(new Node("Count").Rect(Fill()).With("Text", text("0", 60, "#FFF6E0")).With("ShadowEffect", shadow));
        // Starts hidden, with the PlayerController holding a reference to it. Both offsets of the
        // shadow are -8 in y, which moves it down without changing its size.
        var boss = new Node("BossBadge").Inactive().Rect(Rect(HudBadgeX, HudRowY, 350, 84))
            .Add(new Node("Shadow").Rect(new JsonObject { ["anchorMin"] = Json.Vec(0, 0), ["anchorMax"] = Json.Vec(1, 1), ["offsetMin"] = Json.Vec(0, -8), ["offsetMax"] = Json.Vec(0, -8) })
                .With("Image", new JsonObject { ["sprite"] = "UI/Atlas/Common#rounded", ["imageType"] = "Sliced", ["color"] = "#2A0B4A66", ["raycastTarget"] = false }))
            .Add(new Node("Plate").Rect(Fill())
                .With("Image", new JsonObject { ["sprite"] = "UI/Atlas/Common#rounded", ["imageType"] = "Sliced", ["color"] = "#F2545B", ["raycastTarget"] = false }))
            .Add(new Node("Text").Rect(Fill()).With("Text", text("<b>BOSS LEVEL</b>", 36, "#FFF6E0")).With("ShadowEffect", shadow));
        // Anchor and pivot are both on the right edge, so the gauge keeps 36 units from the side
        // of the screen at any width. Its fill is inset by 6 on each side and starts at 0, and the
        // player's TimeImage points at that fill.
        var gauge = new Node("HeatGauge").Inactive().Rect(new JsonObject
            {
                ["anchors"] = Json.Vec(1, 0.42),
                ["pivot"] = Json.Vec(1, 0.5),
                ["sizeDelta"] = Json.Vec(44, 420),
                ["anchoredPosition"] = Json.Vec(-36, 0),
            })
            .With("Image", new JsonObject { ["sprite"] = "UI/Atlas/Common#gauge_v", ["color"] = "#2A0B4A80", ["raycastTarget"] = false })
            .Add(new Node("Fill").Rect(new JsonObject { ["anchorMin"] = Json.Vec(0, 0), ["anchorMax"] = Json.Vec(1, 1), ["offsetMin"] = Json.Vec(6, 6), ["offsetMax"] = Json.Vec(-6, -6) })
                .With("Image", new JsonObject
                {
                    ["sprite"] = "UI/Atlas/Common#gauge_v",
                    ["color"] = "#FFAA33",
                    ["imageType"] = "Filled",
                    ["fillMethod"] = "Vertical",
                    ["fillOrigin"] = 0,
                    ["fillAmount"] = Json.Num(0),
                    ["raycastTarget"] = false,
                }));
        return new Node("LevelHUD").Rect(new JsonObject())
            .With("Canvas", new JsonObject { ["sortingOrder"] = -10 })
            .Add(counter).Add(boss).Add(gauge);
    }
}
