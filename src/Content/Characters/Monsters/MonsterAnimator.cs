/*
 * Builds the animator controller for a monster from its kind, its skeleton and whether it pushes.
 * Build declares the parameters, adds the shared Idle and Run states, then the attacks for the
 * kind, and last the flinch, knock-down and death that every kind has. States and parameters are
 * joined by name, so a state has to be added before a transition looks it up. Timing lives in the
 * clips: their events name methods of MyMonsterNavMeshAgent, which is how the playing animation
 * drives the hit window, the sounds and the spell.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Content.Figures;
using Brightmoor.Engine;

namespace Brightmoor.Content.Characters.Monsters;

/// <summary>
/// The monsters' animator controllers on "Base Layer": idle, a run with footsteps, a looping attack whose
/// events open the hit window, call the swing sound and close it again, a flinch, a knock-down with its
/// get-up and a held death. Every clip that can cut into a swing closes the window as it starts. The caster
/// winds up and casts a spell ball; the boss sweeps and slams.
/// </summary>
public static class MonsterAnimator
{
    /// <summary>
    /// Chooses the attack states in Build and prefixes the controller's name, as in "Boss Monster".
    /// Melee has no case of its own and takes the default branch, so a new member without a case
    /// would also get the single looping swing.
    /// </summary>
    public enum Kind
    {
        Melee,
        Caster,
        Boss,
    }

    /// <summary>
    /// Declared for every kind, even where no transition reads them: Attack3 and Injured drive
    /// states only on the boss. "Push" and "CutSceneAttack1" are left out because Build adds them
    /// only to controllers that have those states.
    /// </summary>
    public static readonly string[] Bools = { "Run", "Attack1", "Attack2", "Attack3", "Die", "Injured" };
    public static readonly string[] Triggers = { "TakeDamage", "KnockDown" };

    /// <summary>
    /// Event names are taken with nameof, so renaming the agent's method carries through to the
    /// clips.
    /// </summary>
    private const string On = nameof(MyMonsterNavMeshAgent.TurnOnWeaponAttack);
    private const string Off = nameof(MyMonsterNavMeshAgent.TurnOffWeaponAttack);

    public static AnimatorController Build(Kind kind, FigureSkeleton skeleton, bool pushes)
    {
        var controller = new AnimatorController(kind + " Monster");
        foreach (var name in Bools)
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Bool);
        }
        foreach (var name in Triggers)
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Trigger);
        }
        var layer = controller.BaseLayer;
        layer.AddState("Idle", FigureClips.Idle(skeleton));
        layer.DefaultState = "Idle";
        var run = FigureClips.Run(skeleton);
        run.Name = "Run";
        // The steps fall half a cycle apart, so they stay evenly spaced when the run loops. A run
        // of 0.8 seconds would sound at 0.2 and 0.6.
        run.AddEvent(0.25f * run.Length, nameof(MyMonsterNavMeshAgent.FootL));
        run.AddEvent(0.75f * run.Length, nameof(MyMonsterNavMeshAgent.FootR));
        layer.AddState("Run", run);
        layer.FindState("Idle")!.AddTransition("Run").If("Run").WithDuration(0.1f);
        layer.FindState("Run")!.AddTransition("Idle").IfNot("Run").WithDuration(0.1f);

        switch (kind)
        {
            case Kind.Caster:
                var windUp = Named(FigureClips.Attack(skeleton), "Attack1", loop: false);
                windUp.AddEvent(0f, Off);
                // The wind-up opens no hit window. Four fifths of the way through, this event
                // hands over to the cast.
                windUp.AddEvent(0.8f * windUp.Length, nameof(MyMonsterNavMeshAgent.Attack2Animation));
                layer.AddState("Attack1", windUp);
                var cast = Cast(skeleton);
                layer.AddState("Attack2", cast);
                // The wind-up's own event swaps its bool for the cast's, so the cast is looked at first.
                layer.FindState("Attack1")!.AddTransition("Attack2").If("Attack2").WithDuration(0.05f);
                Swing(layer, "Attack1", "Attack1");
                Swing(layer, "Attack2", "Attack2");
                break;
            case Kind.Boss:
                layer.AddState("Attack1", Window(Named(FigureClips.Attack(skeleton), "Attack1", loop: true), 0.35f, 0.4f, 0.65f));
                // Slam lasts 1.2 seconds, so the window opens at 0.6, where the arms reach the
                // bottom of the blow, sounds at 0.66 and closes at 0.9.
                layer.AddState("Attack2", Window(Slam(skeleton), 0.5f, 0.55f, 0.75f));
                // Same motion and timing as Attack1, but a state of its own because a separate
                // bool selects it.
                layer.AddState("Attack3", Window(Named(FigureClips.Attack(skeleton), "Attack3", loop: true), 0.35f, 0.4f, 0.65f));
                layer.AddState("CutSceneAttack1", Window(Named(FigureClips.Attack(skeleton), "CutSceneAttack1", loop: false), 0.35f, 0.4f, 0.65f));
                Swing(layer, "Attack1", "Attack1");
                Swing(layer, "Attack2", "Attack2");
                Swing(layer, "Attack3", "Attack3");
                // The ending's actor strikes the fighting boss on its own bool.
                controller.AddParameter("CutSceneAttack1", AnimatorControllerParameterType.Bool);
                Swing(layer, "CutSceneAttack1", "CutSceneAttack1");
                var injured = Named(FigureClips.Death(skeleton, 1.2f), "Injured", loop: false);
                injured.AddEvent(0f, Off);
                layer.AddState("Injured", injured);
                // No transition back to Idle is added for Injured, so clearing the bool does not
                // by itself end the pose; the any-state transitions below still lead out of it.
                layer.AddAnyStateTransition("Injured").If("Injured").WithDuration(0.2f);
                break;
            default:
                layer.AddState("Attack1", Window(Named(FigureClips.Attack(skeleton), "Attack1", loop: true), 0.35f, 0.4f, 0.65f));
                Swing(layer, "Attack1", "Attack1");
                break;
        }
        if (pushes)
        {
            // The cut scene's cart pushers lean in while "Push" is set.
            controller.AddParameter("Push", AnimatorControllerParameterType.Bool);
            layer.AddState("Push", Push(skeleton));
            // Pushing starts only from Idle, so a running monster has to drop "Run" first.
            layer.FindState("Idle")!.AddTransition("Push").If("Push").WithDuration(0.2f);
            layer.FindState("Push")!.AddTransition("Idle").IfNot("Push").WithDuration(0.2f);
        }

        var flinch = Named(FigureClips.Flinch(skeleton), "Take Damage", loop: false);
        // A swing cut short never reaches its own closing event. One stopped at half its length,
        // between 0.35 and 0.65, would leave the window open without this.
        flinch.AddEvent(0f, Off);
        layer.AddState("Take Damage", flinch);
        layer.AddAnyStateTransition("Take Damage").If("TakeDamage").WithDuration(0.05f);
        // A trigger has no "off" to wait for, so the clip's end returns the monster to Idle. An
        // attack bool that is still set then starts the swing again.
        layer.FindState("Take Damage")!.AddTransition("Idle").AtExitTime(1f).WithDuration(0.1f);

        var knockDown = Named(FigureClips.Death(skeleton, 0.8f), "KnockDown", loop: false);
        knockDown.AddEvent(0f, Off);
        layer.AddState("KnockDown", knockDown);
        layer.AddState("GetUP", GetUp(skeleton));
        layer.AddAnyStateTransition("KnockDown").If("KnockDown").WithDuration(0.05f);
        // The fall plays out in full, then the get-up, then Idle, with no further parameter
        // needed.
        layer.FindState("KnockDown")!.AddTransition("GetUP").AtExitTime(1f).WithDuration(0.1f);
        layer.FindState("GetUP")!.AddTransition("Idle").AtExitTime(1f).WithDuration(0.1f);

        var die = Named(FigureClips.Death(skeleton), "Die", loop: false);
        die.AddEvent(0f, Off);
        layer.AddState("Die", die);
        layer.AddAnyStateTransition("Die").If("Die").WithDuration(0.1f);
        // Death is a bool, not a trigger, so the pose holds until "Die" is cleared, which brings
        // the monster back to Idle.
        layer.FindState("Die")!.AddTransition("Idle").IfNot("Die").WithDuration(0.05f);
        return controller;
    }

    /// <summary>
    /// Changes the clip it is given and returns the same one, so each caller must pass a clip that
    /// no other state uses.
    /// </summary>
    private static AnimationClip Named(AnimationClip clip, string name, bool loop)
    {
        clip.Name = name;
        clip.IsLooping = loop;
        return clip;
    }

    /// <summary>The hit window of a swing: opened, the swing sound, closed, as fractions of the clip.</summary>
    private static AnimationClip Window(AnimationClip clip, float open, float hit, float close)
    {
        // Fractions are turned into seconds here, so the window keeps its place in clips of any
        // length. Nothing checks the order: callers must keep open before hit and hit before
        // close.
        clip.AddEvent(open * clip.Length, On);
        clip.AddEvent(hit * clip.Length, nameof(MyMonsterNavMeshAgent.Hit));
        clip.AddEvent(close * clip.Length, Off);
        return clip;
    }

    /// <summary>
    /// Links a swing both ways with Idle and enters it from Run too. Idle, Run and the swing's
    /// state must already be on the layer. A looping swing repeats until its bool is cleared, and
    /// changing from one swing to another passes through Idle.
    /// </summary>
    private static void Swing(AnimatorControllerLayer layer, string state, string parameter)
    {
        foreach (var from in new[] { "Idle", "Run" })
        {
            layer.FindState(from)!.AddTransition(state).If(parameter).WithDuration(0.05f);
        }
        layer.FindState(state)!.AddTransition("Idle").IfNot(parameter).WithDuration(0.1f);
    }

    private static AnimationClip Cast(FigureSkeleton s)
    {
        var clip = new FigureClip(s, "Attack2", 1f, loop: true)
            .Turn(FigureBones.RightArm, (0f, new Vector3(-40f, 0f, 10f)), (0.25f, new Vector3(-150f, 0f, 20f)), (0.55f, new Vector3(-80f, 0f, 5f)), (1f, new Vector3(-40f, 0f, 10f)))
            .Turn(FigureBones.Chest, (0f, Vector3.Zero), (0.25f, new Vector3(-12f, -15f, 0f)), (0.55f, new Vector3(14f, 10f, 0f)), (1f, Vector3.Zero))
            .Turn(FigureBones.LeftWing, (0f, Vector3.Zero), (0.25f, new Vector3(0f, 40f, 10f)), (0.55f, new Vector3(0f, -10f, 0f)), (1f, Vector3.Zero))
            .Turn(FigureBones.RightWing, (0f, Vector3.Zero), (0.25f, new Vector3(0f, -40f, -10f)), (0.55f, new Vector3(0f, 10f, 0f)), (1f, Vector3.Zero))
            .Build();
        // Event times are in seconds and match the keys above: the ball is created with the arm
        // raised at 0.25 and fired as it comes forward at 0.55. Move the keys and events together.
        // Both fire again on each loop.
        clip.AddEvent(0.25f, nameof(MyMonsterNavMeshAgent.CreateParticle));
        clip.AddEvent(0.55f, nameof(MyMonsterNavMeshAgent.FireParticle));
        return clip;
    }

    private static AnimationClip Slam(FigureSkeleton s)
    {
        // Hip offsets scale with height so that figures of any size move in proportion. At a
        // height of 2 the hips rise 0.12, then drop to 0.16 below rest.
        var h = s.Height;
        return new FigureClip(s, "Attack2", 1.2f, loop: true)
            .Move(FigureBones.Hips, (0f, Vector3.Zero), (0.45f, new Vector3(0f, 0.06f * h, 0f)), (0.6f, new Vector3(0f, -0.08f * h, 0.04f * h)), (1.2f, Vector3.Zero))
            .Turn(FigureBones.Spine, (0f, Vector3.Zero), (0.45f, new Vector3(-18f, 0f, 0f)), (0.6f, new Vector3(32f, 0f, 0f)), (1.2f, Vector3.Zero))
            .Turn(FigureBones.RightArm, (0f, new Vector3(0f, 0f, 5f)), (0.45f, new Vector3(-175f, 0f, 10f)), (0.6f, new Vector3(-45f, 0f, 5f)), (1.2f, new Vector3(0f, 0f, 5f)))
            .Turn(FigureBones.LeftArm, (0f, new Vector3(0f, 0f, -5f)), (0.45f, new Vector3(-170f, 0f, -10f)), (0.6f, new Vector3(-45f, 0f, -5f)), (1.2f, new Vector3(0f, 0f, -5f)))
            .Build();
    }

    /// <summary>
    /// Starts from a low, bent pose to follow the fall and brings each track to zero, ready to
    /// blend into Idle.
    /// </summary>
    private static AnimationClip GetUp(FigureSkeleton s)
    {
        var h = s.Height;
        return new FigureClip(s, "GetUP", 0.8f, loop: false)
            .Move(FigureBones.Hips, (0f, new Vector3(0f, -0.3f * h, -0.1f * h)), (0.8f, Vector3.Zero))
            .Turn(FigureBones.Spine, (0f, new Vector3(40f, 0f, 0f)), (0.8f, Vector3.Zero))
            .Turn(FigureBones.LeftShin, (0f, new Vector3(80f, 0f, 0f)), (0.8f, Vector3.Zero))
            .Turn(FigureBones.RightShin, (0f, new Vector3(70f, 0f, 0f)), (0.8f, Vector3.Zero))
            .Build();
    }

    /// <summary>
    /// The thighs swing in opposite phase while the arms stay fixed forward. First and last keys
    /// match, so the loop has no jump.
    /// </summary>
    private static AnimationClip Push(FigureSkeleton s) =>
        new FigureClip(s, "Push", 1f, loop: true)
            .Turn(FigureBones.Spine, (0f, new Vector3(25f, 0f, 0f)), (0.5f, new Vector3(30f, 0f, 0f)), (1f, new Vector3(25f, 0f, 0f)))
            .Turn(FigureBones.LeftArm, (0f, new Vector3(-80f, 0f, -5f)), (1f, new Vector3(-80f, 0f, -5f)))
            .Turn(FigureBones.RightArm, (0f, new Vector3(-80f, 0f, 5f)), (1f, new Vector3(-80f, 0f, 5f)))
            .Turn(FigureBones.LeftThigh, (0f, new Vector3(-30f, 0f, 0f)), (0.5f, new Vector3(10f, 0f, 0f)), (1f, new Vector3(-30f, 0f, 0f)))
            .Turn(FigureBones.RightThigh, (0f, new Vector3(10f, 0f, 0f)), (0.5f, new Vector3(-30f, 0f, 0f)), (1f, new Vector3(10f, 0f, 0f)))
            .Build();
}
