/*
 * Checks which collision and trigger events the physics world reports, to whom and in what order.
 * Each test builds a small scene, attaches recorders or stay counters, runs fixed steps and then
 * compares the Journal, whose lines read "Name:Event(Other)", or the counters. Objects without a
 * recorder leave no lines, so the expected counts depend on which sides were recorded. Layer names
 * are shared static state, so the tests that define them call Layers.Reset as their last act.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests;

public sealed class ContactTests : PhysicsTestBase
{
    [Fact]
    public void A_body_landing_and_warped_away_reports_one_enter_and_one_exit_on_both_sides()
    {
        var floor = Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        Record(floor);
        var ball = Sphere("Ball", new Vector3(0f, 2f, 0f), 0.5f);
        Body(ball);
        var recorder = Record(ball);

        // The floor's top is at 0 and the ball's underside starts at 1.5, so the ball has to fall
        // first. A hundred steps also cover the time it lies there, during which no second enter
        // may appear.
        StepFixed(100);
        Assert.Equal(new[] { "Floor:CollisionEnter(Ball)", "Ball:CollisionEnter(Floor)" }.Order(), Journal.Order());
        var contact = recorder.Collisions[0].GetContact(0);
        // The normal in a side's own collision points towards that side: the ball lies above the
        // floor and sees it point up.
        Assert.True(contact.Normal.Y > 0.99f, $"the ball's contact normal is {contact.Normal}");
        Assert.Equal(0f, contact.Point.Y, 1);
        Assert.Same(floor.GetComponent<BoxCollider>(), recorder.Collisions[0].Collider);

        Journal.Clear();
        ball.Transform.Position = new Vector3(0f, 30f, 0f);
        StepFixed(10);
        Assert.Equal(new[] { "Floor:CollisionExit(Ball)", "Ball:CollisionExit(Floor)" }.Order(), Journal.Order());
    }

    public static TheoryData<bool, bool> LayerCases => new()
    {
        // ignored in the table, triggers (or solid)
        { false, false },
        { true, false },
        { false, true },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void The_layer_table_decides_whether_contacts_and_triggers_are_reported(bool ignored, bool trigger)
    {
        Layers.Define(8, "Player");
        Layers.Define(9, "EnvWalls");
        // The pair is set as Player then EnvWalls and read back below the other way round, so the
        // table has to be symmetric.
        Physics.IgnoreLayerCollision("Player", "EnvWalls", ignored);
        var wall = Box("Wall", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger);
        wall.Layer = 9;
        var hero = Sphere("Hero", new Vector3(0f, 0f, 0.5f), 0.5f);
        hero.Layer = 8;
        Body(hero, gravity: false);
        Record(hero);

        StepFixed(3);

        Assert.Equal(ignored, Physics.GetIgnoreLayerCollision("EnvWalls", "Player"));
        // Only the hero is recorded, and it starts inside the wall, so one line is expected
        // whether the wall is solid or a trigger. Ignoring the layers silences both kinds.
        Assert.Equal(ignored ? 0 : 1, Journal.Count);
        Layers.Reset();
    }

    [Theory]
    [InlineData("MonsterWeapon", "Player", "Hero")]
    [InlineData("Player", "MonsterWeapon", "Blade")]
    [InlineData("Default", "Default", "Blade")]
    public void In_a_blow_the_struck_side_is_told_first(string bladeLayer, string heroLayer, string toldFirst)
    {
        Layers.Define(8, "Player");
        Layers.Define(10, "MonsterWeapon");
        // The blade is made first, so without a weapon layer it is the pair's first side.
        var blade = Box("Blade", new Vector3(0f, 0f, 0.4f), new Vector3(0.2f, 0.2f, 1f));
        blade.Layer = Layers.NameToLayer(bladeLayer);
        Body(blade, kinematic: true);
        Record(blade);
        var hero = Sphere("Hero", new Vector3(5f, 0f, 0f), 0.5f);
        hero.Layer = Layers.NameToLayer(heroLayer);
        Body(hero, kinematic: true);
        Record(hero);
        StepFixed(1);

        // The hero spends one step 5 away, so both bodies are already in the world when the touch
        // begins. At the origin it overlaps the blade, which spans -0.1 to 0.9 on Z.
        hero.Transform.Position = Vector3.Zero;
        StepFixed(1);

        Assert.Equal(2, Journal.Count);
        // The journal is left unsorted here because the order of its lines is what is being
        // tested.
        Assert.StartsWith(toldFirst + ":CollisionEnter", Journal[0], StringComparison.Ordinal);
        Layers.Reset();
    }

    [Fact]
    public void A_compound_body_names_the_child_collider_that_touched_and_its_root_hears_of_it()
    {
        var monster = new GameObject("Monster");
        monster.AddComponent<CapsuleCollider>();
        Body(monster, kinematic: true);
        Record(monster);
        // The claw has no body of its own and joins the monster's through its parent. It spans 0.9
        // to 1.5 on Z and the hero begins at 1.4, so they overlap by 0.1.
        var weapon = Box("Claw", new Vector3(0f, 0f, 1.2f), new Vector3(0.2f, 0.2f, 0.6f));
        weapon.Transform.SetParent(monster.Transform);
        var hero = Sphere("Hero", new Vector3(0f, 0f, 1.9f), 0.5f);
        Body(hero, kinematic: true);
        var heroSide = Record(hero);

        StepFixed(1);

        // The recorder sits on the root, which hears of a touch made by its child, while the hero
        // is given the name of the child collider and not that of the body's owner.
        Assert.Equal(new[] { "Monster:CollisionEnter(Hero)", "Hero:CollisionEnter(Claw)" }.Order(), Journal.Order());
        var seen = heroSide.Collisions[0];
        Assert.Same(weapon.GetComponent<BoxCollider>(), seen.Collider);
        Assert.Same(monster.GetComponent<Rigidbody>(), seen.Rigidbody);
        Assert.Same(weapon.GetComponent<BoxCollider>(), seen.GetContact(0).OtherCollider);
        Assert.Same(monster.GetComponent<Rigidbody>(), weapon.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Theory]
    // Two kinematic bodies side by side, one sphere each; how they are set up, and what the left one hears.
    [InlineData("plain", 1.0f, "Left:CollisionEnter(Right)")]
    [InlineData("within the contact offset", 1.005f, "Left:CollisionEnter(Right)")]
    [InlineData("beyond the contact offset", 1.02f, "")]
    [InlineData("trigger", 1.0f, "Left:TriggerEnter(Right)")]
    [InlineData("trigger within the contact offset", 1.005f, "")]
    [InlineData("layers ignored", 1.0f, "")]
    [InlineData("right body below the left", 1.0f, "")]
    [InlineData("right body two levels below the left", 1.0f, "")]
    [InlineData("left body below the right", 1.0f, "")]
    [InlineData("right detects nothing", 1.0f, "")]
    [InlineData("both on one body", 1.0f, "")]
    public void Two_bodies_touch_unless_related_ignored_or_apart(string setUp, float distance, string heard)
    {
        Layers.Define(8, "Player");
        Layers.Define(9, "Monster");
        var left = Sphere("Left", Vector3.Zero, 0.5f);
        var right = Sphere("Right", new Vector3(distance, 0f, 0f), 0.5f, trigger: setUp.StartsWith("trigger", StringComparison.Ordinal));
        Rigidbody? rightBody = null;
        if (setUp == "both on one body")
        {
            // Neither sphere gets a body here, so both belong to the root's. rightBody stays null,
            // which is harmless because only the "right detects nothing" case reads it.
            var root = new GameObject("Root");
            Body(root, kinematic: true);
            left.Transform.SetParent(root.Transform);
            right.Transform.SetParent(root.Transform);
        }
        else
        {
            Body(left, kinematic: true);
            rightBody = Body(right, kinematic: true);
        }
        Record(left);
        // Set-ups not listed here, such as "plain" and the trigger ones, are already complete and
        // pass straight through.
        switch (setUp)
        {
            case "layers ignored":
                left.Layer = 8;
                right.Layer = 9;
                Physics.IgnoreLayerCollision("Player", "Monster");
                break;
            case "right body below the left":
                right.Transform.SetParent(left.Transform);
                break;
            case "right body two levels below the left":
                var middle = new GameObject("Middle");
                middle.Transform.SetParent(left.Transform);
                right.Transform.SetParent(middle.Transform);
                break;
            case "left body below the right":
                left.Transform.SetParent(right.Transform);
                break;
            case "right detects nothing":
                rightBody!.DetectCollisions = false;
                break;
        }

        StepFixed(2);

        // Joining the whole journal makes a second event fail as well, and an empty string stands
        // for silence.
        Assert.Equal(heard, string.Join(";", Journal));
        Layers.Reset();
    }

    [Fact]
    public void Colliders_switched_on_or_made_triggers_over_a_body_report_an_enter_at_the_next_step()
    {
        var hero = Sphere("Hero", Vector3.Zero, 0.5f);
        Body(hero, kinematic: true);
        Record(hero);
        var cloud = Sphere("Cloud", Vector3.Zero, 3f, trigger: true);
        var cloudCollider = cloud.GetComponent<SphereCollider>()!;
        cloudCollider.Enabled = false;
        var knockDown = Box("KnockDown", Vector3.Zero, new Vector3(2f, 2f, 2f));
        StepFixed(2);
        // KnockDown is solid and already overlaps the hero, but a kinematic body against a
        // collider without a body reports nothing. Only its change into a trigger makes the pair
        // count.
        Assert.Empty(Journal);

        cloudCollider.Enabled = true;
        knockDown.GetComponent<BoxCollider>()!.IsTrigger = true;
        // Changing the colliders sends nothing by itself; the events come out of the next step.
        Assert.Empty(Journal);
        StepFixed(1);

        Assert.Equal(new[] { "Hero:TriggerEnter(Cloud)", "Hero:TriggerEnter(KnockDown)" }.Order(), Journal.Order());
        StepFixed(5);
        // The hero is still inside both triggers after five more steps, and staying must not be
        // reported as entering again.
        Assert.Equal(2, Journal.Count);
    }

    [Theory]
    [InlineData("warp", 1)]
    [InlineData("deactivate", 0)]
    [InlineData("disable", 0)]
    [InlineData("destroy", 0)]
    public void Leaving_a_trigger_reports_an_exit_but_switching_off_does_not(string how, int exits)
    {
        var area = Box("Area", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        Record(area);
        var hero = Sphere("Hero", Vector3.Zero, 0.5f);
        Body(hero, kinematic: true);
        StepFixed(2);
        // Only the area is recorded, so one line is the full result, although the hero is the side
        // with the body.
        Assert.Equal(new[] { "Area:TriggerEnter(Hero)" }, Journal);

        switch (how)
        {
            case "warp":
                hero.Transform.Position = new Vector3(100f, 0f, 0f);
                break;
            case "deactivate":
                hero.SetActive(false);
                break;
            case "disable":
                hero.GetComponent<SphereCollider>()!.Enabled = false;
                break;
            default:
                EngineObject.Destroy(hero);
                break;
        }
        StepFixed(5);

        Assert.Equal(exits, Events("TriggerExit").Count);
        // A destroyed hero cannot be brought back. For the others all three changes are undone,
        // whichever was made, and the second enter shows that the old pair was forgotten even when
        // no exit was sent.
        if (how != "destroy")
        {
            // Back on and inside again: a fresh enter.
            hero.SetActive(true);
            hero.GetComponent<SphereCollider>()!.Enabled = true;
            hero.Transform.Position = Vector3.Zero;
            StepFixed(1);
            Assert.Equal(2, Events("TriggerEnter").Count);
        }
    }

    [Fact]
    public void Triggers_against_static_colliders_without_any_body_report_nothing()
    {
        Box("Area", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        // The rock lies wholly inside the area and is recorded, so only the lack of a body on
        // either side explains the silence.
        Record(Box("Rock", Vector3.Zero, Vector3.One));
        StepFixed(3);
        Assert.Empty(Journal);
    }

    [Fact]
    public void Only_one_side_needs_a_handler_and_a_handler_inherited_from_a_base_type_still_hears()
    {
        // The floor has no handler at all, and the ball's is declared on a base type and handles only "stay".
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var ball = Sphere("Ball", new Vector3(0f, 0.6f, 0f), 0.5f);
        Body(ball);
        // The added type declares nothing itself, so a search for handlers that looked only at the
        // concrete type would miss this one.
        var listener = ball.AddComponent<InheritedStayCounter>();

        StepFixed(20);
        // The ball starts 0.1 above the floor and needs some steps to land, so the number of stays
        // is left open.
        Assert.True(listener.Stays > 0, "the ball resting on the floor heard no contact");
        Assert.Equal("Floor", listener.Other);
    }

    [Fact]
    public void A_handler_added_to_a_touching_body_hears_the_next_step_and_a_removed_one_hears_no_more()
    {
        // Two kinematic bodies pressed together, heard by nobody at first, as a crowd's agents are.
        var left = Sphere("Left", Vector3.Zero, 0.5f);
        var right = Sphere("Right", new Vector3(0.9f, 0f, 0f), 0.5f);
        Body(left, kinematic: true);
        Body(right, kinematic: true);
        StepFixed(2);

        // The touch began before the listener existed, so it must hear a stay for a contact
        // already under way. The centres are 0.9 apart with radii adding up to 1, and kinematic
        // bodies do not push each other away.
        var listener = right.AddComponent<StayCounter>();
        StepFixed(1);
        Assert.Equal(1, listener.Stays);
        Assert.Equal("Left", listener.Other);

        EngineObject.DestroyImmediate(listener);
        var later = left.AddComponent<StayCounter>();
        StepFixed(2);
        // The count is a plain field, so it can still be read after the listener is destroyed; it
        // must stand still while the other side's new listener counts both steps.
        Assert.Equal(1, listener.Stays);
        Assert.Equal(2, later.Stays);

        EngineObject.DestroyImmediate(later);
        StepFixed(2);
        Assert.Equal(2, later.Stays);
    }

    private class StayCounter : Behaviour
    {
        public int Stays;
        public string? Other;

        protected override void OnCollisionStay(Collision collision)
        {
            Stays++;
            Other = collision.Collider.Name;
        }
    }

    private sealed class InheritedStayCounter : StayCounter
    {
    }

    [Fact]
    public void A_failing_handler_is_logged_with_its_object_and_the_other_side_is_still_told()
    {
        var floor = Box("Floor", Vector3.Zero, new Vector3(4f, 1f, 4f));
        // The floor's recorder is told to throw. The floor's top is at 0.5 and the ball's
        // underside at 0.4, so they touch from the start.
        Record(floor).Throw = true;
        var ball = Sphere("Ball", new Vector3(0f, 0.9f, 0f), 0.5f);
        Body(ball);
        Record(ball);

        StepFixed(2);

        Assert.Contains("Ball:CollisionEnter(Floor)", Journal);
        Assert.Contains(LogLines.Lines, l => l.Contains("OnCollisionEnter on 'Floor'", StringComparison.Ordinal));
    }
}
