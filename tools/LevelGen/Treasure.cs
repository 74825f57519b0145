/*
 * Builds the chest as one tree of nodes and returns its root, which carries the health value and a
 * trigger collider. The root's component refers to the lid and both sets of contents by relative
 * path, so the names TrunkDoor, OpenedContents and ClosedContents must match those strings and
 * stay direct children. The opened heap starts inactive, leaving the closed gems showing.
 */
using System.Text.Json.Nodes;

namespace Ringspire.LevelGen;

/// <summary>The chest on top of the last tower: base, a lid hinged at its back edge, and two sets of contents.</summary>
public static class Treasure
{
    public static Node Build(int health)
    {
        // The chest's front is its +Z; it starts turned to the shooter (the tower's −Z side).
        var chest = new Node("Treasure").Rot(0, 180, 0)
            .With("Treasure", new JsonObject
            {
                ["TreasureHealth"] = health,
                ["DiamondToEarn"] = 0,
                ["DiamondObj"] = Json.Ref("./OpenedContents"),
                ["DiamondObj2"] = Json.Ref("./ClosedContents"),
                ["TrunkDoor"] = Json.Ref("./TrunkDoor"),
            })
            .With("BoxCollider", new JsonObject { ["isTrigger"] = true, ["size"] = Json.Vec(1.34, 1, 1.06) });
        // Boxes are placed by their centres, so the body runs in height from -0.2 - 0.3 = -0.5 up
        // to 0.1.
        chest.Add(new Node("Chest").At(0, -0.2, 0).Mesh(Shapes.BevelBox(1.3, 0.6, 1.0, 0.05), "Materials/Chest_Wood"));
        chest.Add(new Node("Inside").At(0, 0.09, 0).Mesh(Shapes.Box(1.16, 0.03, 0.86), false, "Materials/Chest_Inside"));
        // The bands are 0.02 taller and 0.04 deeper than the body, so the gold stands proud of the
        // wood instead of sharing its faces and flickering.
        chest.Add(new Node("BandL").At(-0.4, -0.2, 0).Mesh(Shapes.Box(0.12, 0.62, 1.04), "Materials/Chest_Gold"));
        chest.Add(new Node("BandR").At(0.4, -0.2, 0).Mesh(Shapes.Box(0.12, 0.62, 1.04), "Materials/Chest_Gold"));
        chest.Add(new Node("Rim").At(0, 0.085, 0).Mesh(Shapes.Box(1.34, 0.05, 1.04), "Materials/Chest_Gold"));
        chest.Add(new Node("Feet").At(0, -0.47, 0).Mesh(Shapes.Box(1.36, 0.06, 1.06), "Materials/WoodDark"));
        // This node's origin is the hinge, at the back edge (z -0.5), so turning it swings the
        // whole lid. Its parts add about 0.5 in z to sit back over the chest. LidTop's cylinder
        // lies along x after its 90 degree turn, and the 0.35 scale flattens its 0.5 radius to
        // 0.175 of height.
        var lid = new Node("TrunkDoor").At(0, 0.11, -0.5)
            .Add(new Node("Lid").At(0, 0.17, 0.5).Mesh(Shapes.BevelBox(1.3, 0.34, 1.0, 0.06), "Materials/Chest_Wood"))
            .Add(new Node("LidTop").At(0, 0.3, 0.5).Scale(0.35, 1, 1).Rot(0, 0, 90).Mesh(Shapes.Cylinder(0.5, 1.3, 28), "Materials/Chest_Wood"))
            .Add(new Node("LidBandL").At(-0.4, 0.22, 0.5).Mesh(Shapes.Box(0.12, 0.42, 1.04), "Materials/Chest_Gold"))
            .Add(new Node("LidBandR").At(0.4, 0.22, 0.5).Mesh(Shapes.Box(0.12, 0.42, 1.04), "Materials/Chest_Gold"))
            .Add(new Node("Lock").At(0, 0.06, 1.03).Mesh(Shapes.BevelBox(0.24, 0.28, 0.08, 0.02), "Materials/Chest_Gold"))
            .Add(new Node("Keyhole").At(0, 0.05, 1.075).Mesh(Shapes.Box(0.05, 0.1, 0.02), false, "Materials/Player_Pupil"));
        chest.Add(lid);
        // Closed: a few gems squeezed out under the lid at the front.
        chest.Add(new Node("ClosedContents")
            .Add(new Node("Gem0").At(-0.24, 0.12, 0.5).Rot(20, 30, 45).Mesh(Shapes.BevelBox(0.16, 0.16, 0.16, 0.04), false, "Materials/Gem"))
            .Add(new Node("Gem1").At(0.22, 0.13, 0.49).Rot(-15, 10, 45).Mesh(Shapes.BevelBox(0.18, 0.18, 0.18, 0.04), false, "Materials/GemPink"))
            .Add(new Node("Gem2").At(0.58, 0.12, 0.2).Rot(35, 0, 45).Mesh(Shapes.BevelBox(0.14, 0.14, 0.14, 0.03), false, "Materials/GemGold")));
        // Opened: a heap of gems glowing in the open chest.
        var opened = new Node("OpenedContents").Inactive()
            .Add(new Node("Heap").At(0, 0.12, 0).Scale(1.05, 0.32, 0.78).Mesh(Shapes.Sphere(0.55, 10, 20), false, "Materials/GemGold"))
            .Add(new Node("Glow").At(0, 0.45, 0).Mesh(Shapes.Sphere(0.85, 10, 20), false, "Materials/Glow"));
        // The flattened Heap sphere tops out at 0.12 + 0.55 * 0.32 = 0.296, so gems set at height
        // 0.3 rest around its crown.
        var heap = new (double X, double Z, string M)[] { (-0.3, 0.1, "Materials/Gem"), (0.05, -0.15, "Materials/GemPink"), (0.32, 0.12, "Materials/Gem"), (-0.08, 0.22, "Materials/GemGold"), (0.2, -0.05, "Materials/Gem") };
        for (var i = 0; i < heap.Length; i++)
        {
            // The index varies the tilt so the cubes do not line up: gem 0 turns (0, 45, 45), gem
            // 4 (120, 125, 45).
            opened.Add(new Node($"Gem{i}").At(heap[i].X, 0.3, heap[i].Z).Rot(30 * i, 45 + 20 * i, 45).Mesh(Shapes.BevelBox(0.2, 0.2, 0.2, 0.05), false, heap[i].M));
        }
        opened.Add(new Node("Sparkles").At(0, 0.3, 0).With("ParticleSystem", Effects.Sparkles()));
        chest.Add(opened);
        return chest;
    }
}
