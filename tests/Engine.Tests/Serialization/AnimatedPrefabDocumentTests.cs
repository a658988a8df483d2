/*
 * Carries animation and navigation data through a document and back. Both tests build a prefab in
 * code, write it with DocumentBuilder, parse the JSON text and instantiate the prefab, then
 * compare the copy with what was built. The first covers a controller, its clip and a baked
 * navigation mesh; the second covers an Animation component that uses the same clip as an animator
 * state.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests;

/// <summary>A character prefab with an animator, its controller and clip, and a navigation mesh survive a document.</summary>
public sealed class AnimatedPrefabDocumentTests : EngineTestBase
{
    [Fact]
    public void Animator_controllers_clips_and_navigation_data_are_carried_by_a_document()
    {
        var clip = new AnimationClip("Run") { IsLooping = true };
        clip.SetPositionKeys("Body", new[] { 0f, 1f }, new[] { Vector3.Zero, Vector3.UnitY });
        clip.SetRotationKeys("Body", new[] { 0f, 1f }, new[] { Quaternion.Identity, MathUtil.FromEuler(0, 90, 0) });
        clip.AddEvent(0.5f, "FootL");
        var controller = new AnimatorController("Hero");
        controller.AddParameter("Moving", AnimatorControllerParameterType.Bool);
        controller.BaseLayer.AddState("Idle");
        controller.BaseLayer.AddState("Run", clip).Speed = 1.5f;
        // The transition names its target by state, so \"Run\" has to survive as a state name and
        // as a destination for the copy to match.
        controller.BaseLayer.FindState("Idle")!.AddTransition("Run").If("Moving");

        var hero = new GameObject("Hero");
        new GameObject("Body").Transform.SetParent(hero.Transform);
        hero.AddComponent<Animator>().RuntimeAnimatorController = controller;
        var mesh = NavMeshBaker.Bake(new NavMeshBakeSettings { Min = new Vector2(-5, -5), Max = new Vector2(5, 5) });
        hero.AddComponent<NavMeshSurface>().Data = mesh;

        // Going through text rather than a built document object means nothing can pass by sharing
        // an instance with the source.
        var json = new DocumentBuilder().AddPrefab("Hero", hero).ToJson();
        var document = SerializedDocument.Parse(json, "test")!;
        var copy = document.InstantiatePrefab("Hero")!;

        var readController = copy.GetComponent<Animator>()!.RuntimeAnimatorController!;
        // A controller handed over by reference would satisfy the value checks that follow, so a
        // new instance is demanded first.
        Assert.NotSame(controller, readController);
        Assert.Equal("Hero", readController.Name);
        var run = readController.BaseLayer.FindState("Run")!;
        Assert.Equal(1.5f, run.Speed);
        Assert.Equal("Run", run.Clip!.Name);
        Assert.True(run.Clip.IsLooping);
        Assert.Equal("FootL", Assert.Single(run.Clip.Events).FunctionName);
        Assert.Equal(clip.Tracks.Count, run.Clip.Tracks.Count);
        Assert.Equal("Run", Assert.Single(readController.BaseLayer.FindState("Idle")!.Transitions).DestinationState);
        var readMesh = copy.GetComponent<NavMeshSurface>()!.Data!;
        Assert.Equal(mesh.PolygonCount, readMesh.PolygonCount);
        // Skipped data is reported in the log, so a run without warnings shows that nothing was
        // dropped on a member the assertions leave out.
        Assert.DoesNotContain(LogLines.Lines, line => line.Contains("WARN", StringComparison.Ordinal));
    }
    [Fact]
    public void A_legacy_animation_keeps_its_clip_shared_with_the_animator_and_its_play_flag()
    {
        var clip = new AnimationClip("Roll") { IsLooping = true };
        clip.SetPositionKeys("Roof", new[] { 0f, 1f }, new[] { Vector3.Zero, Vector3.UnitY });
        var controller = new AnimatorController("Cart");
        controller.BaseLayer.AddState("Rolling", clip);
        var cart = new GameObject("Cart");
        new GameObject("Roof").Transform.SetParent(cart.Transform);
        cart.AddComponent<Animator>().RuntimeAnimatorController = controller;
        var legacy = cart.AddComponent<Brightmoor.Engine.Animation>();
        legacy.Clip = clip;
        // Set to false and expected back as false, so the value has to come from the document if
        // the component starts out true.
        legacy.PlayAutomatically = false;

        var copy = SerializedDocument.Parse(new DocumentBuilder().AddPrefab("Cart", cart).ToJson(), "test")!.InstantiatePrefab("Cart")!;

        var read = copy.GetComponent<Brightmoor.Engine.Animation>()!;
        Assert.False(read.PlayAutomatically);
        Assert.Equal("Roll", read.Clip!.Name);
        // One clip referred to from two components must load as one instance; two equal copies
        // would pass the name check but fail here.
        Assert.Same(copy.GetComponent<Animator>()!.RuntimeAnimatorController!.BaseLayer.FindState("Rolling")!.Clip, read.Clip);
    }
}
