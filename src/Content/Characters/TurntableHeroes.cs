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

    // The heroes' own figures (as in the play scenes), each holding its plain weapon as its hand slot does.
    private static FigureDescription Describe(string hero) => hero switch
    {
        "Knowing" => Holding(HeroFigures.Warrior(), hero, HeroAnimator.Kind.Sword),
        "Peace" => Holding(HeroFigures.Mage(), hero, HeroAnimator.Kind.Healer),
        "Acadia" => Holding(HeroFigures.Archer(), hero, HeroAnimator.Kind.Archer),
        _ => Holding(HeroFigures.Axeman(), hero, HeroAnimator.Kind.Axe),
    };

    private static FigureDescription Holding(FigureDescription figure, string hero, HeroAnimator.Kind kind)
    {
        var mesh = HeroPrefabBuilder.WeaponsOf(kind)[0].Mesh();
        var weapon = new FigureAttachment(mesh.Name, FigureBones.RightHand, mesh, new Material(Shader.Find("Standard"), mesh.Name))
        {
            Offset = new Vector3(0f, -0.08f, 0.02f),
            Turn = new Vector3(80f, 0f, 0f),
        };
        return figure with { Name = hero, Attachments = [.. figure.Attachments, weapon] };
    }
}
