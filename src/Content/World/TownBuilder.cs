/*
 * Places the town's buildings, props and plants through a shared WorldContext, in one pass started
 * by Build. Fixed coordinates and StoryGeography give the positions and world.Ground gives most
 * heights; a Vector2 here holds X and world Z, so its Y is not a height. Order counts: the church,
 * square and market areas enter world.Occupied before houses are tried, each placed house joins
 * that list, and the fields join it before trees and grass are scattered. The private helpers each
 * build one landmark and hand nothing back, leaving their results in the scene.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>Looney Town: the square at the origin by the church, houses along the street east to the market, fields, trees and the town dock with its boat.</summary>
internal static class TownBuilder
{
    /// <summary>
    /// Each colour yields two house meshes, a small and a large one, so the list can grow without
    /// other edits. It must not be empty, because a house mesh is later picked from the result by
    /// random index.
    /// </summary>
    private static readonly Color[] RoofColors =
    {
        new(0.66f, 0.24f, 0.18f), new(0.5f, 0.3f, 0.2f), new(0.58f, 0.2f, 0.16f), new(0.42f, 0.26f, 0.2f),
    };

    /// <summary>
    /// The town, trees and fences transforms only serve as parents, while the boat's own transform
    /// is moved by BuildDock. Nothing is cleared first, so a second call would add a second set of
    /// everything.
    /// </summary>
    public static void Build(WorldContext world, Transform town, Transform trees, Transform fences, Transform boat)
    {
        var meshes = world.Meshes;
        var houses = new Mesh[RoofColors.Length * 2];
        for (var i = 0; i < houses.Length; i++)
        {
            // Even indices give the small house and odd ones the large, and i / 2 walks the
            // colours in pairs. Index 5, for example, is a 9 by 6.5 house with the third roof
            // colour.
            houses[i] = meshes.House($"House {i + 1}", i % 2 == 0 ? 7f : 9f, i % 2 == 0 ? 5.5f : 6.5f, i % 2 == 0 ? 3.2f : 3.8f, RoofColors[i / 2]);
        }

        BuildChurch(world, town);
        // These two circles keep houses off the open square and the market, whose own props are
        // only added after the houses. They must be in the list before the loop below starts
        // testing spots.
        world.Occupied.Add((new Vector2(0f, 0f), 13f));
        world.Occupied.Add((new Vector2(128f, 53f), 14f));

        // Houses face the street, set back from it on both sides, with gaps where other roads leave.
        var count = 0;
        foreach (var road in new[] { StoryGeography.Roads[0], StoryGeography.Roads[2] })
        {
            // Each pass handles one straight leg between neighbouring points. Two equal points
            // would make Normalize return NaN, but the length is then 0 and the loop over d never
            // runs, so the bad direction goes unused.
            for (var s = 0; s + 1 < road.Length; s++)
            {
                var a = road[s];
                var b = road[s + 1];
                var length = Vector2.Distance(a, b);
                var along = Vector2.Normalize(b - a);
                // The leg's direction turned a quarter turn, still of length 1, so multiplying by
                // plus or minus 10 gives a distance to either side of the road.
                var side = new Vector2(-along.Y, along.X);
                // Starts 6 along the leg and steps about 12.5. Without jitter, a leg of 40 tries
                // 6, 18.5 and 31, so at most six houses counting both sides.
                for (var d = 6f; d < length; d += 12.5f + world.Jitter(1.5f))
                {
                    foreach (var sign in new[] { -1f, 1f })
                    {
                        var spot = a + (along * d) + (side * sign * (10f + world.Jitter(1f)));
                        // Drops a spot that crowds a road, such as another one crossing here, hits
                        // a reserved circle, lies on ground below 0.2 or is south of Z -125. The
                        // house counter only rises after this test, so house numbers have no gaps.
                        if (StoryGeography.RoadDistance(spot.X, spot.Y) < 8f || world.IsOccupied(spot.X, spot.Y)
                            || world.Ground(spot.X, spot.Y) < 0.2f || spot.Y < -125f)
                        {
                            continue;
                        }
                        var mesh = houses[world.Random.Next(houses.Length)];
                        // Steps back square to the road, so the house faces it head on. The jitter
                        // in the setback moves this point along the same line and does not skew
                        // the yaw.
                        var roadPoint = spot - (side * sign * 10f);
                        var yaw = WorldContext.FacingYaw(spot.X, spot.Y, roadPoint.X, roadPoint.Y) + world.Jitter(4f);
                        // Takes the lowest of the centre and two opposite corners, so a house on a
                        // slope sinks in rather than hanging over its low side. Heights of 1.0,
                        // 1.4 and 0.7 give 0.7, and the prop goes 0.1 below that.
                        var floor = MathF.Min(world.Ground(spot.X, spot.Y), MathF.Min(world.Ground(spot.X + 3f, spot.Y + 3f), world.Ground(spot.X - 3f, spot.Y - 3f)));
                        // The collider is a little smaller than the mesh's bounds in X and Z and
                        // has a fixed height of 4, whichever house was picked.
                        world.Prop($"House {++count}", mesh, town, new Vector3(spot.X, floor - 0.1f, spot.Y), yaw, 1f, isStatic: true, solid: true,
                            colliderSize: new Vector3(mesh.Bounds.Size.X - 0.6f, 4f, mesh.Bounds.Size.Z - 1.2f));
                        // Later spots are tested against this circle, which keeps houses apart
                        // where legs or the two roads meet.
                        world.Occupied.Add((spot, 7f));
                    }
                }
            }
        }

        BuildSquare(world, town);
        BuildMarket(world, town);
        BuildDock(world, town, boat);

        // Fields with fences south-east of the square.
        var fenceCount = 0;
        // Each field is given by its lowest X and Z corner, with width along X and depth along Z.
        foreach (var (corner, width, depth) in new[] { (new Vector2(30f, -40f), 30f, 22f), (new Vector2(60f, -10f), 26f, 20f), (new Vector2(-40f, -40f), 24f, 18f) })
        {
            for (var e = 0; e < 4; e++)
            {
                var horizontal = e % 2 == 0;
                var span = horizontal ? width : depth;
                // Sides 0 and 2 run along X at the near and far Z; sides 1 and 3 run along Z at
                // the far and near X. Sides 0 and 3 therefore share the same starting corner.
                var start = e switch
                {
                    0 => corner,
                    1 => corner + new Vector2(width, 0f),
                    2 => corner + new Vector2(0f, depth),
                    _ => corner,
                };
                // Panels are 3.1 long and placed by their middle, so the first one, at 1.6, begins
                // almost at the corner.
                for (var f = 1.6f; f < span; f += 3.1f)
                {
                    var x = start.X + (horizontal ? f : 0f);
                    var z = start.Y + (horizontal ? 0f : f);
                    // Leaves out panels near a road and opens a gateway in the middle of side 0.
                    // On the 30 wide field the middle is 15, so the panel at 14.0 is dropped and
                    // the one at 17.1 stays.
                    if (StoryGeography.RoadDistance(x, z) < 3f || (e == 0 && Math.Abs(f - (span * 0.5f)) < 2f))
                    {
                        continue;
                    }
                    world.PropOnGround($"Fence {++fenceCount}", meshes.Fence, fences, x, z, (horizontal ? 0f : 90f) + world.Jitter(3f), 1f,
                        isStatic: false, solid: true, colliderSize: new Vector3(3.1f, 1.1f, 0.25f));
                }
            }
            // The radius is half the longer side, so the circle reaches the two short ends but not
            // the corners. It is added after the houses and can only affect what is placed from
            // here on.
            world.Occupied.Add((corner + new Vector2(width * 0.5f, depth * 0.5f), MathF.Max(width, depth) * 0.5f));
        }

        // Broadleaf clumps and a few pines round the town's edge; grass tufts in the meadows.
        var clumps = new[]
        {
            new Vector2(-30f, 30f), new Vector2(40f, 60f), new Vector2(80f, 5f), new Vector2(110f, 90f), new Vector2(150f, 20f),
            new Vector2(60f, -70f), new Vector2(-20f, -70f), new Vector2(100f, -40f), new Vector2(140f, 110f), new Vector2(60f, 120f),
            new Vector2(160f, -60f), new Vector2(-40f, 130f), new Vector2(20f, 150f), new Vector2(120f, -110f),
        };
        world.Scatter("Town Tree", new[] { meshes.Broadleaf, meshes.Broadleaf, meshes.Pine }, trees, clumps, 16f, 170, 0.8f, 1.35f, solid: true);
        // Concat builds a new sequence, so the three extra meadow centres apply to grass alone and
        // the rocks below still use the plain clumps.
        world.Scatter("Grass", new[] { meshes.Grass }, trees, clumps.Concat(new[] { new Vector2(20f, -20f), new Vector2(-10f, 15f), new Vector2(70f, 30f) }).ToArray(),
            22f, 420, 0.8f, 1.8f, roadClearance: 1.5f);
        world.Scatter("Meadow Rock", new[] { meshes.Rock }, trees, clumps, 18f, 30, 0.5f, 1.4f);
    }

    private static void BuildChurch(WorldContext world, Transform town)
    {
        var stone = world.Paint("Church Stone", new Color(0.78f, 0.74f, 0.66f));
        var slate = world.Paint("Church Slate", new Color(0.32f, 0.34f, 0.42f));
        var wood = world.Paint("Church Door", new Color(0.38f, 0.23f, 0.13f));
        var glass = world.Paint("Church Glass", new Color(0.35f, 0.5f, 0.78f));
        var church = WorldContext.Group("Church", town);
        church.IsStatic = true;
        // One ground sample, lowered by 0.2, is the base for the whole church, so its parts stay
        // lined up on uneven ground. Every height below is an offset from it.
        var floor = world.Ground(0f, 28f) - 0.2f;
        world.Block("Nave", PrimitiveType.Cube, stone, church.Transform, new Vector3(0f, floor + 3.5f, 30f), new Vector3(10f, 7f, 18f));
        foreach (var side in new[] { -1f, 1f })
        {
            // Each slab is 6.8 wide and tilts about 41 degrees, its outer edge down. Half of it
            // covers about 2.56 sideways, so with its centre at 2.6 it runs from the ridge line to
            // just past the wall at 5. Changing the angle means moving the centre too.
            world.Block("Roof", PrimitiveType.Cube, slate, church.Transform, new Vector3(side * 2.6f, floor + 8.6f, 30f), new Vector3(6.8f, 0.35f, 19f), solid: false)
                .Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.72f);
            for (var w = 0; w < 3; w++)
            {
                // The nave wall is at 5 and the pane is 0.1 thick, so a centre at 5.02 leaves it
                // slightly proud of the stone instead of flush with it.
                world.Block("Window", PrimitiveType.Cube, glass, church.Transform, new Vector3(side * 5.02f, floor + 4f, 25f + (w * 5f)), new Vector3(0.1f, 2.6f, 1.1f), solid: false);
            }
        }
        // A square bar turned 45 degrees: its half diagonal is about 5.02, matching the nave's
        // half width of 5. The lower half is buried in the nave and the upper half shows as a
        // triangular end.
        world.Block("Gable", PrimitiveType.Cube, stone, church.Transform, new Vector3(0f, floor + 7f, 30f), new Vector3(7.1f, 7.1f, 17.8f), solid: false)
            .Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        world.Block("Tower", PrimitiveType.Cube, stone, church.Transform, new Vector3(0f, floor + 8f, 19.5f), new Vector3(5f, 16f, 5f));
        world.Block("Belfry", PrimitiveType.Cube, slate, church.Transform, new Vector3(0f, floor + 13f, 19.5f), new Vector3(5.3f, 0.4f, 5.3f), solid: false);
        world.Block("Spire", PrimitiveType.Cone, slate, church.Transform, new Vector3(0f, floor + 19.5f, 19.5f), new Vector3(5.6f, 7f, 5.6f), solid: false);
        // The tower's front face is at Z 19.5 - 2.5 = 17, so the door's 0.1 thickness rests
        // against it. The rose window uses the same Z and must move with the tower as well.
        world.Block("Door", PrimitiveType.Cube, wood, church.Transform, new Vector3(0f, floor + 1.6f, 16.95f), new Vector3(1.8f, 3.2f, 0.1f), solid: false);
        // The quarter turn about X points the cylinder's flat face out along Z, so it reads as a
        // round window.
        world.Block("Rose Window", PrimitiveType.Cylinder, glass, church.Transform, new Vector3(0f, floor + 11f, 16.95f), new Vector3(1.8f, 0.1f, 1.8f), solid: false)
            .Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        world.Occupied.Add((new Vector2(0f, 28f), 12f));
    }

    private static void BuildSquare(WorldContext world, Transform town)
    {
        var stone = world.Paint("Well Stone", new Color(0.6f, 0.58f, 0.54f));
        var roof = world.Paint("Well Roof", new Color(0.6f, 0.25f, 0.18f));
        var water = world.Paint("Well Water", new Color(0.2f, 0.4f, 0.5f));
        var well = WorldContext.Group("Well", town);
        well.IsStatic = true;
        var at = new Vector3(7f, world.Ground(7f, -6f), -6f);
        world.Block("Ring", PrimitiveType.Cylinder, stone, well.Transform, at + new Vector3(0f, 0.5f, 0f), new Vector3(2.4f, 1f, 2.4f));
        // The ring is a full cylinder with its top at 1.0, so the water is a thin disc lying just
        // on top of it rather than inside.
        world.Block("Water", PrimitiveType.Cylinder, water, well.Transform, at + new Vector3(0f, 1.01f, 0f), new Vector3(1.9f, 0.02f, 1.9f), solid: false);
        world.Block("Post", PrimitiveType.Cube, stone, well.Transform, at + new Vector3(-1.1f, 1.8f, 0f), new Vector3(0.2f, 2f, 0.2f), solid: false);
        world.Block("Post", PrimitiveType.Cube, stone, well.Transform, at + new Vector3(1.1f, 1.8f, 0f), new Vector3(0.2f, 2f, 0.2f), solid: false);
        world.Block("Roof", PrimitiveType.Cone, roof, well.Transform, at + new Vector3(0f, 3.3f, 0f), new Vector3(3.2f, 1.2f, 3.2f), solid: false);

        // Lanterns round the square and down the street.
        var lantern = 0;
        foreach (var spot in new[] { new Vector2(-11f, -8f), new Vector2(11f, 9f), new Vector2(-9f, 11f), new Vector2(46f, 26f), new Vector2(96f, 56f), new Vector2(120f, 44f) })
        {
            var post = world.PropOnGround($"Lantern Post {++lantern}", world.Meshes.Torch, town, spot.X, spot.Y, 0f, 1.6f, isStatic: true);
            // The light takes a world position though it is parented to the post, hence the post's
            // position is added. The counter was raised on the line before, so post and light
            // share a number.
            WorldContext.PointLight($"Lantern {lantern}", post.Transform, post.Transform.Position + new Vector3(0f, 2.6f, 0f), new Color(1f, 0.72f, 0.4f), 0.9f, 11f);
        }
        for (var i = 0; i < 10; i++)
        {
            // Ten steps of 0.63 radians come to 6.3, just over a full turn, so the props ring the
            // square evenly. The radius of 12.5 stays inside the 13 reserved in Build.
            var angle = i * 0.63f;
            var x = MathF.Cos(angle) * 12.5f;
            var z = MathF.Sin(angle) * 12.5f;
            // Leaves openings where roads enter the ring. Names use the loop index, so a skipped
            // prop leaves a gap in the numbers.
            if (StoryGeography.RoadDistance(x, z) < 3f)
            {
                continue;
            }
            world.PropOnGround($"Square Barrel {i}", i % 3 == 0 ? world.Meshes.Crate : world.Meshes.Barrel, town, x, z, world.Between(0f, 360f), 1f, isStatic: true, solid: true);
        }
    }

    private static void BuildMarket(WorldContext world, Transform town)
    {
        var market = WorldContext.Group("Market", town);
        market.IsStatic = true;
        var cloths = new[]
        {
            world.Paint("Stall Red", new Color(0.8f, 0.22f, 0.2f)), world.Paint("Stall Yellow", new Color(0.9f, 0.72f, 0.25f)),
            world.Paint("Stall Blue", new Color(0.25f, 0.42f, 0.75f)), world.Paint("Stall Green", new Color(0.3f, 0.6f, 0.3f)),
        };
        var wood = world.Paint("Stall Wood", new Color(0.46f, 0.32f, 0.2f));
        var stalls = new[] { new Vector2(118f, 44f), new Vector2(126f, 42f), new Vector2(136f, 45f), new Vector2(116f, 62f), new Vector2(126f, 64f), new Vector2(138f, 62f) };
        for (var i = 0; i < stalls.Length; i++)
        {
            var spot = stalls[i];
            var y = world.Ground(spot.X, spot.Y);
            var stall = WorldContext.Group($"Stall {i + 1}", market.Transform);
            // Turns the stall to the market's middle, the same point Build reserves. The yaw is in
            // degrees, so it is converted for the quaternion below.
            var yaw = WorldContext.FacingYaw(spot.X, spot.Y, 128f, 53f);
            stall.Transform.Position = new Vector3(spot.X, y, spot.Y);
            stall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
            // Part takes offsets in the stall's own frame, unlike Block, which is given world
            // positions, so counter, poles and awning all turn with the stall.
            world.Part("Counter", PrimitiveType.Cube, wood, stall.Transform, new Vector3(0f, 0.5f, 0f), new Vector3(3.6f, 1f, 1.4f), solid: true);
            foreach (var (px, pz) in new[] { (-1.7f, -0.9f), (1.7f, -0.9f), (-1.7f, 0.9f), (1.7f, 0.9f) })
            {
                world.Part("Pole", PrimitiveType.Cube, wood, stall.Transform, new Vector3(px, 1.3f, pz), new Vector3(0.12f, 2.6f, 0.12f));
            }
            // Six stalls share four cloths, so the fifth and sixth repeat red and yellow.
            var awning = world.Part("Awning", PrimitiveType.Cube, cloths[i % cloths.Length], stall.Transform, new Vector3(0f, 2.6f, 0.1f), new Vector3(4f, 0.12f, 2.6f));
            awning.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.18f);
            for (var k = 0; k < 3; k++)
            {
                // Prop is given a world position, so a placeholder goes in and the local values
                // are set afterwards. The local height of 1 is the counter's top.
                var goods = world.Prop($"Goods {k}", k == 1 ? world.Meshes.Barrel : world.Meshes.Crate, stall.Transform, Vector3.Zero, 0f, 0.6f);
                goods.Transform.LocalPosition = new Vector3(-1.1f + (k * 1.1f), 1f, 0f);
                goods.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * 0.7f);
            }
        }
        for (var i = 0; i < 14; i++)
        {
            var x = 128f + world.Jitter(16f);
            var z = 53f + world.Jitter(14f);
            // Keeps a strip 8 wide through the market's middle clear, so fewer than 14 props may
            // appear.
            if (MathF.Abs(z - 53f) < 4f)
            {
                continue;
            }
            world.PropOnGround($"Market Crate {i}", i % 2 == 0 ? world.Meshes.Crate : world.Meshes.Barrel, market.Transform, x, z, world.Between(0f, 360f), world.Between(0.8f, 1.1f), solid: true);
        }
    }

    private static void BuildDock(WorldContext world, Transform town, Transform boat)
    {
        var planks = world.Paint("Dock Planks", new Color(0.55f, 0.4f, 0.26f));
        var posts = world.Paint("Dock Posts", new Color(0.32f, 0.22f, 0.14f));
        var dock = WorldContext.Group("Town Dock Pier", town);
        dock.IsStatic = true;
        var start = StoryGeography.TownDock;
        // The deck is level, its height taken from the ground at the landward end. The pier runs
        // from there towards lower Z.
        var deck = world.Ground(start.X, start.Y + 10f) + 0.2f;
        const float length = 26f;
        world.Block("Deck", PrimitiveType.Cube, planks, dock.Transform, new Vector3(start.X, deck - 0.15f, start.Y + 10f - (length * 0.5f)), new Vector3(3.2f, 0.3f, length));
        // Posts stand at 0, 4 and so on to 24, seven pairs, the last 2 short of the end. Each is 6
        // long and centred 3 below the deck, so its top is level with the walking surface.
        for (var z = 0f; z <= length; z += 4f)
        {
            foreach (var side in new[] { -1.5f, 1.5f })
            {
                world.Block("Post", PrimitiveType.Cylinder, posts, dock.Transform, new Vector3(start.X + side, deck - 3f, start.Y + 10f - z), new Vector3(0.3f, 6f, 0.3f), solid: false);
            }
        }

        // The boat lies along the pier's end: hull, benches for the party and the rower's place.
        var hullPaint = world.Paint("Boat Hull", new Color(0.46f, 0.3f, 0.18f));
        var trim = world.Paint("Boat Trim", new Color(0.75f, 0.68f, 0.5f));
        var end = start.Y + 10f - length;
        // Must come before the Rower mark, which is worked out from this position. At 3.8 from the
        // pier's centre line, the 2.4 wide keel clears the 3.2 wide deck by 1.
        boat.Transform.Position = new Vector3(start.X + 3.8f, StoryGeography.SeaLevel + 0.15f, end + 4f);
        var hull = WorldContext.Group("Hull", boat.Transform);
        hull.Transform.LocalPosition = Vector3.Zero;
        world.Part("Keel", PrimitiveType.Cube, hullPaint, hull.Transform, new Vector3(0f, 0.2f, 0f), new Vector3(2.4f, 0.9f, 6.5f), isStatic: false);
        // The turned cube's half diagonal is about 1.2, the keel's half width, so its corner forms
        // a point towards lower Z.
        world.Part("Bow", PrimitiveType.Cube, hullPaint, hull.Transform, new Vector3(0f, 0.2f, -3.2f), new Vector3(1.7f, 0.9f, 1.7f), isStatic: false)
            .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        world.Part("Gunwale", PrimitiveType.Cube, trim, hull.Transform, new Vector3(0f, 0.7f, 0f), new Vector3(2.5f, 0.12f, 6.6f), isStatic: false);
        var seats = WorldContext.Group("Seats", boat.Transform);
        for (var i = 0; i < 4; i++)
        {
            world.Part($"Seat {i + 1}", PrimitiveType.Cube, trim, seats.Transform, new Vector3(0f, 0.55f, -2f + (i * 1.3f)), new Vector3(2.2f, 0.12f, 0.5f), isStatic: false);
        }
        // The offset is added along world axes, so it fits the seats only while the boat is
        // unturned and unscaled. It lies behind the last seat, at 1.9.
        WorldContext.Mark("Rower", boat.Transform, boat.Transform.Position + new Vector3(0f, 0.6f, 2.6f), 180f);
        WorldContext.Mark("Town Dock", town, new Vector3(start.X, deck, end + 1.5f));
    }
}
