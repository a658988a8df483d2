/*
 * Builds low-polygon prop meshes by joining a few shared primitives through FlatMeshBuilder, which
 * copies their triangles with placement and colour baked in. The constructor makes the fixed props
 * once and leaves them on get-only properties, while House and Tent build a new mesh at each call,
 * so a caller wanting copies to share one must keep the result. Trees, most rocks and grass also
 * carry a coarser mesh in LowDetail, for use from FarDistance on. Shapes are modelled upright with
 * their foot at or slightly below y = 0, so they can be placed at ground height.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// The world's props as flat-shaded, vertex-coloured meshes, made once per world so every copy shares its
/// mesh (repeated props are drawn as instances, static ones merged).
/// </summary>
internal sealed class PropMeshes
{
    private static readonly Color Bark = new(0.36f, 0.25f, 0.16f);
    private static readonly Color Timber = new(0.42f, 0.28f, 0.17f);
    private static readonly Color Plaster = new(0.92f, 0.87f, 0.76f);
    private static readonly Color Stone = new(0.62f, 0.6f, 0.56f);

    private readonly Mesh cube = Primitives.Cube();
    /// <summary>
    /// Built 2 high, unlike the cube, cone and ball, which are 1 high. The Y size given to Add is
    /// therefore half the finished height: a trunk with size 0.8 centred at 0.8 runs from 0 to 1.6.
    /// </summary>
    private readonly Mesh cylinder = Primitives.Cylinder(0.5f, 2f, 8);
    private readonly Mesh cone = Primitives.Cone(0.5f, 1f, 7);
    private readonly Mesh ball = Primitives.Sphere(0.5f, 7, 5);

    // Fewer sides for the far versions of trees and rocks, which a forest repeats by the hundred.
    private readonly Mesh farCylinder = Primitives.Cylinder(0.5f, 2f, 5);
    private readonly Mesh farCone = Primitives.Cone(0.5f, 1f, 5);
    private readonly Mesh farBall = Primitives.Sphere(0.5f, 5, 3);

    /// <summary>From how far away trees and rocks are drawn with their coarser shapes: far enough that the change does not show.</summary>
    public const float FarDistance = 60f;

    /// <summary>
    /// Field initialisers run before this body, so the near and far primitives already exist when
    /// the Make methods read them.
    /// </summary>
    public PropMeshes()
    {
        Pine = WithFar(far => MakePine("Pine", new Color(0.13f, 0.34f, 0.17f), new Color(0.17f, 0.4f, 0.2f), snow: false, far));
        SnowPine = WithFar(far => MakePine("Snowy Pine", new Color(0.2f, 0.36f, 0.3f), new Color(0.9f, 0.93f, 0.97f), snow: true, far));
        Broadleaf = WithFar(MakeBroadleaf);
        Rock = WithFar(far => MakeRock("Rock", new Color(0.52f, 0.5f, 0.47f), new Color(0.44f, 0.43f, 0.41f), far));
        // The cave's walls are seen only close up, merged by the hundred; a far version would leave them unmerged for nothing.
        CaveRock = MakeRock("Cave Rock", new Color(0.16f, 0.18f, 0.26f), new Color(0.11f, 0.12f, 0.18f), far: false);
        // Islets are rocks blown up many times over: their coarse shape would show from any distance.
        IsletRock = MakeRock("Islet Rock", new Color(0.52f, 0.5f, 0.47f), new Color(0.44f, 0.43f, 0.41f), far: false);
        IceRock = WithFar(far => MakeRock("Ice Rock", new Color(0.72f, 0.8f, 0.88f), new Color(0.6f, 0.7f, 0.8f), far));
        Grass = new FlatMeshBuilder()
            .Add(cone, new Vector3(0f, 0.25f, 0f), new Vector3(0.12f, 0.5f, 0.12f), new Color(0.36f, 0.58f, 0.2f), 0f, 12f)
            .Add(cone, new Vector3(0.1f, 0.2f, 0.05f), new Vector3(0.1f, 0.4f, 0.1f), new Color(0.45f, 0.65f, 0.24f), 40f, -15f)
            .Add(cone, new Vector3(-0.08f, 0.22f, -0.06f), new Vector3(0.1f, 0.45f, 0.1f), new Color(0.3f, 0.52f, 0.18f), 120f, 18f)
            .ToMesh("Grass Tuft");
        // Far off a tuft is a few pixels: one blade of its size and middle colour reads the same.
        Grass.LowDetail = new FlatMeshBuilder()
            .Add(farCone, new Vector3(0f, 0.25f, 0f), new Vector3(0.3f, 0.5f, 0.3f), new Color(0.37f, 0.58f, 0.21f))
            .ToMesh("Grass Tuft Far");
        // Set by hand because the far tuft is a different recipe, one wide blade for three thin
        // ones, and so cannot come from WithFar, which runs one recipe twice.
        Grass.LowDetailDistance = FarDistance;
        // Post centres are 3 apart and the rails 3.1 long, so the rails end inside the posts,
        // whose outer faces lie at 1.57. Sections placed 3 apart along X would share a post
        // position.
        Fence = new FlatMeshBuilder()
            .Add(cube, new Vector3(-1.5f, 0.55f, 0f), new Vector3(0.14f, 1.1f, 0.14f), Timber)
            .Add(cube, new Vector3(1.5f, 0.55f, 0f), new Vector3(0.14f, 1.1f, 0.14f), Timber)
            .Add(cube, new Vector3(0f, 0.85f, 0f), new Vector3(3.1f, 0.1f, 0.06f), Timber * 1.15f)
            .Add(cube, new Vector3(0f, 0.45f, 0f), new Vector3(3.1f, 0.1f, 0.06f), Timber * 1.15f)
            .ToMesh("Fence");
        // The body is 0.7 across and the hoops 0.72, so they stand 0.01 proud all round; at equal
        // width the two surfaces would coincide and flicker.
        Barrel = new FlatMeshBuilder()
            .Add(cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.7f, 0.5f, 0.7f), new Color(0.5f, 0.33f, 0.2f))
            .Add(cylinder, new Vector3(0f, 0.25f, 0f), new Vector3(0.72f, 0.03f, 0.72f), new Color(0.3f, 0.3f, 0.32f))
            .Add(cylinder, new Vector3(0f, 0.75f, 0f), new Vector3(0.72f, 0.03f, 0.72f), new Color(0.3f, 0.3f, 0.32f))
            .ToMesh("Barrel");
        Crate = new FlatMeshBuilder()
            .Add(cube, new Vector3(0f, 0.4f, 0f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.62f, 0.46f, 0.28f))
            .Add(cube, new Vector3(0f, 0.4f, 0f), new Vector3(0.84f, 0.12f, 0.84f), new Color(0.45f, 0.32f, 0.2f))
            .ToMesh("Crate");
        Log = new FlatMeshBuilder()
            .Add(cylinder, new Vector3(0f, 2f, 0f), new Vector3(0.45f, 2f, 0.45f), new Color(0.4f, 0.28f, 0.17f))
            .Add(cone, new Vector3(0f, 4.2f, 0f), new Vector3(0.45f, 0.4f, 0.45f), new Color(0.5f, 0.36f, 0.22f))
            .ToMesh("Palisade Log");
        // The head spans 1.375 to 1.725 before the prop is scaled. CaveBuilder hangs its light,
        // embers and fire at fixed heights above the post, so a change of height here needs those
        // offsets changed too.
        Torch = new FlatMeshBuilder()
            .Add(cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(0.1f, 0.7f, 0.1f), Timber)
            .Add(cone, new Vector3(0f, 1.55f, 0f), new Vector3(0.22f, 0.35f, 0.22f), new Color(1f, 0.62f, 0.2f))
            .ToMesh("Torch");
        Fungus = new FlatMeshBuilder()
            .Add(cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(0.06f, 0.12f, 0.06f), new Color(0.6f, 0.9f, 0.9f))
            .Add(ball, new Vector3(0f, 0.26f, 0f), new Vector3(0.3f, 0.12f, 0.3f), new Color(0.3f, 0.95f, 0.85f))
            .ToMesh("Glowing Fungus");
    }

    public Mesh Pine { get; }

    public Mesh SnowPine { get; }

    public Mesh Broadleaf { get; }

    public Mesh Rock { get; }

    public Mesh CaveRock { get; }

    public Mesh IsletRock { get; }

    public Mesh IceRock { get; }

    public Mesh Grass { get; }

    public Mesh Fence { get; }

    public Mesh Barrel { get; }

    public Mesh Crate { get; }

    public Mesh Log { get; }

    public Mesh Torch { get; }

    public Mesh Fungus { get; }

    /// <summary>
    /// These four are the very instances used for building, not copies. CaveBuilder feeds the cube
    /// and ball to its own FlatMeshBuilder, which only reads them.
    /// </summary>
    public Mesh Cube => cube;

    public Mesh Cylinder => cylinder;

    public Mesh Cone => cone;

    public Mesh Ball => ball;

    /// <summary>A timber-and-plaster house of <paramref name="width"/> by <paramref name="depth"/>, its ridge along X.</summary>
    public Mesh House(string name, float width, float depth, float wallHeight, Color roof)
    {
        var builder = new FlatMeshBuilder()
            .Add(cube, new Vector3(0f, 0.25f, 0f), new Vector3(width + 0.3f, 0.5f, depth + 0.3f), Stone)
            .Add(cube, new Vector3(0f, wallHeight * 0.5f, 0f), new Vector3(width, wallHeight, depth), Plaster);
        // Dark timbers at the corners and under the eaves.
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // Centred on the wall's corner, so half of the 0.25 post, 0.125, stands out from each
            // outer face.
            builder.Add(cube, new Vector3(x * width * 0.5f, wallHeight * 0.5f, z * depth * 0.5f), new Vector3(0.25f, wallHeight, 0.25f), Timber);
        }
        builder.Add(cube, new Vector3(0f, wallHeight - 0.1f, 0f), new Vector3(width + 0.1f, 0.22f, depth + 0.1f), Timber);
        // This rail stands 0.02 out from the front wall. The door and windows stand 0.05 out, so
        // they cover it where they cross.
        builder.Add(cube, new Vector3(0f, wallHeight * 0.5f, -depth * 0.5f), new Vector3(width, 0.2f, 0.04f), Timber);
        // A door and two windows on the front (-Z).
        builder.Add(cube, new Vector3(0f, 0.95f, -depth * 0.5f - 0.02f), new Vector3(1.1f, 1.9f, 0.06f), new Color(0.35f, 0.22f, 0.13f));
        foreach (var x in new[] { -width * 0.3f, width * 0.3f })
        {
            builder.Add(cube, new Vector3(x, wallHeight * 0.62f, -depth * 0.5f - 0.02f), new Vector3(0.8f, 0.7f, 0.06f), new Color(0.28f, 0.38f, 0.5f));
        }
        // The roof: two slopes over the ridge, with gables of plaster.
        var rise = depth * 0.45f;
        // Length of one slope from the wall top to the ridge, the hypotenuse of rise and half
        // depth. A depth of 6 gives a rise of 2.7, a slope of about 4.04 and a pitch of about 42
        // degrees.
        var slope = MathF.Sqrt((rise * rise) + (depth * depth * 0.25f));
        var pitch = MathF.Atan2(rise, depth * 0.5f) / MathUtil.Deg2Rad;
        foreach (var side in new[] { -1f, 1f })
        {
            // Each panel is centred midway between wall top and ridge, and the sign of side tips
            // its outer edge down. The extra 0.5 of length makes 0.25 of eave and an equal overlap
            // at the ridge; the extra width overhangs each gable by 0.4. The matrix form of Add is
            // needed because the other overload cannot turn about X.
            var placement = Matrix4x4.CreateScale(width + 0.8f, 0.18f, slope + 0.5f)
                * Matrix4x4.CreateRotationX(side * pitch * MathUtil.Deg2Rad)
                * Matrix4x4.CreateTranslation(0f, wallHeight + (rise * 0.5f), side * depth * 0.25f);
            builder.Add(cube, placement, roof);
        }
        // A square bar turned 45 degrees about X and centred on the wall top: its lower half is
        // buried in the walls and its upper half shows as a triangle under the roof. Half its
        // diagonal is about 0.51 of the rise, which keeps it beneath the slopes.
        builder.Add(cube, Matrix4x4.CreateScale(width - 0.1f, rise * 0.72f, rise * 0.72f) * Matrix4x4.CreateRotationX(MathF.PI / 4f)
            * Matrix4x4.CreateTranslation(0f, wallHeight, 0f), Plaster * 0.95f);
        builder.Add(cube, new Vector3(width * 0.25f, wallHeight + rise + 0.5f, depth * 0.15f), new Vector3(0.6f, 1.6f, 0.6f), Stone * 0.9f);
        return builder.ToMesh(name);
    }

    /// <summary>A canvas tent: a ridge tent of two sloping panels over a pole frame.</summary>
    public Mesh Tent(string name, Color canvas)
    {
        var builder = new FlatMeshBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            // The angle is in radians here, about 49 degrees. Half a panel, 1.5, then spans about
            // 1.13 up and 0.99 across, so the two meet near z = 0 at a height of 2.23 and their
            // feet dip just below the ground at z = 2 and -2.
            builder.Add(cube, Matrix4x4.CreateScale(4.2f, 0.08f, 3f) * Matrix4x4.CreateRotationX(side * 0.85f)
                * Matrix4x4.CreateTranslation(0f, 1.1f, side * 1f), canvas);
        }
        builder.Add(cylinder, new Vector3(-2.1f, 1.1f, 0f), new Vector3(0.1f, 1.1f, 0.1f), Timber);
        builder.Add(cylinder, new Vector3(2.1f, 1.1f, 0f), new Vector3(0.1f, 1.1f, 0.1f), Timber);
        builder.Add(cube, new Vector3(0f, 2.15f, 0f), new Vector3(4.4f, 0.1f, 0.1f), Timber);
        return builder.ToMesh(name);
    }

    /// <summary>
    /// Runs one recipe twice, with fine and then coarse primitives, and returns the near mesh with
    /// the far one attached. The recipe must keep the same sizes and colours for both, or the prop
    /// would visibly change at the switch.
    /// </summary>
    private static Mesh WithFar(Func<bool, Mesh> make)
    {
        var near = make(false);
        var far = make(true);
        // The recipe gives both meshes the same name, so the suffix tells them apart: "Pine" and
        // "Pine Far".
        far.Name = near.Name + " Far";
        near.LowDetail = far;
        near.LowDetailDistance = FarDistance;
        return near;
    }

    private Mesh MakePine(string name, Color needles, Color tips, bool snow, bool far)
    {
        // These locals hide the fields of the same names, so the code below serves both levels of
        // detail; writing this.cone further down would put fine cones into the far tree.
        var (cylinder, cone) = far ? (farCylinder, farCone) : (this.cylinder, this.cone);
        var builder = new FlatMeshBuilder().Add(cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.35f, 0.8f, 0.35f), Bark);
        for (var i = 0; i < 3; i++)
        {
            // Tiers narrow through 3.2, 2.35 and 1.5 while rising 1.45 each. As a cone is 2.4
            // high, neighbours overlap by 0.95 and leave no gap; the lowest starts at 1.0, below
            // the trunk's top at 1.6.
            var width = 3.2f - (i * 0.85f);
            var y = 2.2f + (i * 1.45f);
            // Without snow the tips colour goes to the top tier alone; with snow the cones stay
            // needle-coloured and tips paints the caps instead. The 25 degree step keeps the
            // facets of the tiers from lining up.
            builder.Add(cone, new Vector3(0f, y, 0f), new Vector3(width, 2.4f, width), i == 2 && !snow ? tips : needles, i * 25f);
            if (snow)
            {
                // The cap shares its tier's apex, since 0.55 + 0.65 equals 1.2, but is a little
                // wider for its height, 0.6 / 1.3 against 1 / 2.4, so it lies just outside the
                // needles. It needs the same yaw, or the tier's corners could poke through.
                builder.Add(cone, new Vector3(0f, y + 0.55f, 0f), new Vector3(width * 0.6f, 1.3f, width * 0.6f), tips, i * 25f);
            }
        }
        return builder.ToMesh(name);
    }

    private Mesh MakeBroadleaf(bool far)
    {
        // As in MakePine, the locals pick the level of detail. The trunk ends at 2.4, inside the
        // main crown, which starts at about 2.0, so no gap shows.
        var (cylinder, ball) = far ? (farCylinder, farBall) : (this.cylinder, this.ball);
        var leaves = new Color(0.28f, 0.5f, 0.2f);
        return new FlatMeshBuilder()
            .Add(cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.45f, 1.2f, 0.45f), Bark)
            .Add(ball, new Vector3(0f, 3.4f, 0f), new Vector3(3.6f, 2.8f, 3.6f), leaves)
            .Add(ball, new Vector3(0.9f, 2.9f, 0.5f), new Vector3(2.4f, 2f, 2.4f), leaves * 1.12f)
            .Add(ball, new Vector3(-0.8f, 3.1f, -0.6f), new Vector3(2.2f, 1.9f, 2.2f), leaves * 0.9f)
            .ToMesh("Broadleaf");
    }

    private Mesh MakeRock(string name, Color light, Color dark, bool far)
    {
        var ball = far ? farBall : this.ball;
        // Both balls reach below y = 0, the larger to about -0.25, so the rock looks bedded in and
        // uneven ground is less likely to show a gap beneath it.
        return new FlatMeshBuilder()
            .Add(ball, new Vector3(0f, 0.3f, 0f), new Vector3(1.6f, 1.1f, 1.3f), light, 0f, 8f)
            .Add(ball, new Vector3(0.55f, 0.2f, 0.3f), new Vector3(0.9f, 0.7f, 0.9f), dark, 40f)
            .ToMesh(name);
    }
}
