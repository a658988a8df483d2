/*
 * Supplies the heroes' appearance as data and their weapons as meshes. Warrior, Mage, Archer and
 * Axeman each return a new FigureDescription, which HeroPrefabBuilder turns into a skeleton and a
 * skinned figure and also reads for the portrait and the body's capsule. Extra parts are simple
 * shapes hung on named bones. Sword, Staff, Bow and Axe return meshes that MakeWeapon places in
 * the hand, with the grip at the origin. The lengths used there for colliders and trails are
 * separate numbers, so a resized weapon needs both places changed.
 */
using System.Numerics;
using Brightmoor.Content.Figures;
using Brightmoor.Engine;

namespace Brightmoor.Content.Characters.Heroes;

/// <summary>
/// How the four heroes look: the sword fighter in plate with a cape and a plumed helm (steel and royal
/// blue), the healer in a long white robe with gold, the archer in green leather with a quiver, and the
/// burly axe fighter in fur and iron with a red sash and a horned helm.
/// </summary>
public static class HeroFigures
{
    /// <summary>
    /// These colours are shared beyond the figures: the Heroes table takes its portrait colours
    /// from here, so a new shade changes the portrait too.
    /// </summary>
    public static readonly Color Steel = new(0.74f, 0.76f, 0.82f);
    public static readonly Color RoyalBlue = new(0.14f, 0.24f, 0.78f);
    public static readonly Color Robe = new(0.96f, 0.95f, 0.9f);
    /// <summary>
    /// Used for the mage's trimmings, the band on each staff, the guard of each sword and the grip
    /// of the dragon bow.
    /// </summary>
    public static readonly Color Gold = new(0.9f, 0.72f, 0.22f);
    public static readonly Color Forest = new(0.14f, 0.4f, 0.18f);
    public static readonly Color Leather = new(0.5f, 0.32f, 0.16f);
    public static readonly Color Fur = new(0.44f, 0.3f, 0.17f);
    public static readonly Color Iron = new(0.38f, 0.39f, 0.42f);
    /// <summary>
    /// The axe fighter's portrait takes this as its accent, while the figure's own Accent is Iron.
    /// </summary>
    public static readonly Color Sash = new(0.78f, 0.1f, 0.1f);

    /// <summary>
    /// The height also shapes the body: Build lifts the capsule 0.45 off the ground, so 1.82 gives
    /// a capsule 1.37 tall centred at 1.135. The two shoulder pieces mirror each other in X and
    /// have to be changed as a pair.
    /// </summary>
    public static FigureDescription Warrior() => new()
    {
        Name = "PlayerWarrior",
        Height = 1.82f,
        ShoulderWidth = 1.12f,
        Primary = Steel,
        Accent = RoyalBlue,
        Legs = new Color(0.55f, 0.57f, 0.62f),
        Boots = new Color(0.42f, 0.43f, 0.48f),
        Hair = new Color(0.42f, 0.25f, 0.12f),
        CoveredArms = true,
        HandSize = 1.1f,
        FootSize = 1.1f,
        CapeLength = 1f,
        CapeColor = RoyalBlue,
        Parts = new[]
        {
            new FigurePart(FigureBones.Head, FigureShape.Sphere, new Vector3(0f, 0.14f, 0f), new Vector3(0.28f, 0.26f, 0.3f), Steel),
            new FigurePart(FigureBones.Head, FigureShape.Box, new Vector3(0f, 0.12f, 0.13f), new Vector3(0.2f, 0.03f, 0.05f), new Color(0.2f, 0.2f, 0.24f)),
            // The plume: a crest from brow to nape, and a tail of it down the back.
            new FigurePart(FigureBones.Head, FigureShape.Box, new Vector3(0f, 0.3f, -0.02f), new Vector3(0.035f, 0.1f, 0.3f), RoyalBlue),
            new FigurePart(FigureBones.Head, FigureShape.Box, new Vector3(0f, 0.2f, -0.19f), new Vector3(0.03f, 0.2f, 0.06f), RoyalBlue) { Turn = new Vector3(-20f, 0f, 0f) },
            new FigurePart(FigureBones.LeftArm, FigureShape.Sphere, new Vector3(-0.02f, 0.02f, 0f), new Vector3(0.19f, 0.12f, 0.19f), Steel),
            new FigurePart(FigureBones.RightArm, FigureShape.Sphere, new Vector3(0.02f, 0.02f, 0f), new Vector3(0.19f, 0.12f, 0.19f), Steel),
            new FigurePart(FigureBones.Chest, FigureShape.Box, new Vector3(0f, 0f, 0.1f), new Vector3(0.12f, 0.14f, 0.03f), RoyalBlue),
        },
    };

    /// <summary>
    /// The legs share the robe's colour, so a leg that swings out through the cone in a run does
    /// not stand out. A Bulk of 0.95 slims the figure only: Build takes at least 1 for the capsule,
    /// whose radius stays 0.32.
    /// </summary>
    public static FigureDescription Mage() => new()
    {
        Name = "PlayerMage",
        Height = 1.76f,
        ShoulderWidth = 0.92f,
        Bulk = 0.95f,
        Primary = Robe,
        Accent = Gold,
        Legs = Robe,
        Boots = new Color(0.85f, 0.78f, 0.55f),
        Hair = new Color(0.95f, 0.86f, 0.55f),
        Parts = new[]
        {
            // A long robe to the ankles and a tall collar.
            new FigurePart(FigureBones.Hips, FigureShape.Cone, new Vector3(0f, -0.4f, 0f), new Vector3(0.56f, 1.1f, 0.46f), Robe),
            new FigurePart(FigureBones.Hips, FigureShape.Box, new Vector3(0f, -0.84f, 0.16f), new Vector3(0.3f, 0.04f, 0.06f), Gold),
            new FigurePart(FigureBones.Neck, FigureShape.Cone, new Vector3(0f, 0.02f, -0.04f), new Vector3(0.3f, 0.18f, 0.22f), Gold) { Turn = new Vector3(180f, 0f, 0f) },
            new FigurePart(FigureBones.Chest, FigureShape.Box, new Vector3(0f, -0.02f, 0.11f), new Vector3(0.05f, 0.3f, 0.02f), Gold),
        },
    };

    /// <summary>
    /// The height also sets where arrows start: NockPosition takes 0.78 of it, about 1.39 here, for
    /// both the arrow holder and the reticle.
    /// </summary>
    public static FigureDescription Archer() => new()
    {
        Name = "PlayerArcher",
        Height = 1.78f,
        Bulk = 0.92f,
        LegLength = 1.04f,
        Primary = Forest,
        Accent = Leather,
        Legs = new Color(0.32f, 0.24f, 0.14f),
        Boots = Leather,
        Hair = new Color(0.55f, 0.3f, 0.12f),
        Parts = new[]
        {
            // A hood over the head, a quiver on the back with fletching showing.
            new FigurePart(FigureBones.Head, FigureShape.Sphere, new Vector3(0f, 0.17f, -0.07f), new Vector3(0.25f, 0.2f, 0.22f), Forest),
            new FigurePart(FigureBones.Head, FigureShape.Cone, new Vector3(0f, 0.12f, -0.18f), new Vector3(0.12f, 0.16f, 0.1f), Forest) { Turn = new Vector3(-110f, 0f, 0f) },
            new FigurePart(FigureBones.Chest, FigureShape.Capsule, new Vector3(0.08f, 0.02f, -0.16f), new Vector3(0.11f, 0.5f, 0.11f), Leather) { Turn = new Vector3(0f, 0f, -20f) },
            new FigurePart(FigureBones.Chest, FigureShape.Cone, new Vector3(0.15f, 0.3f, -0.16f), new Vector3(0.1f, 0.12f, 0.1f), new Color(0.9f, 0.88f, 0.8f)) { Turn = new Vector3(0f, 0f, -20f) },
            new FigurePart(FigureBones.Chest, FigureShape.Box, new Vector3(0f, 0.02f, 0f), new Vector3(0.05f, 0.4f, 0.3f), Leather) { Turn = new Vector3(0f, 0f, 35f) },
        },
    };

    /// <summary>
    /// A Bulk of 1.32 widens the capsule and the navigation agent to a radius of about 0.42,
    /// against 0.32 for a figure of Bulk 1 or less. The horns are a mirrored pair: X and the Z turn
    /// both change sign from one side to the other.
    /// </summary>
    public static FigureDescription Axeman() => new()
    {
        Name = "PlayerAxemen",
        Height = 1.9f,
        Bulk = 1.32f,
        ShoulderWidth = 1.28f,
        HipWidth = 1.1f,
        HandSize = 1.25f,
        FootSize = 1.2f,
        Primary = Fur,
        Accent = Iron,
        Legs = new Color(0.3f, 0.22f, 0.14f),
        Boots = new Color(0.2f, 0.14f, 0.1f),
        Hair = new Color(0.6f, 0.28f, 0.1f),
        CoveredArms = false,
        Parts = new[]
        {
            new FigurePart(FigureBones.Head, FigureShape.Sphere, new Vector3(0f, 0.15f, 0f), new Vector3(0.29f, 0.2f, 0.3f), Iron),
            new FigurePart(FigureBones.Head, FigureShape.Cone, new Vector3(-0.15f, 0.22f, 0f), new Vector3(0.08f, 0.26f, 0.08f), new Color(0.93f, 0.9f, 0.78f)) { Turn = new Vector3(0f, 0f, 50f) },
            new FigurePart(FigureBones.Head, FigureShape.Cone, new Vector3(0.15f, 0.22f, 0f), new Vector3(0.08f, 0.26f, 0.08f), new Color(0.93f, 0.9f, 0.78f)) { Turn = new Vector3(0f, 0f, -50f) },
            new FigurePart(FigureBones.Chest, FigureShape.Box, new Vector3(0f, -0.02f, 0f), new Vector3(0.07f, 0.5f, 0.36f), Sash) { Turn = new Vector3(0f, 0f, -38f) },
            new FigurePart(FigureBones.LeftArm, FigureShape.Sphere, new Vector3(-0.02f, 0.02f, 0f), new Vector3(0.22f, 0.16f, 0.22f), new Color(0.55f, 0.42f, 0.28f)),
            new FigurePart(FigureBones.RightArm, FigureShape.Sphere, new Vector3(0.02f, 0.02f, 0f), new Vector3(0.22f, 0.16f, 0.22f), new Color(0.55f, 0.42f, 0.28f)),
        },
    };

    // ---- weapons, each along +Y from the grip ----

    public static Mesh Sword(string name, Color blade, Color guard, float length) => FigureExamples.Sword(name, blade, guard, length);

    /// <summary>
    /// Reaches 0.5 below the grip and 1.1 above it, with the orb centred at 1.2. MakeWeapon uses a
    /// reach of 1.25 for this kind, which puts the tip of the trail in the orb.
    /// </summary>
    public static Mesh Staff(string name, Color shaft, Color orb)
    {
        var sketch = new ShapeSketch();
        // Binds each vertex wholly to index 0. A weapon has no skeleton of its own and moves as
        // one piece with its object.
        var rigid = SkinBinding.Rigid(0);
        sketch.Lathe(new Vector3(0f, -0.5f, 0f), new Vector3(0f, 1.1f, 0f), [new(0f, 0.022f), new(1f, 0.03f)], 6, shaft, rigid);
        sketch.Ellipsoid(new Vector3(0f, 1.2f, 0f), new Vector3(0.08f), orb, rigid, 8, 6);
        sketch.Box(new Vector3(0f, 1.1f, 0f), new Vector3(0.12f, 0.04f, 0.04f), Gold, rigid);
        return sketch.ToMesh(name);
    }

    /// <summary>
    /// The tips lie 0.6 above and below the grip, the same figure as the archer's reach in
    /// MakeWeapon.
    /// </summary>
    public static Mesh Bow(string name, Color wood, Color grip)
    {
        var sketch = new ShapeSketch();
        var rigid = SkinBinding.Rigid(0);
        // Two curved limbs bending back from the grip, and the string between their tips.
        for (var side = -1; side <= 1; side += 2)
        {
            // The sign of side mirrors the height only, so both limbs bend back by the same
            // amount. The two pieces share point b and the radius 0.018 there, which keeps the
            // joint smooth.
            var a = new Vector3(0f, 0.05f * side, 0f);
            var b = new Vector3(0f, 0.35f * side, -0.08f);
            var c = new Vector3(0f, 0.6f * side, -0.2f);
            sketch.Limb(a, b, 0.022f, 0.018f, wood, rigid, 6);
            sketch.Limb(b, c, 0.018f, 0.01f, wood, rigid, 6);
        }
        // The ends repeat point c for both sides, (0, ±0.6, -0.2); if the tips move, the string
        // must follow or it will hang free of the wood.
        sketch.Limb(new Vector3(0f, -0.6f, -0.2f), new Vector3(0f, 0.6f, -0.2f), 0.004f, 0.004f, new Color(0.92f, 0.9f, 0.82f), rigid, 4);
        sketch.Lathe(new Vector3(0f, -0.06f, 0f), new Vector3(0f, 0.06f, 0f), [new(0f, 0.03f), new(1f, 0.03f)], 6, grip, rigid);
        return sketch.ToMesh(name);
    }

    /// <summary>
    /// The blade stands out on the +X side only, so the axe has a front and a back. Its top at 0.94
    /// lies just under the 0.95 that MakeWeapon takes as a fighter's reach.
    /// </summary>
    public static Mesh Axe(string name, Color head, Color haft)
    {
        var sketch = new ShapeSketch();
        var rigid = SkinBinding.Rigid(0);
        sketch.Lathe(new Vector3(0f, -0.1f, 0f), new Vector3(0f, 0.85f, 0f), [new(0f, 0.025f), new(1f, 0.028f)], 6, haft, rigid);
        // An outline in X and Y, walked from the lower edge at the haft, out to the cutting edge
        // and back. It begins and ends at X 0, inside the haft, from 0.62 to 0.82, so no gap shows
        // at the join.
        ReadOnlySpan<Vector2> blade = [new(0f, 0.62f), new(0.1f, 0.6f), new(0.24f, 0.5f), new(0.26f, 0.72f), new(0.24f, 0.94f), new(0.1f, 0.84f), new(0f, 0.82f)];
        sketch.Extrude(blade, Matrix4x4.Identity, 0.02f, head, rigid);
        // Centred at 0.72, midway between the outline's two ends at the haft, so it covers the
        // place where blade and haft meet.
        sketch.Box(new Vector3(0f, 0.72f, 0f), new Vector3(0.07f, 0.2f, 0.06f), head, rigid);
        return sketch.ToMesh(name);
    }
}
