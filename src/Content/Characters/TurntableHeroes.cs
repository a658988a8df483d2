using System.Numerics;
using Brightmoor.Content.Figures;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// Stand-in figures of the four heroes for the title's turntable, in each hero's colours, idling with their
/// weapon. <see cref="Create"/> is the one place that makes them, so the real hero figures can take over here.
/// </summary>
public static class TurntableHeroes
{
    public static readonly string[] Names = { "Knowing", "Peace", "Acadia", "Thunder" };

    public static GameObject Create(string hero)
    {
        var description = Describe(hero);
        var skeleton = FigureBuilder.Skeleton(description);
        var figure = FigureBuilder.Build(description);
        var controller = new AnimatorController(description.Name);
        controller.BaseLayer.AddState("Idle", FigureClips.Idle(skeleton));
        controller.BaseLayer.DefaultState = "Idle";
        figure.AddComponent<Animator>().RuntimeAnimatorController = controller;
        return figure;
    }

    private static FigureDescription Describe(string hero)
    {
        var skin = new Color(0.93f, 0.76f, 0.62f);
        return hero switch
        {
            "Knowing" => new FigureDescription
            {
                Name = hero,
                Primary = new Color(0.62f, 0.66f, 0.74f),
                Accent = new Color(0.16f, 0.26f, 0.72f),
                Legs = new Color(0.2f, 0.24f, 0.45f),
                CapeLength = 0.9f,
                CapeColor = new Color(0.16f, 0.26f, 0.72f),
                CoveredArms = true,
                Skirt = false,
                Attachments = new[] { Held("Sword", FigureExamples.Sword(), new Vector3(80f, 0f, 0f)) },
            },
            "Peace" => new FigureDescription
            {
                Name = hero,
                Primary = new Color(0.96f, 0.95f, 0.92f),
                Accent = new Color(0.92f, 0.74f, 0.2f),
                Legs = new Color(0.9f, 0.88f, 0.82f),
                Hair = new Color(0.92f, 0.8f, 0.5f),
                Skirt = true,
                Attachments = new[] { Held("Staff", Staff(), new Vector3(10f, 0f, 0f)) },
            },
            "Acadia" => new FigureDescription
            {
                Name = hero,
                Primary = new Color(0.18f, 0.44f, 0.22f),
                Accent = new Color(0.55f, 0.36f, 0.2f),
                Legs = new Color(0.45f, 0.3f, 0.18f),
                Hair = new Color(0.25f, 0.15f, 0.08f),
                Skirt = false,
                Attachments = new[] { Held("Bow", Bow(), new Vector3(0f, 0f, 0f)) },
            },
            _ => new FigureDescription
            {
                Name = hero,
                Bulk = 1.2f,
                ShoulderWidth = 1.15f,
                Primary = new Color(0.46f, 0.31f, 0.18f),
                Accent = new Color(0.78f, 0.12f, 0.12f),
                Legs = new Color(0.4f, 0.4f, 0.42f),
                Hair = new Color(0.2f, 0.12f, 0.06f),
                Skin = skin,
                Skirt = false,
                Attachments = new[] { Held("Axe", Axe(), new Vector3(80f, 0f, 0f)) },
            },
        };
    }

    private static FigureAttachment Held(string name, Mesh mesh, Vector3 turn) =>
        new(name, FigureBones.RightHand, mesh, new Material(Shader.Find("Standard"), name)) { Offset = new Vector3(0f, -0.09f, 0.02f), Turn = turn };

    private static Mesh Staff()
    {
        var sketch = new ShapeSketch();
        var rigid = SkinBinding.Rigid(0);
        sketch.Lathe(new Vector3(0f, -0.7f, 0f), new Vector3(0f, 0.9f, 0f), [new(0f, 0.02f), new(1f, 0.02f)], 6, new Color(0.9f, 0.9f, 0.86f), rigid);
        sketch.Ellipsoid(new Vector3(0f, 0.98f, 0f), new Vector3(0.07f), new Color(0.98f, 0.82f, 0.25f), rigid, 8, 6);
        return sketch.ToMesh("Staff");
    }

    private static Mesh Bow()
    {
        var sketch = new ShapeSketch();
        var rigid = SkinBinding.Rigid(0);
        var wood = new Color(0.5f, 0.32f, 0.16f);
        for (var i = 0; i < 8; i++)
        {
            var a = -0.9f + (i * 0.225f);
            var b = a + 0.225f;
            sketch.Limb(new Vector3(0f, MathF.Sin(a) * 0.6f, MathF.Cos(a) * 0.2f), new Vector3(0f, MathF.Sin(b) * 0.6f, MathF.Cos(b) * 0.2f), 0.018f, 0.018f, wood, rigid, 5);
        }
        sketch.Limb(new Vector3(0f, MathF.Sin(-0.9f) * 0.6f, MathF.Cos(-0.9f) * 0.2f), new Vector3(0f, MathF.Sin(0.9f) * 0.6f, MathF.Cos(0.9f) * 0.2f), 0.004f, 0.004f, new Color(0.9f, 0.88f, 0.8f), rigid, 4);
        return sketch.ToMesh("Bow");
    }

    private static Mesh Axe()
    {
        var sketch = new ShapeSketch();
        var rigid = SkinBinding.Rigid(0);
        sketch.Lathe(new Vector3(0f, -0.1f, 0f), new Vector3(0f, 0.75f, 0f), [new(0f, 0.022f), new(1f, 0.022f)], 6, new Color(0.4f, 0.26f, 0.12f), rigid);
        ReadOnlySpan<Vector2> blade = [new(0.02f, 0.52f), new(0.24f, 0.44f), new(0.28f, 0.62f), new(0.24f, 0.8f), new(0.02f, 0.72f)];
        sketch.Extrude(blade, Matrix4x4.Identity, 0.02f, new Color(0.7f, 0.72f, 0.76f), rigid);
        return sketch.ToMesh("Axe");
    }
}
