using System.Numerics;
using Brightmoor.Content.Characters.Monsters;
using Brightmoor.Content.Figures;
using Brightmoor.Engine;
using Brightmoor.Engine.Drawing;
using Brightmoor.Engine.UI;

namespace Brightmoor.Content;

/// <summary>
/// The intro's cast that is not the party or the boss: the townsfolk (sitting and talking), the cage cart
/// and its three pushers, and the speakers' portraits.
/// </summary>
internal static class CutSceneCast
{
    public static readonly string[] CartParameters = { "PlayCutScene", "Moving" };

    /// <summary>A townsperson in work clothes, who can sit (the bool "Sit") and gesture as they talk (the trigger "Talk").</summary>
    public static GameObject Villager(string name, Color clothes, Color accent, Color hair, bool skirt)
    {
        var look = new FigureDescription
        {
            Name = name,
            Height = 1.72f,
            Primary = clothes,
            Accent = accent,
            Hair = hair,
            Legs = new Color(0.36f, 0.3f, 0.24f),
            Skirt = skirt,
        };
        var figure = FigureBuilder.Build(look);
        figure.Name = name;
        var skeleton = FigureBuilder.Skeleton(look);
        var controller = new AnimatorController(name + " Villager");
        controller.AddParameter("Sit", AnimatorControllerParameterType.Bool);
        controller.AddParameter("Talk", AnimatorControllerParameterType.Trigger);
        var layer = controller.BaseLayer;
        layer.AddState("Idle", FigureClips.Idle(skeleton));
        layer.DefaultState = "Idle";
        layer.AddState("Sit", Sit(skeleton, look.Height));
        layer.AddState("Talk", Talk(skeleton));
        layer.FindState("Idle")!.AddTransition("Sit").If("Sit").WithDuration(0.3f);
        layer.FindState("Sit")!.AddTransition("Idle").IfNot("Sit").WithDuration(0.3f);
        layer.AddAnyStateTransition("Talk").If("Talk").WithDuration(0.15f);
        layer.FindState("Talk")!.AddTransition("Idle").AtExitTime(1f).WithDuration(0.2f);
        figure.AddComponent<Animator>().RuntimeAnimatorController = controller;
        return figure;
    }

    /// <summary>A cut-scene monster: the pool's figure without its fighting parts, leaning into the cart on "Push".</summary>
    public static GameObject Pusher(string name, FigureDescription look, MonsterAnimator.Kind kind)
    {
        var figure = FigureBuilder.Build(look);
        figure.Name = name;
        figure.AddComponent<Animator>().RuntimeAnimatorController = MonsterAnimator.Build(kind, FigureBuilder.Skeleton(look), pushes: true);
        return figure;
    }

    /// <summary>The cage cart: a flatbed on four wheels with an iron cage, its animator ("PlayCutScene", "Moving") and its rolling clip.</summary>
    public static GameObject Cart(string name)
    {
        var wood = PlaceholderParts.Paint("Cart Wood", new Color(0.48f, 0.32f, 0.18f));
        var darkWood = PlaceholderParts.Paint("Cart Wheel", new Color(0.3f, 0.2f, 0.12f));
        var iron = PlaceholderParts.Paint("Cage Iron", new Color(0.22f, 0.23f, 0.26f));
        var cart = new GameObject(name);
        var t = cart.Transform;
        PlaceholderParts.Part(PrimitiveType.Cube, "Bed", wood, t, new Vector3(0f, 0.7f, 0f), new Vector3(1.7f, 0.18f, 2.8f));
        PlaceholderParts.Part(PrimitiveType.Cube, "Shaft", wood, t, new Vector3(0f, 0.55f, 2.1f), new Vector3(0.14f, 0.12f, 1.6f));
        var wheels = new GameObject("Wheels");
        wheels.Transform.SetParent(t, false);
        foreach (var (x, z) in new[] { (-0.95f, -0.9f), (0.95f, -0.9f), (-0.95f, 0.9f), (0.95f, 0.9f) })
        {
            var wheel = PlaceholderParts.Part(PrimitiveType.Cylinder, "Wheel", darkWood, wheels.Transform, new Vector3(x, 0.45f, z), new Vector3(0.9f, 0.06f, 0.9f));
            wheel.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, 90f);
        }
        // Bars round the bed and a plank roof: the villagers can be seen inside.
        for (var i = 0; i <= 6; i++)
        {
            var z = -1.35f + (i * 0.45f);
            PlaceholderParts.Part(PrimitiveType.Cylinder, "Bar", iron, t, new Vector3(-0.8f, 1.55f, z), new Vector3(0.05f, 0.78f, 0.05f));
            PlaceholderParts.Part(PrimitiveType.Cylinder, "Bar", iron, t, new Vector3(0.8f, 1.55f, z), new Vector3(0.05f, 0.78f, 0.05f));
        }
        for (var i = 0; i <= 3; i++)
        {
            var x = -0.8f + (i * 0.533f);
            PlaceholderParts.Part(PrimitiveType.Cylinder, "Bar", iron, t, new Vector3(x, 1.55f, -1.35f), new Vector3(0.05f, 0.78f, 0.05f));
            PlaceholderParts.Part(PrimitiveType.Cylinder, "Bar", iron, t, new Vector3(x, 1.55f, 1.35f), new Vector3(0.05f, 0.78f, 0.05f));
        }
        PlaceholderParts.Part(PrimitiveType.Cube, "Roof", wood, t, new Vector3(0f, 2.36f, 0f), new Vector3(1.8f, 0.1f, 2.9f));

        var controller = new AnimatorController("Cage Cart");
        foreach (var parameter in CartParameters)
        {
            controller.AddParameter(parameter, AnimatorControllerParameterType.Bool);
        }
        var layer = controller.BaseLayer;
        layer.AddState("Still");
        layer.DefaultState = "Still";
        var roll = Roll();
        layer.AddState("Rolling", roll);
        layer.FindState("Still")!.AddTransition("Rolling").If("Moving").WithDuration(0.2f);
        layer.FindState("Rolling")!.AddTransition("Still").IfNot("Moving").WithDuration(0.2f);
        cart.AddComponent<Animator>().RuntimeAnimatorController = controller;
        var animation = cart.AddComponent<Animation>();
        animation.Clip = roll;
        animation.PlayAutomatically = false;
        return cart;
    }

    // The cage rattling on its bed as the cart rolls.
    private static AnimationClip Roll()
    {
        var clip = new AnimationClip("Cart Roll") { Length = 0.6f, IsLooping = true };
        var times = new[] { 0f, 0.15f, 0.3f, 0.45f, 0.6f };
        var bob = times.Select((_, i) => new Vector3(0f, 2.36f + (i % 2 == 1 ? 0.03f : 0f), 0f)).ToArray();
        clip.SetPositionKeys("Roof", times, bob);
        return clip;
    }

    private static AnimationClip Sit(FigureSkeleton s, float height) =>
        new FigureClip(s, "Sit", 2f, loop: true)
            .Move(FigureBones.Hips, (0f, new Vector3(0f, -height * 0.24f, 0f)), (2f, new Vector3(0f, -height * 0.24f, 0f)))
            .Turn(FigureBones.LeftThigh, (0f, new Vector3(-85f, 0f, -4f)), (2f, new Vector3(-85f, 0f, -4f)))
            .Turn(FigureBones.RightThigh, (0f, new Vector3(-85f, 0f, 4f)), (2f, new Vector3(-85f, 0f, 4f)))
            .Turn(FigureBones.LeftShin, (0f, new Vector3(85f, 0f, 0f)), (2f, new Vector3(85f, 0f, 0f)))
            .Turn(FigureBones.RightShin, (0f, new Vector3(85f, 0f, 0f)), (2f, new Vector3(85f, 0f, 0f)))
            .Turn(FigureBones.Spine, (0f, new Vector3(8f, 0f, 0f)), (1f, new Vector3(12f, 0f, 0f)), (2f, new Vector3(8f, 0f, 0f)))
            .Turn(FigureBones.Head, (0f, new Vector3(15f, 0f, 0f)), (1f, new Vector3(18f, 4f, 0f)), (2f, new Vector3(15f, 0f, 0f)))
            .Build();

    private static AnimationClip Talk(FigureSkeleton s) =>
        new FigureClip(s, "Talk", 1.4f, loop: false)
            .Turn(FigureBones.RightArm, (0f, new Vector3(0f, 0f, 0f)), (0.4f, new Vector3(-60f, 0f, 20f)), (0.9f, new Vector3(-45f, 0f, 30f)), (1.4f, new Vector3(0f, 0f, 0f)))
            .Turn(FigureBones.RightForearm, (0f, new Vector3(0f, 0f, 0f)), (0.4f, new Vector3(-50f, 0f, 0f)), (1.4f, new Vector3(0f, 0f, 0f)))
            .Turn(FigureBones.Head, (0f, new Vector3(0f, 0f, 0f)), (0.5f, new Vector3(-6f, 8f, 0f)), (1.4f, new Vector3(0f, 0f, 0f)))
            .Build();

    /// <summary>A speaker's portrait: a face in a frame, drawn from its colours.</summary>
    public static Sprite Portrait(string name, Color skin, Color hair, Color clothes, Color background, bool crown = false, bool hidden = false)
    {
        var canvas = new PixelCanvas(64, 64, name);
        canvas.LinearGradient(0, 0, 64, 64, background, background * 0.55f);
        if (hidden)
        {
            // The unseen voice: a dark shape and a question mark.
            canvas.FillCircle(32, 28, 15, new Color(0.08f, 0.08f, 0.12f));
            canvas.FillRect(14, 44, 36, 20, new Color(0.08f, 0.08f, 0.12f));
            canvas.DrawTextCentered("?", 32, 30, 30, 3, UiParts.Gold);
        }
        else
        {
            canvas.FillRect(12, 46, 40, 18, clothes);
            canvas.FillCircle(32, 30, 14, skin);
            canvas.FillRect(18, 14, 28, 8, hair);
            canvas.FillCircle(26, 30, 2, new Color(0.1f, 0.08f, 0.08f));
            canvas.FillCircle(38, 30, 2, new Color(0.1f, 0.08f, 0.08f));
            canvas.FillRect(27, 38, 10, 2, new Color(0.45f, 0.2f, 0.18f));
            if (crown)
            {
                Span<Vector2> spikes = stackalloc Vector2[] { new(16, 16), new(20, 2), new(25, 14), new(32, 0), new(39, 14), new(44, 2), new(48, 16) };
                canvas.FillPolygon(spikes, new Color(0.75f, 0.9f, 1f));
            }
        }
        canvas.FillRect(0, 0, 64, 2, UiParts.Gold);
        canvas.FillRect(0, 62, 64, 2, UiParts.Gold);
        canvas.FillRect(0, 0, 2, 64, UiParts.Gold);
        canvas.FillRect(62, 0, 2, 64, UiParts.Gold);
        return UiParts.Sprite(canvas, name);
    }
}
