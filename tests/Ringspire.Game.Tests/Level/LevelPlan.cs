/*
 * Describes a small level in C# and turns it into the scene JSON that the level tests load. A test
 * fills in StepPlan and LevelPlan, and ToJson builds one node per step, the waypoints between
 * them, the shooter, the HUD and the sounds. Objects find one another through path references made
 * of node names, so a name changed in one builder must also change in each reference to it.
 */
using System.Text.Json.Nodes;

namespace Ringspire.Game.Tests.Level;

/// <summary>One step of a test level: a tower of blocks (and, on the last step, a treasure on top) with its ring.</summary>
internal sealed class StepPlan
{
    public int Blocks { get; init; } = 2;

    /// <summary>A treasure with this health sits on top of the tower (the last step only).</summary>
    public int? TreasureHealth { get; init; }

    /// <summary>A bonus piece between the top block and the next.</summary>
    public bool Diamond { get; init; }

    /// <summary>Members of the ring's <c>RotateScript</c> ("Type", "Speed", …).</summary>
    public JsonObject? RingScript { get; init; }

    /// <summary>Members of a <c>TrignometricRotation</c> on the ring, when it has one.</summary>
    public JsonObject? RingSwing { get; init; }
}

/// <summary>
/// A small level scene as the level scenes are laid out: "GameManager", "LevelScript", the shooter
/// "Player" with its muzzle, "Steps/Step{k}" with "Tower" and "RingHolder/Ring" (segments "Stop"
/// and "Stop (1)"), the waypoints "Path/Pos{n}", the inactive "Confetti", the HUD canvas and a
/// sound list. Step k stands <see cref="Spacing"/> units further along +Z; the shooter starts 6
/// units in front of tower 0, facing it.
/// </summary>
internal sealed class LevelPlan
{
    /// <summary>
    /// The waypoints and the step positions both use this distance, so they move together when it
    /// changes.
    /// </summary>
    public const float Spacing = 20f;
    /// <summary>
    /// Ring radii in world units; StepNode divides them by the holder's scale of 100.
    /// </summary>
    public const float RingInner = 1.6f;
    public const float RingOuter = 2.0f;

    public required StepPlan[] Steps { get; init; }
    public bool HasCold { get; init; }
    /// <summary>
    /// Passed to the PlayerController as maxTime; Budget goes to timefirfire.
    /// </summary>
    public float MaxTime { get; init; } = 2f;
    public float Budget { get; init; } = 2f;

    /// <summary>Arcs of ring segment 0 as (start, sweep) degrees; by default one arc leaving a 60° gap towards the shooter.</summary>
    public (float Start, float Sweep)[] Arcs { get; init; } = [(210f, 300f)];

    /// <summary>A pressable panel in the middle of the HUD (300 × 300 reference pixels).</summary>
    public bool HudButton { get; init; }

    /// <summary>
    /// Builds plain steps without treasure, bonus or ring motion: Of(3, 2) gives step 0 three
    /// blocks and step 1 two.
    /// </summary>
    public static LevelPlan Of(params int[] blocks)
    {
        var steps = new StepPlan[blocks.Length];
        for (var k = 0; k < blocks.Length; k++) steps[k] = new StepPlan { Blocks = blocks[k] };
        return new LevelPlan { Steps = steps };
    }

    /// <summary>
    /// A link to another object by its path in the scene. A path starting with "./" begins at the
    /// object that holds the component, as in TreasureNode.
    /// </summary>
    private static JsonObject Ref(string path) => new() { ["ref"] = path };

    private static JsonArray Vec(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Builds a new tree on each call and leaves the plan unchanged, so one plan can be converted
    /// more than once. The arrays of towers, rings and renderers are filled in step order, so index
    /// k means step k in all of them.
    /// </summary>
    public JsonObject ToJson()
    {
        var n = Steps.Length;
        var towers = new JsonArray();
        var rings = new JsonArray();
        var renderers = new JsonArray();
        var positions = new JsonArray();
        var steps = new JsonArray();
        string? treasurePath = null;
        for (var k = 0; k < n; k++)
        {
            var root = $"Steps/Step{k}";
            towers.Add(Ref(root + "/Tower"));
            rings.Add(Ref(root + "/RingHolder/Ring"));
            renderers.Add(Ref(root + "/RingHolder/Ring/Stop"));
            // LevelScript has a single treasure reference, so if several steps set a treasure, the
            // last one is used.
            if (Steps[k].TreasureHealth is not null) treasurePath = root + "/Tower/Treasure";
            steps.Add(StepNode(k));
        }
        var path = new JsonArray();
        // Two waypoints for each walk between neighbouring steps, so n steps need 2(n - 1); a
        // single step gives an empty path.
        for (var p = 0; p < 2 * (n - 1); p++)
        {
            var leg = p / 2;
            // Even points step 3 units aside and 4 past the tower just cleared; odd ones stop 6
            // units in front of the next. With two steps these are (3, 0, 4) and (0, 0, 14), the
            // tower being at Z 20. The 6 matches the shooter's starting distance in Shooter, so
            // each step is shot from the same range.
            var at = p % 2 == 0 ? Vec(3f, 0f, Spacing * leg + 4f) : Vec(0f, 0f, Spacing * (leg + 1) - 6f);
            positions.Add(Ref($"Path/Pos{p}"));
            path.Add(new JsonObject { ["name"] = $"Pos{p}", ["position"] = at });
        }

        var level = new JsonObject
        {
            ["type"] = "LevelScript",
            ["Towers"] = towers,
            ["playerControl"] = Ref("Player"),
            ["Positions"] = positions,
            ["RotatingRings"] = rings,
            ["ringMaterials"] = renderers,
            ["FinalColor"] = "#33CC66",
            ["ConfetiEffect"] = Ref("Confetti"),
        };
        // Without a treasure the member is left out altogether, not written as null.
        if (treasurePath is not null) level["TreasureScript"] = Ref(treasurePath);

        // LevelScript comes before the shooter, steps, path and confetti it refers to, so its
        // references point forward in this list.
        var objects = new JsonArray
        {
            new JsonObject { ["name"] = "GameManager", ["components"] = new JsonArray(new JsonObject { ["type"] = "GameManager", ["RedYelloBox"] = "Prefabs/RedYelloBox" }) },
            new JsonObject { ["name"] = "LevelScript", ["components"] = new JsonArray(level) },
            Shooter(),
            new JsonObject { ["name"] = "Steps", ["children"] = steps },
            new JsonObject { ["name"] = "Path", ["children"] = path },
            new JsonObject { ["name"] = "Confetti", ["active"] = false },
            Hud(),
            Sounds(),
        };
        return new JsonObject { ["objects"] = objects };
    }

    /// <summary>
    /// The muzzle is 0.5 up and 0.8 ahead of the player, which puts it at (0, 0.5, -5.2) at the
    /// start. The HUD references must match the names used in Hud.
    /// </summary>
    private JsonObject Shooter() => new()
    {
        ["name"] = "Player",
        ["position"] = Vec(0f, 0f, -6f),
        ["components"] = new JsonArray(
            new JsonObject
            {
                ["type"] = "PlayerController",
                ["BulletPrefab"] = "Prefabs/Bullet",
                ["ShootPosition"] = Ref("Player/ShootPosition"),
                ["CurrentObstacleToDestroytext"] = Ref("LevelHUD/Counter/Text"),
                ["BossLevel"] = Ref("LevelHUD/Boss"),
                ["TimeImage"] = Ref("LevelHUD/Heat"),
                ["hasCold"] = HasCold,
                ["maxTime"] = MaxTime,
                ["timefirfire"] = Budget,
            },
            new JsonObject { ["type"] = "MovePlayer", ["damping"] = 6 }),
        ["children"] = new JsonArray(
            new JsonObject { ["name"] = "Cube" },
            new JsonObject { ["name"] = "ShootPosition", ["position"] = Vec(0f, 0.5f, 0.8f) }),
    };

    /// <summary>
    /// Builds step k: the tower with its pieces from top to bottom, and the ring inside a holder
    /// scaled by 100. Sizes and offsets below the holder are therefore a hundredth of their world
    /// value; the ring's -0.001 is 0.1 units down.
    /// </summary>
    private JsonObject StepNode(int k)
    {
        var plan = Steps[k];
        var pieces = new JsonArray();
        // Counts the places down the tower, one unit each, whatever kind of piece fills them. A
        // treasure, two blocks and a bonus take heights 0 (treasure), -1 (block), -2 (bonus) and
        // -3 (block).
        var j = 0;
        if (plan.TreasureHealth is { } health) pieces.Add(TreasureNode(health, j++));
        for (var b = 0; b < plan.Blocks; b++)
        {
            // The number in the name counts blocks only, not places. LevelPlay recognises blocks
            // by the "Obstacle" prefix, so the other pieces must not start with it.
            pieces.Add(BlockNode(b == 0 ? "Obstacle" : $"Obstacle ({b})", j++));
            // Added straight after the first block, so with a single block the bonus becomes the
            // lowest piece, and with no blocks there is none.
            if (plan.Diamond && b == 0) pieces.Add(DiamondNode(j++));
        }

        var ringComponents = new JsonArray();
        // A JsonNode can have only one parent, so the plan's object is cloned before it is added.
        // This also keeps the "type" set below out of the plan, which several steps or calls may
        // share.
        var script = plan.RingScript?.DeepClone().AsObject() ?? new JsonObject();
        script["type"] = "RotateScript";
        ringComponents.Add(script);
        if (plan.RingSwing is not null)
        {
            var swing = plan.RingSwing.DeepClone().AsObject();
            swing["type"] = "TrignometricRotation";
            ringComponents.Add(swing);
        }

        // Three material slots are needed because the tests look at slots 0 and 2: the end of the
        // rise recolours slot 0 but not 2, and clearing the step turns both white.
        var segment = new JsonArray(new JsonObject
        {
            ["type"] = "MeshRenderer",
            ["materials"] = new JsonArray(Material("#D03030"), Material("#303030"), Material("#D03030")),
        });
        // Each arc is a collider of its own on the same segment, and each step gets the same arcs.
        // The default arc runs from 210 over 300 degrees to 510, which is 150, so the gap is 150
        // to 210, centred on the shooter's side at 180.
        foreach (var (start, sweep) in Arcs)
        {
            // The height is divided by 136 as well as by 100, because the level stretches the
            // segment 136 times in Y when it is created. The two cancel out and leave 0.6 units.
            segment.Add(new JsonObject
            {
                ["type"] = "RingSegmentCollider",
                ["innerRadius"] = RingInner / 100f,
                ["outerRadius"] = RingOuter / 100f,
                ["height"] = 0.6f / (100f * 136f),
                ["startAngle"] = start,
                ["sweepAngle"] = sweep,
            });
        }

        return new JsonObject
        {
            ["name"] = $"Step{k}",
            ["position"] = Vec(0f, 0f, Spacing * k),
            ["children"] = new JsonArray(
                new JsonObject { ["name"] = "Tower", ["children"] = pieces },
                new JsonObject
                {
                    ["name"] = "RingHolder",
                    ["scale"] = Vec(100f, 100f, 100f),
                    ["children"] = new JsonArray(new JsonObject
                    {
                        ["name"] = "Ring",
                        ["position"] = Vec(0f, -0.001f, 0f),
                        ["components"] = ringComponents,
                        ["children"] = new JsonArray(
                            new JsonObject { ["name"] = "Stop", ["components"] = segment },
                            new JsonObject { ["name"] = "Stop (1)" }),
                    }),
                }),
        };
    }

    private static JsonObject Material(string colour) => new() { ["shader"] = "Standard", ["color"] = colour };

    /// <summary>
    /// A solid unit cube, so blocks placed one unit apart touch without overlapping.
    /// </summary>
    private static JsonObject BlockNode(string name, int j) => new()
    {
        ["name"] = name,
        ["position"] = Vec(0f, -j, 0f),
        ["components"] = new JsonArray(
            new JsonObject { ["type"] = "BoxCollider", ["size"] = Vec(1f, 1f, 1f) },
            new JsonObject { ["type"] = "ObstacleMono" },
            new JsonObject { ["type"] = "MeshFilter", ["mesh"] = new JsonObject { ["shape"] = "box" } },
            new JsonObject { ["type"] = "MeshRenderer", ["materials"] = new JsonArray(Material("#4080E0")) }),
    };

    /// <summary>
    /// A trigger smaller than a block, with no mesh: it takes a full place in the tower but can
    /// only be touched, not seen.
    /// </summary>
    private static JsonObject DiamondNode(int j) => new()
    {
        ["name"] = "Diamond",
        ["position"] = Vec(0f, -j, 0f),
        ["components"] = new JsonArray(new JsonObject { ["type"] = "BoxCollider", ["isTrigger"] = true, ["size"] = Vec(0.6f, 0.6f, 0.6f) }),
    };

    /// <summary>
    /// The three references start with "./" and so resolve to the children built below, whichever
    /// step holds the treasure.
    /// </summary>
    private static JsonObject TreasureNode(int health, int j) => new()
    {
        ["name"] = "Treasure",
        ["position"] = Vec(0f, -j, 0f),
        ["components"] = new JsonArray(
            new JsonObject
            {
                ["type"] = "Treasure",
                ["TreasureHealth"] = health,
                ["DiamondObj"] = Ref("./Open"),
                ["DiamondObj2"] = Ref("./Closed"),
                ["TrunkDoor"] = Ref("./TrunkDoor"),
            },
            new JsonObject { ["type"] = "BoxCollider", ["isTrigger"] = true, ["size"] = Vec(1f, 1f, 1f) }),
        ["children"] = new JsonArray(
            new JsonObject { ["name"] = "TrunkDoor", ["position"] = Vec(0f, 0.5f, 0.5f) },
            new JsonObject { ["name"] = "Open" },
            new JsonObject { ["name"] = "Closed" }),
    };

    /// <summary>
    /// The HUD elements ignore pointer hits, so that only the optional panel can catch a press.
    /// Boss starts inactive, and the tests expect it to be switched on at the last step.
    /// </summary>
    private JsonObject Hud()
    {
        var children = new JsonArray(
            new JsonObject
            {
                ["name"] = "Counter",
                ["rect"] = new JsonObject { ["sizeDelta"] = new JsonArray(200, 100), ["anchoredPosition"] = new JsonArray(0, 700) },
                ["children"] = new JsonArray(new JsonObject
                {
                    ["name"] = "Text",
                    ["rect"] = new JsonObject { ["sizeDelta"] = new JsonArray(200, 100) },
                    ["components"] = new JsonArray(new JsonObject { ["type"] = "Text", ["text"] = "", ["fontSize"] = 40, ["raycastTarget"] = false }),
                }),
            },
            new JsonObject
            {
                ["name"] = "Boss",
                ["active"] = false,
                ["rect"] = new JsonObject { ["sizeDelta"] = new JsonArray(300, 80), ["anchoredPosition"] = new JsonArray(0, 600) },
                ["children"] = new JsonArray(new JsonObject
                {
                    ["name"] = "Text",
                    ["rect"] = new JsonObject { ["sizeDelta"] = new JsonArray(300, 80) },
                    ["components"] = new JsonArray(new JsonObject { ["type"] = "Text", ["text"] = "", ["fontSize"] = 30, ["raycastTarget"] = false }),
                }),
            },
            new JsonObject
            {
                ["name"] = "Heat",
                ["rect"] = new JsonObject { ["sizeDelta"] = new JsonArray(40, 300), ["anchoredPosition"] = new JsonArray(480, 0) },
                ["components"] = new JsonArray(new JsonObject { ["type"] = "Image", ["color"] = "#FF6020", ["raycastTarget"] = false, ["imageType"] = "Filled" }),
            });
        // Has no anchoredPosition, unlike the other elements, which leaves it in the middle of the
        // canvas.
        if (HudButton)
        {
            children.Add(new JsonObject
            {
                ["name"] = "Panel",
                ["rect"] = new JsonObject { ["sizeDelta"] = new JsonArray(300, 300) },
                ["components"] = new JsonArray(new JsonObject { ["type"] = "Image", ["color"] = "#FFFFFF80", ["raycastTarget"] = true }),
            });
        }
        // The negative sorting order puts this canvas behind those with a higher order.
        return new JsonObject
        {
            ["name"] = "LevelHUD",
            ["rect"] = new JsonObject(),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "Canvas", ["sortingOrder"] = -10 }),
            ["children"] = children,
        };
    }

    /// <summary>
    /// Only the music entry asks to loop; the three effects leave the member out.
    /// </summary>
    private static JsonObject Sounds() => new()
    {
        ["name"] = "Sounds",
        ["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "SoundManager",
            ["sounds"] = new JsonArray(
                new JsonObject { ["name"] = "BG", ["clip"] = "Audio/BGM/home", ["loop"] = true },
                new JsonObject { ["name"] = "Hit", ["clip"] = "Audio/Game/hit" },
                new JsonObject { ["name"] = "Win", ["clip"] = "Audio/Game/win" },
                new JsonObject { ["name"] = "Fail", ["clip"] = "Audio/Game/fail" }),
        }),
    };
}
