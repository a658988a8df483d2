/*
 * Build assembles the training yard in code and returns its root objects. It lays out the field
 * while collecting solid shapes as navigation obstacles, bakes the navigation data from them, and
 * then adds the fence, targets, chest, caster, hub and director. Hub and Readout put their panels
 * on one shared canvas, where sibling order decides what covers what, so Build ends by moving two
 * panels to the front. A single item table serves the hub directly and the chest through copies.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor.Content;

/// <summary>
/// A fenced practice field on a gentle slope for trying the heroes: straw targets, a chest with two potions
/// and a revive potion, a practice caster that lobs a slow spell ball, the hub with its item table, light
/// masks and stand-in windows (found item, dialog, damage, button map), the party's HUD and pause menu, a read-out of the party, and
/// the director that brings the heroes in (<see cref="TrainingYardDirector"/>).
/// </summary>
public static class TrainingYardScene
{
    public const string Path = "Assets/scenes/TrainingYard.scene";

    /// <summary>
    /// The wall's mesh, its collider and its navigation obstacle all take their place from these
    /// two values, so moving the wall here keeps them together. With a centre height of 1 and a
    /// height of 2 it stands exactly on y = 0.
    /// </summary>
    public static readonly Vector3 WallCentre = new(-6f, 1f, -1f);
    public static readonly Vector3 WallSize = new(6f, 2f, 0.6f);
    // Straight up the path from the hero's start, so what the pen sends walks into the archer's line.
    public static readonly Vector3 PenCentre = new(0f, 0f, 4.5f);

    public static GameObject[] Build()
    {
        // Only top-level objects go in this list. Parts parented to the field, the caster, the
        // canvas or the director come along with their parent.
        var roots = new List<GameObject>();
        var sun = PlaceholderParts.Sun(new Vector3(45f, -35f, 0f), 1.25f);
        sun.Tag = "MainLight";
        roots.Add(sun);

        var field = new GameObject("Field");
        roots.Add(field);
        var grass = PlaceholderParts.Paint("Yard Grass", new Color(0.3f, 0.47f, 0.2f));
        var dirt = PlaceholderParts.Paint("Yard Dirt", new Color(0.5f, 0.4f, 0.27f));
        var wood = PlaceholderParts.Paint("Yard Timber", new Color(0.5f, 0.34f, 0.18f));
        var straw = PlaceholderParts.Paint("Straw", new Color(0.86f, 0.74f, 0.38f));
        // The cube is 1 high and centred at -0.5, which puts its top face at y = 0, the level the
        // rest of the yard is measured from.
        var ground = PlaceholderParts.Part(PrimitiveType.Cube, "Ground", grass, field.Transform, new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        ground.Layer = GameLayers.Terrain;
        ground.AddComponent<BoxCollider>();
        // The slope: a rise along the field's far side.
        var slope = PlaceholderParts.Part(PrimitiveType.Cube, "Slope", grass, field.Transform, new Vector3(0f, 0.2f, 11f), new Vector3(24f, 1f, 10f));
        slope.Transform.Rotation = MathUtil.FromEuler(-8f, 0f, 0f);
        slope.Layer = GameLayers.Terrain;
        slope.AddComponent<BoxCollider>();
        // The path's top lies at 0.015, just clear of the ground's top at 0, so the two faces
        // don't flicker against each other.
        PlaceholderParts.Part(PrimitiveType.Cube, "Path", dirt, field.Transform, new Vector3(0f, 0.005f, -4f), new Vector3(3f, 0.02f, 14f));
        // Navigation over the field and up the slope, whose top face rises linearly from its near edge to its far one.
        var near = slope.Transform.TransformPoint(new Vector3(0f, 0.5f, -0.5f));
        var far = slope.Transform.TransformPoint(new Vector3(0f, 0.5f, 0.5f));
        // Height has to follow the slope's real top face or walkers would sink or float. The near
        // edge comes out at about z = 6, y = 0 and the far edge at about z = 15.9, y = 1.4, so z =
        // 11 gives roughly 0.7. The limit of 12 on x is half the slope's width of 24, and the Max
        // keeps the near edge, which falls a hair below zero, at ground level.
        var settings = new NavMeshBakeSettings
        {
            Min = new Vector2(-15f, -15f),
            Max = new Vector2(15f, 15f),
            CellSize = 0.5f,
            AgentRadius = 0.4f,
            Height = (x, z) => MathF.Abs(x) < 12f && z >= near.Z && z <= far.Z
                ? MathF.Max(0f, near.Y + ((z - near.Z) / (far.Z - near.Z) * (far.Y - near.Y)))
                : 0f,
        };
        // A stone wall across part of the field: cover from arrows and a corner the companions must walk round.
        var stone = PlaceholderParts.Paint("Yard Stone", new Color(0.58f, 0.57f, 0.55f));
        var wall = PlaceholderParts.Part(PrimitiveType.Cube, "Stone Wall", stone, field.Transform, WallCentre, WallSize);
        wall.Layer = GameLayers.EnvWalls;
        wall.AddComponent<BoxCollider>();
        // The bake sees only the shapes listed in the settings, not the scene's colliders, so each
        // solid thing walkers must avoid is added here as well as being given a BoxCollider.
        settings.Obstacles.Add(new NavMeshBakeShape { Kind = NavMeshBakeShape.ShapeKind.Box, Center = WallCentre, Size = WallSize });
        // The monster pen at the head of the path, open towards the yard.
        foreach (var (at, size) in new[] { (PenCentre + new Vector3(0f, 0.6f, 2f), new Vector3(4f, 1.2f, 0.2f)), (PenCentre + new Vector3(2f, 0.6f, 0f), new Vector3(0.2f, 1.2f, 4f)) })
        {
            // The two rails close the pen's +Z and +X sides, at z = 6.5 and x = 2. The other two
            // sides have no rail, which leaves the way out.
            var rail = PlaceholderParts.Part(PrimitiveType.Cube, "Pen Rail", wood, field.Transform, at, size);
            settings.Obstacles.Add(new NavMeshBakeShape { Kind = NavMeshBakeShape.ShapeKind.Box, Center = at, Size = size });
            rail.AddComponent<BoxCollider>();
        }
        // The bake must come after the last obstacle is added. Fence posts and straw targets are
        // not in the settings, so the navigation data takes no account of them.
        field.AddComponent<NavMeshSurface>().Data = NavMeshBaker.Bake(settings, "Yard ground");
        roots.Add(new GameObject("MyMonsterSpawner").AddComponent<MyMonsterSpawner>().GameObject);
        // The fixed seed gives the posts the same uneven heights each time the scene is built.
        var random = new Random(7);
        for (var i = 0; i < 36; i++)
        {
            // The 36 posts stand 10 degrees apart on a circle of radius 15; post 9, for example,
            // is at 90 degrees, which is x = 0, z = 15.
            var angle = i / 36f * MathF.Tau;
            var post = PlaceholderParts.Part(PrimitiveType.Cube, "Fence Post", wood, field.Transform,
                new Vector3(MathF.Cos(angle) * 15f, 0.6f, MathF.Sin(angle) * 15f), new Vector3(0.18f, 1.2f + ((float)random.NextDouble() * 0.2f), 0.18f));
            // The angle runs from +X towards +Z, opposite to a positive turn about Y, hence the
            // minus sign. It turns each post's local X axis to point straight out from the centre.
            post.Transform.Rotation = MathUtil.FromEuler(0f, -angle * 180f / MathF.PI, 0f);
        }
        foreach (var at in new[] { new Vector3(-5f, 0f, 4f), new Vector3(-2f, 0f, 6f), new Vector3(3f, 0f, 5f) })
        {
            var target = PlaceholderParts.Part(PrimitiveType.Cylinder, "Straw Target", straw, field.Transform, at + new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 0.9f, 0.6f));
            // The stake is a child of the scaled target, so its numbers shrink with it: the offset
            // of -0.9 becomes -0.81 and the height of 0.6 becomes 0.54.
            PlaceholderParts.Part(PrimitiveType.Cube, "Target Stake", wood, target.Transform, new Vector3(0f, -0.9f, 0f), new Vector3(0.12f, 0.6f, 0.12f));
        }

        var items = ItemTableContent.Build();
        // The chest gets copies because the hub holds this same table, and setting the amount on
        // an entry itself would change it there too. The indexes rely on the table's order: potion
        // first, revive potion second.
        var potions = items[0].Copy();
        potions.amount = 2;
        var revive = items[1].Copy();
        revive.amount = 1;
        roots.Add(ChestPrefabBuilder.Build("Yard Chest", new Vector3(5f, 0f, -2f), new List<Item> { potions, revive }));

        roots.Add(Caster(new Vector3(-6f, 0f, 9f)));
        var (hub, canvas) = Hub(items);
        roots.Add(hub.GameObject);
        roots.Add(canvas);

        var director = new GameObject("TrainingYard").AddComponent<TrainingYardDirector>();
        roots.Add(director.GameObject);
        // The markers are children of the director, which is left at the origin, so their local
        // positions are also world positions. Moving the director would shift every start point
        // with it.
        director.heroStart = Marker(director.Transform, "HeroStart", new Vector3(0f, 0.05f, -7f));
        director.partyStarts = new[]
        {
            Marker(director.Transform, "PartyStart1", new Vector3(-3f, 0.05f, -3.5f)),
            Marker(director.Transform, "PartyStart2", new Vector3(3f, 0.05f, -3.5f)),
            Marker(director.Transform, "PartyStart3", new Vector3(0f, 0.05f, -1.5f)),
        };
        // The read-out is created after the hub's panels and so would be drawn over them. Both
        // SetAsLastSibling calls must therefore stay below this line, with the pause menu's last.
        director.readout = Readout(canvas);
        // The layout panel covers the read-out too.
        hub.buttonMap!.Transform.SetAsLastSibling();
        director.penStart = Marker(director.Transform, "MonsterPen", PenCentre);
        // The pause menu covers everything else on the canvas.
        hub.menuPanel?.Transform.SetAsLastSibling();
        return roots.ToArray();
    }

    /// <summary>
    /// Makes an empty child whose transform is only a position for the director to read. The parent
    /// is set first, so the position counts in the parent's space.
    /// </summary>
    private static Transform Marker(Transform parent, string name, Vector3 at)
    {
        var marker = new GameObject(name);
        marker.Transform.SetParent(parent, false);
        marker.Transform.LocalPosition = at;
        return marker.Transform;
    }

    /// <summary>
    /// Builds the figure and the one ball it throws again and again. YardCaster gets the ball
    /// through its field and sets its position, damage and velocity at each throw.
    /// </summary>
    private static GameObject Caster(Vector3 at)
    {
        var robe = PlaceholderParts.Paint("Caster Robe", new Color(0.35f, 0.15f, 0.45f));
        var caster = new GameObject("Practice Caster");
        caster.Transform.Position = at;
        PlaceholderParts.Part(PrimitiveType.Capsule, "Body", robe, caster.Transform, new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 0.9f, 0.6f));
        var thrower = caster.AddComponent<YardCaster>();
        var ball = new GameObject("Spell Ball") { Layer = GameLayers.MonsterRangeWeapon };
        ball.Transform.SetParent(caster.Transform, false);
        ball.Transform.LocalScale = new Vector3(0.35f);
        ball.AddComponent<MeshFilter>().Mesh = Primitives.Create(PrimitiveType.Sphere);
        var glow = new Material(Shader.Find("Particles/Standard Unlit"), "Spell Ball") { Color = new Color(0.7f, 0.4f, 1f) };
        ball.AddComponent<MeshRenderer>().SharedMaterial = glow;
        // The radius is in the ball's local units, so at a scale of 0.35 it comes to 0.175 in the
        // world.
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        // Without gravity the ball keeps to a straight line, which lets YardCaster aim directly at
        // the hero without allowing for a drop.
        body.UseGravity = false;
        ball.AddComponent<MyMonsterRangeWeapon>();
        // The ball stays hidden and inactive until the first throw activates it.
        ball.SetActive(false);
        thrower.ball = ball;
        return caster;
    }

    /// <summary>
    /// Returns the hub component rather than its object because Build still needs its panel fields
    /// for the final ordering. Panels made later here lie over earlier ones.
    /// </summary>
    private static (MyStaticGameObjects Hub, GameObject Canvas) Hub(List<Item> items)
    {
        var hub = new GameObject("MyStaticGameObjects").AddComponent<MyStaticGameObjects>();
        // The hub keeps this very list, not a copy, so later changes to its entries show up in the
        // hub.
        hub.itemsCache = items;
        // The play scenes' light masks and quality shaders, so the party's figures switch shaders as in play.
        PlaySceneHub.Fill(hub);
        var canvas = UiParts.Canvas("Yard Canvas", 10);
        hub.foundItemOverlay = Window(canvas, "Found Item", "You found something! (Escape closes)");
        hub.dialogWindow = Window(canvas, "Dialog", "...");
        var damage = UiParts.FullScreen(canvas, "Damage Overlay");
        hub.damageOverlay = UiParts.Image(damage, new Color(0.8f, 0.05f, 0.05f, 0.35f));
        // Only the image is switched off; its object stays active, unlike the windows, which are
        // deactivated whole.
        hub.damageOverlay.Enabled = false;
        PartyInterfaceContent.Build(canvas, hub);
        hub.buttonMap = ButtonLayoutContent.Create(canvas.Transform);
        var quest = UiParts.Rect(canvas, "Main Quest", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(600f, 40f));
        hub.mainQuestText = UiParts.Text(quest, "Training yard", 24, UiParts.Gold).GameObject;
        return (hub, canvas.GameObject);
    }

    /// <summary>
    /// Makes a centred panel with a text area 20 units in from the sides and 10 from top and
    /// bottom. The label is a child, so activating the returned object shows both.
    /// </summary>
    private static GameObject Window(Canvas canvas, string name, string text)
    {
        var rect = UiParts.Rect(canvas, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 220f));
        UiParts.Image(rect, new Color(0.1f, 0.12f, 0.16f, 0.85f));
        var label = UiParts.Rect(rect, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 200f));
        UiParts.Text(label, text, 20, UiParts.Parchment);
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    /// <summary>
    /// Returns the text rather than its panel, since the text is what the director holds. It starts
    /// empty, and the object passed in must carry the Canvas component.
    /// </summary>
    private static Text Readout(GameObject canvas)
    {
        var rect = UiParts.Rect(canvas.GetComponent<Canvas>()!, "Readout", new Vector2(0f, 1f), new Vector2(250f, -640f), new Vector2(460f, 170f));
        UiParts.Image(rect, new Color(0.1f, 0.12f, 0.16f, 0.6f));
        var text = UiParts.Rect(rect, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 160f));
        return UiParts.Text(text, "", 16, UiParts.Parchment, TextAnchor.UpperLeft);
    }
}
