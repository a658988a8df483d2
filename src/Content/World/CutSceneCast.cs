using System.Numerics;
using Brightmoor.Content.Audio;
using Brightmoor.Content.Characters;
using Brightmoor.Content.Characters.Heroes;
using Brightmoor.Content.Characters.Monsters;
using Brightmoor.Content.Figures;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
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
        controller.AddParameter("Run", AnimatorControllerParameterType.Bool);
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
        var run = FigureClips.Run(skeleton, 0.8f);
        run.Name = "Run";
        run.AddEvent(0f, nameof(MyCutSceneCharacters.FootL));
        run.AddEvent(0.4f, nameof(MyCutSceneCharacters.FootR));
        layer.AddState("Run", run);
        layer.FindState("Idle")!.AddTransition("Run").If("Run").WithDuration(0.15f);
        layer.FindState("Run")!.AddTransition("Idle").IfNot("Run").WithDuration(0.15f);
        figure.AddComponent<Animator>().RuntimeAnimatorController = controller;
        // Walked by the cut scenes, upright, on the villagers' layer; the ending lets them fall to the ground.
        HeroPrefabBuilder.SetLayer(figure, GameLayers.CutSceneNPC);
        var capsule = figure.AddComponent<CapsuleCollider>();
        capsule.Height = look.Height;
        capsule.Radius = 0.28f;
        capsule.Center = new Vector3(0f, look.Height * 0.5f, 0f);
        CutSceneActorContent.Equip(figure, CutSceneActorContent.VillagerStride, GameSounds.FootSteps);
        return figure;
    }

    /// <summary>A cut-scene monster: the pool's figure without its fighting parts, leaning into the cart on "Push".</summary>
    public static GameObject Pusher(string name, FigureDescription look, MonsterAnimator.Kind kind)
    {
        var figure = FigureBuilder.Build(look);
        figure.Name = name;
        figure.AddComponent<Animator>().RuntimeAnimatorController = MonsterAnimator.Build(kind, FigureBuilder.Skeleton(look), pushes: true);
        CutSceneActorContent.Equip(figure, CutSceneActorContent.FighterStride, GameSounds.WeaponSound);
        return figure;
    }

    public const string WagonName = "Wagon";
    public const string SeatsName = "Seats";
    public const string DoorName = "Door";

    /// <summary>
    /// The cage cart: a flatbed on four wheels with an iron cage, all on its child "Wagon", which "PlayCutScene"
    /// and "Moving" roll to <paramref name="rollTo"/> (in the cart's own frame) with a rumble; "OpenCage" swings
    /// its door open. Only the children move, so the cart itself can be carried elsewhere. The captives sit
    /// under "Seats", turned over about the cart's length, so rotations given to them there read upright.
    /// </summary>
    /// <summary>
    /// How far the cart's own point stands above its wheels: the story's places for it (the roll's end in the
    /// town, the castle's parking place) are given for that point, so the wheels meet the ground there.
    /// </summary>
    public const float PivotHeight = 2f;

    public static GameObject Cart(string name, Vector3 rollTo)
    {
        const float h = PivotHeight;
        AudioContent.EnsureFormat();
        var wood = PlaceholderParts.Paint("Cart Wood", new Color(0.48f, 0.32f, 0.18f));
        var darkWood = PlaceholderParts.Paint("Cart Wheel", new Color(0.3f, 0.2f, 0.12f));
        var iron = PlaceholderParts.Paint("Cage Iron", new Color(0.22f, 0.23f, 0.26f));
        var cart = new GameObject(name);
        var wagon = new GameObject(WagonName);
        wagon.Transform.SetParent(cart.Transform, false);
        var t = wagon.Transform;
        PlaceholderParts.Part(PrimitiveType.Cube, "Bed", wood, t, new Vector3(0f, 0.7f - h, 0f), new Vector3(1.7f, 0.18f, 2.8f));
        PlaceholderParts.Part(PrimitiveType.Cube, "Shaft", wood, t, new Vector3(0f, 0.55f - h, 2.1f), new Vector3(0.14f, 0.12f, 1.6f));
        var wheels = new GameObject("Wheels");
        wheels.Transform.SetParent(t, false);
        foreach (var (x, z) in new[] { (-0.95f, -0.9f), (0.95f, -0.9f), (-0.95f, 0.9f), (0.95f, 0.9f) })
        {
            var wheel = PlaceholderParts.Part(PrimitiveType.Cylinder, "Wheel", darkWood, wheels.Transform, new Vector3(x, 0.45f - h, z), new Vector3(0.9f, 0.06f, 0.9f));
            wheel.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, 90f);
        }
        // Bars round the bed and a plank roof: the villagers can be seen inside. The back is the door.
        for (var i = 0; i <= 6; i++)
        {
            var z = -1.35f + (i * 0.45f);
            PlaceholderParts.Part(PrimitiveType.Cylinder, "Bar", iron, t, new Vector3(-0.8f, 1.55f - h, z), new Vector3(0.05f, 0.78f, 0.05f));
            PlaceholderParts.Part(PrimitiveType.Cylinder, "Bar", iron, t, new Vector3(0.8f, 1.55f - h, z), new Vector3(0.05f, 0.78f, 0.05f));
        }
        var door = new GameObject(DoorName);
        door.Transform.SetParent(t, false);
        // Hinged at the back's left post.
        door.Transform.LocalPosition = new Vector3(-0.8f, -h, -1.35f);
        for (var i = 0; i <= 3; i++)
        {
            var x = -0.8f + (i * 0.533f);
            PlaceholderParts.Part(PrimitiveType.Cylinder, "Bar", iron, t, new Vector3(x, 1.55f - h, 1.35f), new Vector3(0.05f, 0.78f, 0.05f));
            PlaceholderParts.Part(PrimitiveType.Cylinder, "Bar", iron, door.Transform, new Vector3(i * 0.533f, 1.55f, 0f), new Vector3(0.05f, 0.78f, 0.05f));
        }
        PlaceholderParts.Part(PrimitiveType.Cube, "Door Rail", iron, door.Transform, new Vector3(0.8f, 1.1f, 0f), new Vector3(1.6f, 0.06f, 0.06f));
        PlaceholderParts.Part(PrimitiveType.Cube, "Roof", wood, t, new Vector3(0f, 2.36f - h, 0f), new Vector3(1.8f, 0.1f, 2.9f));
        var seats = new GameObject(SeatsName);
        seats.Transform.SetParent(t, false);
        seats.Transform.LocalPosition = new Vector3(0f, 0.8f - h, 0f);
        seats.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, 180f);

        var controller = new AnimatorController("Cage Cart");
        foreach (var parameter in CartParameters.Append("OpenCage"))
        {
            controller.AddParameter(parameter, AnimatorControllerParameterType.Bool);
        }
        var layer = controller.BaseLayer;
        // At rest the wagon stands on the cart and the door is shut, wherever the cart was rolled before.
        layer.AddState("Still", Pose("Cart Still", Vector3.Zero, 0f));
        layer.DefaultState = "Still";
        var roll = Roll(rollTo);
        layer.AddState("Rolling", roll);
        layer.FindState("Still")!.AddTransition("Rolling").If("PlayCutScene").If("Moving").WithDuration(0.2f);
        layer.AddState("Open", Open());
        layer.FindState("Still")!.AddTransition("Open").If("OpenCage").WithDuration(0.1f);
        cart.AddComponent<Animator>().RuntimeAnimatorController = controller;
        var animation = cart.AddComponent<Animation>();
        animation.Clip = roll;
        animation.PlayAutomatically = false;
        var rumble = cart.AddComponent<AudioSource>();
        rumble.Clip = GameSounds.Create(GameSounds.CartRumble);
        rumble.Loop = true;
        rumble.PlayOnAwake = false;
        rumble.SpatialBlend = 1f;
        cart.AddComponent<MyCutSceneCart>().audioSource = rumble;
        return cart;
    }

    /// <summary>Where the captives sit: the cart's flipped seats.</summary>
    public static Transform Seats(GameObject cart) => cart.Transform.Find(WagonName)!.Find(SeatsName)!;

    private static AnimationClip Pose(string name, Vector3 wagon, float door)
    {
        var clip = new AnimationClip(name) { Length = 0.5f, IsLooping = true };
        clip.SetPositionKeys(WagonName, new[] { 0f, 0.5f }, new[] { wagon, wagon });
        clip.SetRotationKeys(WagonName + "/" + DoorName, new[] { 0f, 0.5f }, new[] { new Vector3(0f, door, 0f), new Vector3(0f, door, 0f) });
        return clip;
    }

    // The wagon rolling out at a walking pace, its roof rattling, to stand at the end.
    private static AnimationClip Roll(Vector3 rollTo)
    {
        var length = MathF.Max(1f, rollTo.Length() / 4.5f);
        var clip = new AnimationClip("Cart Roll") { Length = length, IsLooping = false };
        clip.SetPositionKeys(WagonName, new[] { 0f, length }, new[] { Vector3.Zero, rollTo });
        var steps = (int)(length / 0.15f);
        var times = Enumerable.Range(0, steps + 1).Select(i => MathF.Min(length, i * 0.15f)).ToArray();
        clip.SetPositionKeys(WagonName + "/Roof", times, times.Select((_, i) => new Vector3(0f, 2.36f - PivotHeight + (i % 2 == 1 ? 0.03f : 0f), 0f)).ToArray());
        return clip;
    }

    private static AnimationClip Open()
    {
        var clip = new AnimationClip("Cage Open") { Length = 1.2f, IsLooping = false };
        clip.SetPositionKeys(WagonName, new[] { 0f, 1.2f }, new[] { Vector3.Zero, Vector3.Zero });
        clip.SetRotationKeys(WagonName + "/" + DoorName, new[] { 0f, 1.2f }, new[] { Vector3.Zero, new Vector3(0f, 100f, 0f) });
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
