using System.Numerics;
using Brightmoor.Content.Characters.Heroes;
using Brightmoor.Content.Figures;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// The four heroes for the title's turntable: the heroes' own figures, idling with their plain weapon.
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

    // The heroes' own figures (as in the play scenes), each holding its plain weapon.
    private static FigureDescription Describe(string hero) => hero switch
    {
        "Knowing" => Holding(HeroFigures.Warrior(), hero, Held("Sword", FigureExamples.Sword(), new Vector3(80f, 0f, 0f))),
        "Peace" => Holding(HeroFigures.Mage(), hero, Held("Staff", Staff(), new Vector3(10f, 0f, 0f))),
        "Acadia" => Holding(HeroFigures.Archer(), hero, Held("Bow", Bow(), new Vector3(0f, 0f, 0f))),
        _ => Holding(HeroFigures.Axeman(), hero, Held("Axe", Axe(), new Vector3(80f, 0f, 0f))),
    };

    private static FigureDescription Holding(FigureDescription figure, string hero, FigureAttachment weapon) =>
        figure with { Name = hero, Attachments = [.. figure.Attachments, weapon] };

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
