/*
 * Assembles a chest from primitive parts, a reach trigger, an animator and a MyStorageController
 * holding the items. The lid board and lock hang from an empty hinge object, and the clips made in
 * Controller turn that hinge by its name, "Lid". The storage component shares the OpenParameter
 * name with the state machine and supplies the Opened method that the opening clip calls, so
 * names, clips and component must change together.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// A treasure chest: a wooden box with a hinged lid. The animator's bool "Open" swings the lid up and the
/// clip calls <c>Opened</c> when it is up; "Open" false lets it fall shut. A trigger around it puts the chest
/// in reach, and a gold heap inside stands for the treasure until it is taken.
/// </summary>
public static class ChestPrefabBuilder
{
    /// <summary>
    /// Length of the opening clip and the time of its Opened event; closing has its own 0.3
    /// seconds.
    /// </summary>
    public const float LidSeconds = 0.6f;

    public static GameObject Build(string name, Vector3 position, IEnumerable<Item> content)
    {
        var wood = PlaceholderParts.Paint("Chest Wood", new Color(0.5f, 0.3f, 0.14f));
        var band = PlaceholderParts.Paint("Chest Iron", new Color(0.3f, 0.3f, 0.33f));
        var gold = new Material(Shader.Find("Standard"), "Chest Gold") { Color = new Color(1f, 0.8f, 0.25f) };
        gold.SetColor(Material.EmissionColorProperty, new Color(0.35f, 0.25f, 0.05f));
        gold.EnableKeyword(Material.EmissionKeyword);

        var chest = new GameObject(name);
        chest.Transform.Position = position;
        PlaceholderParts.Part(PrimitiveType.Cube, "Box", wood, chest.Transform, new Vector3(0f, 0.35f, 0f), new Vector3(1.2f, 0.7f, 0.8f));
        // The band is 0.02 larger than the box in width and depth, so it stands 0.01 proud on each
        // side instead of sharing the box's faces.
        PlaceholderParts.Part(PrimitiveType.Cube, "Band", band, chest.Transform, new Vector3(0f, 0.35f, 0f), new Vector3(1.22f, 0.12f, 0.82f));
        var treasure = PlaceholderParts.Part(PrimitiveType.Sphere, "Treasure", gold, chest.Transform, new Vector3(0f, 0.68f, 0f), new Vector3(0.9f, 0.25f, 0.55f));

        // The hinge sits on the back top edge; the lid hangs from it.
        var hinge = new GameObject("Lid");
        // The name "Lid" is the path used by every rotation key below; renaming this object would
        // leave the clips without a target.
        hinge.Transform.SetParent(chest.Transform, false);
        hinge.Transform.LocalPosition = new Vector3(0f, 0.7f, 0.4f);
        // Moving the board by -0.4 puts its back edge on the hinge, so turning the hinge swings
        // the board instead of spinning it about its middle. Shut, its centre is at (0, 0.8, 0),
        // right over the box.
        PlaceholderParts.Part(PrimitiveType.Cube, "Lid Board", wood, hinge.Transform, new Vector3(0f, 0.1f, -0.4f), new Vector3(1.2f, 0.2f, 0.8f));
        PlaceholderParts.Part(PrimitiveType.Cube, "Lock", PlaceholderParts.Paint("Chest Brass", new Color(0.85f, 0.65f, 0.2f)), hinge.Transform, new Vector3(0f, 0f, -0.82f), new Vector3(0.16f, 0.2f, 0.06f));

        // The trigger reaches 0.9 past the box at the sides and 1.1 at front and back, so it is
        // entered before the chest is touched.
        var reach = chest.AddComponent<BoxCollider>();
        reach.IsTrigger = true;
        reach.Center = new Vector3(0f, 0.6f, 0f);
        reach.Size = new Vector3(3f, 1.6f, 3f);

        var animator = chest.AddComponent<Animator>();
        animator.RuntimeAnimatorController = Controller();
        var storage = chest.AddComponent<MyStorageController>();
        storage.theAnimator = animator;
        storage.item = treasure;
        storage.items.AddRange(content);
        return chest;
    }

    private static AnimatorController Controller()
    {
        var shut = new AnimationClip("Chest Shut");
        shut.SetRotationKeys("Lid", new[] { 0f }, new[] { Vector3.Zero });
        var opening = new AnimationClip("Chest Opening");
        // With 0.6 seconds the keys fall at 0, 0.42 and 0.6: the lid overshoots to 115 degrees and
        // settles back to 105. The Open and Closing clips start at the same 105, so the lid
        // doesn't jump between states.
        opening.SetRotationKeys("Lid", new[] { 0f, LidSeconds * 0.7f, LidSeconds }, new[] { Vector3.Zero, new Vector3(115f, 0f, 0f), new Vector3(105f, 0f, 0f) });
        opening.AddEvent(LidSeconds, nameof(MyStorageController.Opened));
        var open = new AnimationClip("Chest Open") { IsLooping = true };
        open.SetRotationKeys("Lid", new[] { 0f }, new[] { new Vector3(105f, 0f, 0f) });
        var closing = new AnimationClip("Chest Closing");
        closing.SetRotationKeys("Lid", new[] { 0f, 0.3f }, new[] { new Vector3(105f, 0f, 0f), Vector3.Zero });

        var controller = new AnimatorController("Chest");
        controller.AddParameter(MyStorageController.OpenParameter, AnimatorControllerParameterType.Bool);
        var layer = controller.BaseLayer;
        // States must be added before the transitions, which look them up by name and take the
        // result as non-null.
        layer.AddState("Shut", shut);
        layer.AddState("Opening", opening);
        layer.AddState("Open", open);
        layer.AddState("Closing", closing);
        layer.DefaultState = "Shut";
        layer.FindState("Shut")!.AddTransition("Opening").If(MyStorageController.OpenParameter).WithDuration(0f);
        // This has no condition on the parameter, so a chest told to shut while opening still
        // finishes the swing before Open lets it go on to Closing.
        layer.FindState("Opening")!.AddTransition("Open").AtExitTime(1f).WithDuration(0f);
        layer.FindState("Open")!.AddTransition("Closing").IfNot(MyStorageController.OpenParameter).WithDuration(0f);
        layer.FindState("Closing")!.AddTransition("Shut").AtExitTime(1f).WithDuration(0f);
        // Setting the parameter again while the lid falls leads straight back to Opening, without
        // waiting for Shut.
        layer.FindState("Closing")!.AddTransition("Opening").If(MyStorageController.OpenParameter).WithDuration(0f);
        return controller;
    }
}
