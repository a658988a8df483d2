/*
 * Describes each monster's body as data: proportions, colours, extra shapes pinned to bones, and
 * held meshes. Nothing is assembled here: MonsterPrefabBuilder keeps these methods as its
 * templates' look functions, calls one per build and hands the description to FigureBuilder for
 * both the skeleton and the figure. The numbers reach beyond looks, since Height and Bulk also
 * size the collision capsule and the navigation agent, and the held meshes of non-casters become
 * weapon colliders. The methods share only the colours and small mesh helpers, and a call builds
 * its own lists and meshes, so they can run in any order.
 */
using System.Numerics;
using Brightmoor.Content.Figures;
using Brightmoor.Engine;

namespace Brightmoor.Content.Characters.Monsters;

/// <summary>
/// The monsters' looks. Each kind exaggerates one trait so it reads by outline at 20 m: the swordswoman's lean
/// and curved blade, the assassin's crouch and twin daggers, the caster's horns and wings, the knight's width
/// and tower shield, the werewolf's stoop and claws; leaders wear the same body larger with a strong accent,
/// and King Snow stands at twice a hero's height under a crown of ice.
/// </summary>
public static class MonsterFigures
{
    /// <summary>
    /// Multiplies Height alone; the part sizes and blade lengths passed on are the same for a
    /// leader. A bandit goes from 1.72 to 1.978, and the prefab's capsule height, agent height and
    /// shadow follow, while the capsule's radius would widen only once Height passed 2.7.
    /// </summary>
    public const float LeaderScale = 1.15f;

    private static readonly Color Rust = new(0.62f, 0.28f, 0.14f);
    /// <summary>
    /// The accent of the bandit, assassin and knight leaders, and also their plumes, sash and
    /// shield rim, so a change here shifts three leaders at once.
    /// </summary>
    private static readonly Color Crimson = new(0.72f, 0.08f, 0.12f);
    private static readonly Color Violet = new(0.36f, 0.18f, 0.5f);
    private static readonly Color Magenta = new(0.8f, 0.18f, 0.55f);
    private static readonly Color Purple = new(0.42f, 0.12f, 0.5f);
    private static readonly Color Gold = new(0.9f, 0.72f, 0.22f);
    /// <summary>
    /// Besides the knight's body and helm, this colours the guards of the assassin's daggers.
    /// </summary>
    private static readonly Color Plate = new(0.12f, 0.12f, 0.15f);
    private static readonly Color Steel = new(0.7f, 0.72f, 0.78f);
    private static readonly Color FurBrown = new(0.42f, 0.28f, 0.16f);
    private static readonly Color FurGrey = new(0.78f, 0.78f, 0.8f);
    private static readonly Color Bone = new(0.93f, 0.9f, 0.8f);
    private static readonly Color Ice = new(0.62f, 0.84f, 1f);
    /// <summary>
    /// Used only on leaders: the assassin's eyes and the knight's visor slit.
    /// </summary>
    private static readonly Color Glow = new(1f, 0.25f, 0.15f);

    /// <summary>
    /// Carries a shader and a name but no colour; the colours are given to the mesh when it is
    /// sketched.
    /// </summary>
    private static Material Metal(string name) => new(Shader.Find("Standard"), name);

    /// <summary>
    /// Only the sign of side matters: above zero gives a turn of (80, 0, 30), anything else (80,
    /// 10, 0). It is not checked against the bone, so a left-hand blade must pass a negative side
    /// itself. The prefab builder measures the finished mesh along Y to size the weapon's hit box,
    /// so length affects reach as well as looks.
    /// </summary>
    private static FigureAttachment Blade(string name, string bone, Color metal, Color guard, float length, float side = 1f) =>
        new(name, bone, FigureExamples.Sword(name, metal, guard, length), Metal(name))
        {
            Offset = new Vector3(0f, -0.09f, 0.02f),
            // The right hand's blade leans in, so the overhead strike comes down across the front, not beside it.
            Turn = new Vector3(80f, side > 0f ? 0f : 10f, side > 0f ? 30f : 0f),
        };

    /// <summary>
    /// The word "Shield" in the held object's name is what makes MonsterPrefabBuilder.Weapons pass
    /// over it, matching case; under another name it would be armed as a second weapon.
    /// </summary>
    private static Mesh Shield(string name, Color face, Color rim)
    {
        var sketch = new ShapeSketch();
        var rigid = SkinBinding.Rigid(0);
        sketch.Box(Vector3.Zero, new Vector3(0.62f, 1.1f, 0.06f), rim, rigid);
        // The face is 0.1 smaller than the rim both ways, which leaves a border showing, and sits
        // further forward so the two surfaces do not coincide. The strip after it steps forward
        // again for the same reason.
        sketch.Box(new Vector3(0f, 0f, 0.03f), new Vector3(0.52f, 1f, 0.04f), face, rigid);
        sketch.Box(new Vector3(0f, 0.1f, 0.055f), new Vector3(0.08f, 0.7f, 0.02f), rim, rigid);
        return sketch.ToMesh(name);
    }

    private static Mesh Orb(string name, Color color)
    {
        var sketch = new ShapeSketch();
        sketch.Ellipsoid(Vector3.Zero, new Vector3(0.12f), color, SkinBinding.Rigid(0), 8, 6);
        return sketch.ToMesh(name);
    }

    /// <summary>
    /// Bulk is below 1, but the prefab builder takes at least 1 for the capsule, so slimming the
    /// figure further would not narrow its radius of 0.34.
    /// </summary>
    public static FigureDescription Bandit(bool leader)
    {
        var parts = new List<FigurePart>
        {
            // A pointed hood over the head.
            new(FigureBones.Head, FigureShape.Cone, new Vector3(0f, 0.16f, -0.04f), new Vector3(0.26f, 0.3f, 0.26f), leader ? Steel : Rust) { Turn = new Vector3(-20f, 0f, 0f) },
        };
        if (leader)
        {
            // The plume starts above the hood and is tipped backwards by the negative X turn.
            parts.Add(new FigurePart(FigureBones.Head, FigureShape.Capsule, new Vector3(0f, 0.34f, -0.1f), new Vector3(0.07f, 0.3f, 0.07f), Crimson) { Turn = new Vector3(-40f, 0f, 0f) });
        }
        return new FigureDescription
        {
            Name = leader ? "SwordGirlLead" : "SwordGirl",
            Height = 1.72f * (leader ? LeaderScale : 1f),
            Bulk = 0.82f,
            ShoulderWidth = 0.9f,
            HipWidth = 1.05f,
            LegLength = 1.1f,
            Hunch = 0.15f,
            Primary = Rust,
            Accent = leader ? Crimson : new Color(0.3f, 0.2f, 0.12f),
            Legs = new Color(0.3f, 0.24f, 0.2f),
            Hair = new Color(0.2f, 0.12f, 0.08f),
            CapeLength = leader ? 1.1f : 0f,
            CapeColor = Crimson,
            Parts = parts,
            Attachments = new[] { Blade("Curved Sword", FigureBones.RightHand, new Color(0.85f, 0.86f, 0.9f), new Color(0.4f, 0.25f, 0.12f), 0.85f) },
        };
    }

    /// <summary>
    /// Both daggers are held meshes without "Shield" in their names, so the prefab builder arms the
    /// two of them and fills both of the monster's weapon collider fields.
    /// </summary>
    public static FigureDescription Assassin(bool leader)
    {
        var parts = new List<FigurePart>
        {
            // A mask across the face; a leader's eyes glow through it.
            new(FigureBones.Head, FigureShape.Box, new Vector3(0f, 0.02f, 0.1f), new Vector3(0.2f, 0.1f, 0.06f), new Color(0.12f, 0.1f, 0.14f)),
        };
        if (leader)
        {
            // The eyes are centred at z 0.135 against the mask's 0.1, which keeps them in front of
            // it; moving the mask forward means moving them too.
            parts.Add(new FigurePart(FigureBones.Head, FigureShape.Sphere, new Vector3(-0.045f, 0.04f, 0.135f), new Vector3(0.04f, 0.03f, 0.02f), Glow));
            parts.Add(new FigurePart(FigureBones.Head, FigureShape.Sphere, new Vector3(0.045f, 0.04f, 0.135f), new Vector3(0.04f, 0.03f, 0.02f), Glow));
            parts.Add(new FigurePart(FigureBones.Spine, FigureShape.Box, new Vector3(0f, 0f, 0f), new Vector3(0.36f, 0.07f, 0.26f), Crimson));
        }
        var dagger = new Color(0.75f, 0.78f, 0.85f);
        return new FigureDescription
        {
            Name = leader ? "DaggerGuyLead" : "DaggerGuy",
            Height = 1.7f * (leader ? LeaderScale : 1f),
            Hunch = 0.55f,
            Bulk = 0.9f,
            ArmLength = 1.1f,
            Primary = Violet,
            Accent = leader ? Crimson : new Color(0.2f, 0.12f, 0.25f),
            Legs = new Color(0.16f, 0.12f, 0.2f),
            Boots = new Color(0.1f, 0.08f, 0.1f),
            Hair = new Color(0f, 0f, 0f, 0f),
            CoveredArms = true,
            CapeLength = 0.8f,
            CapeColor = Violet,
            Parts = parts,
            Attachments = new[]
            {
                Blade("Dagger R", FigureBones.RightHand, dagger, Plate, 0.32f),
                Blade("Dagger L", FigureBones.LeftHand, dagger, Plate, 0.32f, -1f),
            },
        };
    }

    /// <summary>
    /// The horns mirror each other: x and the Z turn change sign together, so both tips lean
    /// outwards, and the shared X turn of -25 sweeps them back.
    /// </summary>
    public static FigureDescription Succubus(bool leader)
    {
        var horn = leader ? Gold : new Color(0.25f, 0.1f, 0.2f);
        var parts = new List<FigurePart>
        {
            new(FigureBones.Head, FigureShape.Cone, new Vector3(-0.08f, 0.2f, 0f), new Vector3(0.06f, 0.22f, 0.06f), horn) { Turn = new Vector3(-25f, 0f, 30f) },
            new(FigureBones.Head, FigureShape.Cone, new Vector3(0.08f, 0.2f, 0f), new Vector3(0.06f, 0.22f, 0.06f), horn) { Turn = new Vector3(-25f, 0f, -30f) },
        };
        if (leader)
        {
            // Five spikes across the brow, from x -0.09 to 0.09 in steps of 0.045.
            for (var i = -2; i <= 2; i++)
            {
                parts.Add(new FigurePart(FigureBones.Head, FigureShape.Cone, new Vector3(i * 0.045f, 0.2f, 0.05f), new Vector3(0.04f, 0.12f, 0.04f), Gold));
            }
        }
        return new FigureDescription
        {
            Name = leader ? "SuccubusLead" : "Succubus",
            Height = 1.75f * (leader ? LeaderScale : 1f),
            Bulk = 0.8f,
            HipWidth = 1.1f,
            Skin = new Color(0.9f, 0.62f, 0.72f),
            Primary = leader ? Purple : Magenta,
            Accent = leader ? Gold : new Color(0.35f, 0.08f, 0.25f),
            Legs = leader ? Purple : Magenta,
            Hair = new Color(0.18f, 0.05f, 0.15f),
            WingSpan = 2.4f,
            WingColor = leader ? Purple : new Color(0.45f, 0.1f, 0.32f),
            TailLength = 0.7f,
            Parts = parts,
            Attachments = new[]
            {
                new FigureAttachment("Orb", FigureBones.RightHand, Orb("Orb", leader ? Gold : new Color(1f, 0.4f, 0.9f)), Metal("Orb"))
                {
                    // Hangs the orb below the hand and a little ahead of it. It is for show: the
                    // prefab builder arms no held mesh on a caster, and her spells start from a
                    // separate point on the root.
                    Offset = new Vector3(0f, -0.12f, 0.06f),
                },
            },
        };
    }

    /// <summary>
    /// The visor slit is present on both versions and only its colour marks the leader. Bulk of
    /// 1.35 also widens the prefab's capsule, to a radius of 0.459.
    /// </summary>
    public static FigureDescription DarkKnight(bool leader)
    {
        var parts = new List<FigurePart>
        {
            new(FigureBones.Head, FigureShape.Box, new Vector3(0f, 0.06f, 0f), new Vector3(0.27f, 0.3f, 0.28f), Plate),
            new(FigureBones.Head, FigureShape.Cone, new Vector3(-0.14f, 0.2f, 0f), new Vector3(0.07f, 0.24f, 0.07f), Bone) { Turn = new Vector3(0f, 0f, 40f) },
            new(FigureBones.Head, FigureShape.Cone, new Vector3(0.14f, 0.2f, 0f), new Vector3(0.07f, 0.24f, 0.07f), Bone) { Turn = new Vector3(0f, 0f, -40f) },
            new(FigureBones.LeftArm, FigureShape.Sphere, new Vector3(-0.02f, 0.03f, 0f), new Vector3(0.24f, 0.16f, 0.24f), Plate),
            new(FigureBones.RightArm, FigureShape.Sphere, new Vector3(0.02f, 0.03f, 0f), new Vector3(0.24f, 0.16f, 0.24f), Plate),
            new(FigureBones.Head, FigureShape.Box, new Vector3(0f, 0.06f, 0.145f), new Vector3(0.2f, 0.04f, 0.02f), leader ? Glow : new Color(0.05f, 0.05f, 0.06f)),
        };
        if (leader)
        {
            parts.Add(new FigurePart(FigureBones.Head, FigureShape.Capsule, new Vector3(0f, 0.32f, -0.06f), new Vector3(0.08f, 0.34f, 0.08f), Crimson) { Turn = new Vector3(-30f, 0f, 0f) });
        }
        return new FigureDescription
        {
            Name = leader ? "DarkKnightLead" : "DarkKnight",
            Height = 1.95f * (leader ? LeaderScale : 1f),
            Bulk = 1.35f,
            ShoulderWidth = 1.35f,
            HipWidth = 1.15f,
            Primary = Plate,
            Accent = leader ? Crimson : new Color(0.3f, 0.3f, 0.34f),
            Legs = Plate,
            Boots = new Color(0.08f, 0.08f, 0.1f),
            Hair = new Color(0f, 0f, 0f, 0f),
            CoveredArms = true,
            Parts = parts,
            Attachments = new[]
            {
                Blade("Greatsword", FigureBones.RightHand, new Color(0.4f, 0.42f, 0.48f), Plate, 1.3f),
                new FigureAttachment("Tower Shield", FigureBones.LeftForearm, Shield("Tower Shield", new Color(0.18f, 0.17f, 0.2f), leader ? Crimson : Steel), Metal("Tower Shield"))
                {
                    // The shield is sketched facing +Z; the turn of -80 about Y swings that face
                    // towards -X, the knight's left side.
                    Offset = new Vector3(-0.12f, -0.1f, 0.05f),
                    Turn = new Vector3(0f, -80f, 0f),
                },
            },
        };
    }

    /// <summary>
    /// The prefab templates pass their leader flag as grey, so the grey werewolf is the leader and
    /// takes LeaderScale. There are no attachments: with no blade to arm, the prefab builder puts a
    /// hit box on each hand bone instead.
    /// </summary>
    public static FigureDescription Werewolf(bool grey)
    {
        var fur = grey ? FurGrey : FurBrown;
        var dark = grey ? new Color(0.55f, 0.56f, 0.6f) : new Color(0.28f, 0.18f, 0.1f);
        var parts = new List<FigurePart>
        {
            // Snout, ears, and claws on both hands.
            new(FigureBones.Head, FigureShape.Box, new Vector3(0f, 0.02f, 0.16f), new Vector3(0.12f, 0.1f, 0.2f), dark),
            new(FigureBones.Head, FigureShape.Cone, new Vector3(-0.08f, 0.17f, -0.02f), new Vector3(0.07f, 0.14f, 0.05f), fur),
            new(FigureBones.Head, FigureShape.Cone, new Vector3(0.08f, 0.17f, -0.02f), new Vector3(0.07f, 0.14f, 0.05f), fur),
        };
        if (grey)
        {
            parts.Add(new FigurePart(FigureBones.Neck, FigureShape.Sphere, new Vector3(0f, 0f, -0.04f), new Vector3(0.42f, 0.3f, 0.36f), Bone));
        }
        // Side is -1 for the left hand and 1 for the right, which shifts the row of claws outwards
        // on each.
        foreach (var (hand, side) in new[] { (FigureBones.LeftHand, -1f), (FigureBones.RightHand, 1f) })
        {
            for (var i = -1; i <= 1; i++)
            {
                // The left claws land at x -0.04, -0.01 and 0.02, the right ones at -0.02, 0.01
                // and 0.04. The 160 degree turn points the cones downwards. The prefab's claw hit
                // boxes are centred at the same y -0.2 and z 0.04, so move both together.
                parts.Add(new FigurePart(hand, FigureShape.Cone, new Vector3((side * 0.01f) + (i * 0.03f), -0.2f, 0.04f), new Vector3(0.025f, 0.1f, 0.025f), Bone) { Turn = new Vector3(160f, 0f, 0f) });
            }
        }
        return new FigureDescription
        {
            Name = grey ? "WerewolfGrey" : "Werewolf",
            Height = 2.05f * (grey ? LeaderScale : 1f),
            Hunch = 0.85f,
            Bulk = 1.3f,
            ShoulderWidth = 1.25f,
            ArmLength = 1.3f,
            LegLength = 0.85f,
            HandSize = 1.6f,
            FootSize = 1.3f,
            Skin = fur,
            Primary = fur,
            Accent = dark,
            Legs = fur,
            Boots = dark,
            Hair = dark,
            CoveredArms = true,
            Skirt = false,
            TailLength = 0.8f,
            Parts = parts,
        };
    }

    /// <summary>
    /// Takes no leader flag, and Height is given outright. At 3.6 it passes the prefab builder's
    /// 2.7 threshold, so the fighting boss's capsule radius is 0.34 * 1.25 * 1.6 = 0.68.
    /// </summary>
    public static FigureDescription KingSnow()
    {
        var parts = new List<FigurePart>
        {
            new(FigureBones.LeftArm, FigureShape.Sphere, new Vector3(-0.02f, 0.03f, 0f), new Vector3(0.22f, 0.14f, 0.22f), Ice),
            new(FigureBones.RightArm, FigureShape.Sphere, new Vector3(0.02f, 0.03f, 0f), new Vector3(0.22f, 0.14f, 0.22f), Ice),
        };
        // A crown of ice spikes, tallest at the front.
        for (var i = 0; i < 7; i++)
        {
            // Radians from straight ahead: i = 0 gives -1.35, i = 3 gives 0 and i = 6 gives 1.35,
            // so the spikes ring the front and sides and leave the back open.
            var angle = (i - 3) * 0.45f;
            var offset = new Vector3(MathF.Sin(angle) * 0.13f, 0.2f, MathF.Cos(angle) * 0.13f);
            // Spike height falls by 0.03 for each step from the middle, from 0.2 at i = 3 to 0.11
            // at either end. More spikes would need a new middle index here and in the angle, and
            // a height that stays above zero.
            parts.Add(new FigurePart(FigureBones.Head, FigureShape.Cone, offset, new Vector3(0.05f, 0.2f - (MathF.Abs(i - 3) * 0.03f), 0.05f), Ice)
            {
                // Leans each spike 12 degrees outwards, in degrees although angle is in radians.
                // The lean is split by direction: the front spike tips only forward, the end ones
                // almost wholly sideways.
                Turn = new Vector3(MathF.Cos(angle) * 12f, 0f, -MathF.Sin(angle) * 12f),
            });
        }
        return new FigureDescription
        {
            Name = "KingSnow",
            Height = 3.6f,
            Bulk = 1.25f,
            ShoulderWidth = 1.2f,
            Skin = new Color(0.85f, 0.9f, 0.98f),
            Primary = new Color(0.55f, 0.75f, 0.95f),
            Accent = new Color(0.95f, 0.97f, 1f),
            Legs = new Color(0.45f, 0.62f, 0.85f),
            Boots = new Color(0.3f, 0.42f, 0.6f),
            Hair = new Color(0.95f, 0.97f, 1f),
            CoveredArms = true,
            CapeLength = 2.6f,
            CapeColor = new Color(0.96f, 0.97f, 1f),
            Parts = parts,
            Attachments = new[] { Blade("Frost Greatsword", FigureBones.RightHand, Ice, new Color(0.85f, 0.92f, 1f), 1.5f) },
        };
    }
}
