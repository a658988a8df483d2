/*
 * Describes two sample figures as data and builds the sword mesh that one of them holds. Each call
 * returns a new FigureDescription, and whatever it does not set keeps that record's default. The
 * descriptions do nothing alone: FigureLookScene passes them to FigureBuilder for a skeleton and a
 * body. Which optional lengths are above zero decides the extra bones, and so which tracks of the
 * stock clips take effect.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content.Figures;

/// <summary>
/// Two sample figures for the look scene and as starting points: an upright swordsman with a cape, and a
/// hunched, horned brute with long clawed arms and a tail. Neither is one of the game's own characters.
/// </summary>
public static class FigureExamples
{
    /// <summary>
    /// Body proportions other than the hands and feet stay at 1, and the default skirt is kept. The
    /// cape length adds the cape bones, so the cape tracks of the clips play on this figure.
    /// </summary>
    public static FigureDescription Swordsman() => new()
    {
        Name = "Swordsman",
        Height = 1.8f,
        Primary = new Color(0.16f, 0.3f, 0.72f),
        Accent = new Color(0.9f, 0.72f, 0.22f),
        Legs = new Color(0.32f, 0.27f, 0.22f),
        Boots = new Color(0.3f, 0.18f, 0.1f),
        Hair = new Color(0.45f, 0.26f, 0.12f),
        HandSize = 1.1f,
        FootSize = 1.1f,
        CapeLength = 0.95f,
        CapeColor = new Color(0.66f, 0.1f, 0.12f),
        Parts = new[]
        {
            // Shoulder plates.
            new FigurePart(FigureBones.LeftArm, FigureShape.Sphere, new Vector3(-0.01f, 0.02f, 0f), new Vector3(0.16f, 0.1f, 0.16f), new Color(0.75f, 0.77f, 0.82f)),
            new FigurePart(FigureBones.RightArm, FigureShape.Sphere, new Vector3(0.01f, 0.02f, 0f), new Vector3(0.16f, 0.1f, 0.16f), new Color(0.75f, 0.77f, 0.82f)),
        },
        Attachments = new[]
        {
            new FigureAttachment("Sword", FigureBones.RightHand, Sword(), new Material(Shader.Find("Standard"), "Sword"))
            {
                // The sword mesh runs along +Y from its grip, so 80 degrees about X tips the blade
                // from upright to almost straight forward.
                Offset = new Vector3(0f, -0.09f, 0.02f),
                Turn = new Vector3(80f, 0f, 0f),
            },
        },
    };

    /// <summary>
    /// Has a tail but no cape or wings, so the clips' tracks for those are skipped.
    /// </summary>
    public static FigureDescription Brute()
    {
        var fur = new Color(0.36f, 0.3f, 0.4f);
        var bone = new Color(0.92f, 0.88f, 0.74f);
        // Y is the long side because a cone points along its Y axis: 0.15 m long and 0.045 m
        // thick.
        var claw = new Vector3(0.045f, 0.15f, 0.045f);
        // The horns mirror each other in the sign of X and of the Z turn, which leans each one
        // outward; the negative X turns tip the horns and the spines backward.
        var parts = new List<FigurePart>
        {
            new(FigureBones.Head, FigureShape.Cone, new Vector3(-0.1f, 0.3f, 0.02f), new Vector3(0.08f, 0.26f, 0.08f), bone) { Turn = new Vector3(-15f, 0f, 35f) },
            new(FigureBones.Head, FigureShape.Cone, new Vector3(0.1f, 0.3f, 0.02f), new Vector3(0.08f, 0.26f, 0.08f), bone) { Turn = new Vector3(-15f, 0f, -35f) },
            // A heavy jaw and a ridge of spines down the back.
            new(FigureBones.Head, FigureShape.Box, new Vector3(0f, 0.07f, 0.13f), new Vector3(0.2f, 0.09f, 0.14f), new Color(0.3f, 0.24f, 0.33f)),
            new(FigureBones.Chest, FigureShape.Cone, new Vector3(0f, 0.18f, -0.2f), new Vector3(0.07f, 0.2f, 0.07f), bone) { Turn = new Vector3(-60f, 0f, 0f) },
            new(FigureBones.Chest, FigureShape.Cone, new Vector3(0f, 0.02f, -0.22f), new Vector3(0.07f, 0.18f, 0.07f), bone) { Turn = new Vector3(-70f, 0f, 0f) },
            new(FigureBones.Spine, FigureShape.Cone, new Vector3(0f, 0.02f, -0.19f), new Vector3(0.06f, 0.15f, 0.06f), bone) { Turn = new Vector3(-80f, 0f, 0f) },
        };
        // The left hand is on the -X side, so the sign mirrors the claws' small outward shift.
        foreach (var (hand, side) in new[] { (FigureBones.LeftHand, -1f), (FigureBones.RightHand, 1f) })
        {
            // Three claws a hand, 0.035 m apart: on the left hand they sit at X -0.045, -0.01 and
            // 0.025.
            for (var i = -1; i <= 1; i++)
            {
                // Turning the cone 170 degrees about X points it down and slightly forward, past
                // the fingers.
                parts.Add(new FigurePart(hand, FigureShape.Cone, new Vector3((side * 0.01f) + (i * 0.035f), -0.33f, 0.03f), claw, bone) { Turn = new Vector3(170f, 0f, 0f) });
            }
        }
        // The list is complete by now, with six head and back parts and six claws.
        return new FigureDescription
        {
            Name = "Brute",
            Height = 2.1f,
            Hunch = 0.8f,
            Bulk = 1.35f,
            ShoulderWidth = 1.3f,
            HipWidth = 0.9f,
            ArmLength = 1.3f,
            LegLength = 0.85f,
            HandSize = 1.6f,
            FootSize = 1.3f,
            HeadSize = 0.9f,
            Skin = fur,
            Primary = fur,
            Accent = new Color(0.55f, 0.16f, 0.12f),
            Legs = new Color(0.3f, 0.25f, 0.33f),
            Boots = new Color(0.22f, 0.18f, 0.24f),
            Hair = new Color(0.18f, 0.14f, 0.2f),
            CoveredArms = true,
            Skirt = false,
            TailLength = 0.9f,
            Parts = parts,
        };
    }

    /// <summary>A straight sword along +Y from the grip: blade, cross-guard, grip and pommel.</summary>
    public static Mesh Sword()
    {
        var sketch = new ShapeSketch();
        // Every shape shares this one binding, so the sword moves as a single rigid piece.
        var rigid = SkinBinding.Rigid(0);
        var steel = new Color(0.82f, 0.84f, 0.9f);
        var gold = new Color(0.85f, 0.68f, 0.2f);
        // Points run in order round the edge: 0.06 m wide at the guard, 0.05 m at 0.82, then in to
        // the tip at 0.92. Keep them in order, or the outline crosses itself.
        ReadOnlySpan<Vector2> blade = [new(-0.03f, 0.12f), new(0.03f, 0.12f), new(0.025f, 0.82f), new(0f, 0.92f), new(-0.025f, 0.82f)];
        sketch.Extrude(blade, Matrix4x4.Identity, 0.012f, steel, rigid);
        // Set just under the blade's lower edge at 0.12, where it covers the join with the grip.
        sketch.Box(new Vector3(0f, 0.11f, 0f), new Vector3(0.2f, 0.03f, 0.04f), gold, rigid);
        // The same radius at both ends makes a straight, six-sided rod. It spans the origin, so
        // the mesh's zero point lies within the grip.
        sketch.Lathe(new Vector3(0f, -0.06f, 0f), new Vector3(0f, 0.1f, 0f), [new(0f, 0.018f), new(1f, 0.018f)], 6, new Color(0.35f, 0.2f, 0.1f), rigid);
        sketch.Ellipsoid(new Vector3(0f, -0.08f, 0f), new Vector3(0.03f), gold, rigid, 6, 4);
        return sketch.ToMesh("Sword");
    }
}
