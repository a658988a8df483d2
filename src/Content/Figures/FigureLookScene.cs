/*
 * Sets up a still display of six posed figures for judging their look. Create wraps Populate,
 * which sets the light, camera and ground and then calls Place for each figure. Place builds the
 * body and its clips from one description and leaves a FigurePoseHolder to jump to the chosen
 * moment and freeze there when it starts.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content.Figures;

/// <summary>
/// A look at the figure kit: the sample swordsman and brute, each idle, mid-stride and wound up to strike,
/// on a grass field under a late-morning sun.
/// </summary>
public static class FigureLookScene
{
    public const string Path = "Assets/scenes/FigureLookScene.scene";

    public static SceneSource Create() => new DelegateSceneSource(Path, Populate);

    private static void Populate(Scene scene)
    {
        // Comes before the ambient light is set, since a reset afterwards would undo it.
        RenderSettings.Reset();
        RenderSettings.AmbientLight = new Color(0.42f, 0.45f, 0.55f);
        PlaceholderParts.Camera(new Vector3(0.4f, 1.7f, -4.6f), new Vector3(0.4f, 1.05f, 0.6f), new Color(0.55f, 0.72f, 0.9f));
        PlaceholderParts.Sun(new Vector3(40f, -35f, 0f), 1.1f);
        PlaceholderParts.Ground(40f, PlaceholderParts.Paint("Look Grass", new Color(0.36f, 0.55f, 0.26f)));

        Place(FigureExamples.Swordsman(), new Vector3(-3.6f, 0f, 0.6f), 160f, "Idle", 0.3f);
        Place(FigureExamples.Swordsman(), new Vector3(-2.1f, 0f, 0f), 110f, "Run", 0.1f);
        // This is 0.36 s, halfway between the wind-up at 0.3 and the strike at 0.42, so the arm is
        // caught in mid-swing.
        Place(FigureExamples.Swordsman(), new Vector3(-0.6f, 0f, 0.4f), 215f, "Attack", FigureClips.AttackStrikeTime - 0.06f);
        Place(FigureExamples.Brute(), new Vector3(1.1f, 0f, 0.8f), 165f, "Idle", 0.6f);
        Place(FigureExamples.Brute(), new Vector3(2.8f, 0f, 0.3f), 250f, "Run", 0.6f);
        Place(FigureExamples.Brute(), new Vector3(4.5f, 0f, 1.2f), 200f, "Attack", 0.3f);
    }

    /// <summary>
    /// The last argument is in seconds, and the state must be one of the three names added below.
    /// </summary>
    private static void Place(FigureDescription description, Vector3 position, float facing, string state, float at)
    {
        // Made from the same description as the body, so the clips' bone paths fit it.
        var skeleton = FigureBuilder.Skeleton(description);
        var figure = FigureBuilder.Build(description);
        figure.Transform.Position = position;
        figure.Transform.Rotation = MathUtil.FromEuler(0f, facing, 0f);
        var controller = new AnimatorController(description.Name);
        controller.BaseLayer.AddState("Idle", FigureClips.Idle(skeleton));
        controller.BaseLayer.AddState("Run", FigureClips.Run(skeleton));
        controller.BaseLayer.AddState("Attack", FigureClips.Attack(skeleton));
        controller.BaseLayer.DefaultState = state;
        figure.AddComponent<Animator>().RuntimeAnimatorController = controller;
        var pose = figure.AddComponent<FigurePoseHolder>();
        pose.State = state;
        // An unknown state name would fail here with a null reference.
        var clip = controller.BaseLayer.FindState(state)!.Clip!;
        // The holder wants a fraction, so 0.3 s into the 2.4 s idle becomes 0.125. It reads its
        // fields in Start, so they must be set before that runs.
        pose.NormalizedTime = at / clip.Length;
    }
}
