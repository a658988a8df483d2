/*
 * Builds the animator controllers and keyed clips that the party's figures run on. Build makes a
 * player hero's controller and BuildCompanion an AI companion's; HeroPrefabBuilder calls one or
 * the other and hands the result to the figure's Animator. Both declare the parameters first and
 * add each state before the transitions that leave it, because FindState looks states up by name.
 * Clips are posed through FigureClip, built, and only then given events, which call methods on the
 * character by name. Cast, CutSceneStates and Revive serve both controllers, and no state is kept
 * between calls.
 */
using System.Numerics;
using Brightmoor.Content.Figures;
using Brightmoor.Engine;

namespace Brightmoor.Content.Characters.Heroes;

/// <summary>
/// The heroes' animator controllers: idle, runs in eight directions with footsteps, the fighters' slash,
/// three-swing combo, two spins and slam, the healer's spell loop, the archer's shots, death and revival.
/// The events on the clips call the hero's operations at the moments the blows land.
/// </summary>
public static class HeroAnimator
{
    /// <summary>
    /// Picks the set of attacks. Both builders single out Healer and Archer and treat the rest as
    /// fighters, so a new value gets the slash, spins and slam until it has a branch of its own.
    /// The value's text also starts the controller's name: Sword gives "Sword Hero" and "Sword
    /// Companion".
    /// </summary>
    public enum Kind
    {
        Sword,
        /// <summary>
        /// Gets the same states as Sword; only the third attack differs, its event calling
        /// VerticleSpinParticle instead of CounterSpinParticle.
        /// </summary>
        Axe,
        /// <summary>
        /// Casts for as long as the bool "Attack1" holds; in the hero's controller no transition of
        /// this kind listens to the attack triggers.
        /// </summary>
        Healer,
        Archer,
    }

    /// <summary>
    /// Footsteps puts the right foot at 0.3, half of this, so the two numbers have to change
    /// together to keep the steps even.
    /// </summary>
    public const float RunLength = 0.6f;
    /// <summary>
    /// The clip builders write most inner key and event times as seconds from the clip's start, not
    /// as shares of these lengths. A shortened clip must still outlast its last inner time: 0.45
    /// for the slash, 0.65 for the spin, 0.95 for the slam and 0.7 for the shot.
    /// </summary>
    public const float SlashLength = 0.8f;
    /// <summary>
    /// Split into three equal swings of about 0.533. The last event of a swing comes 0.4 after its
    /// start, so with a total below 1.2 one swing's blade would be switched off after the next
    /// swing had begun.
    /// </summary>
    public const float ComboLength = 1.6f;
    public const float SpinLength = 0.8f;
    public const float SlamLength = 1.2f;
    public const float SpellLength = 1f;
    public const float ShotLength = 0.9f;

    /// <summary>
    /// Each string serves as state name, clip name and bool parameter at once, so renaming one also
    /// changes the parameter the game has to set. "RunForward" is absent because it leads to the
    /// state "Run".
    /// </summary>
    public static readonly string[] DirectionalRuns =
    {
        "RunForwardRight", "RunForwardLeft", "RunRight", "RunLeft", "RunBackward", "RunBackwardRight", "RunBackwardLeft",
    };

    /// <summary>
    /// "Attack1" is a held bool for the cut scenes and the healer's cast; the player's own blows
    /// arrive on the triggers. "Die" and "Injured" have to be held as well, since clearing them is
    /// what starts the way back.
    /// </summary>
    private static readonly string[] Bools = { "Die", "Attack1", "Attack2", "InCombo", "RunForward", "Run", "Injured", "Laydown", "GetUp" };

    /// <summary>
    /// Where a kind has the attack, its state bears the same name as the trigger, which is why
    /// Build passes one string to Attack twice.
    /// </summary>
    private static readonly string[] Triggers = { "Attack1Toggle", "Attack2Toggle", "Attack3Toggle", "Attack4Toggle", "Combo1" };

    /// <summary>
    /// The skeleton must belong to the figure that will play the controller, because Slam and
    /// Revive scale their hip movement by its height. Attacks start from the grounded states and
    /// end in Idle, so one attack cannot cut into another; the exception is Combo1, which may also
    /// follow the slash.
    /// </summary>
    public static AnimatorController Build(Kind kind, FigureSkeleton skeleton)
    {
        var controller = Controller(kind + " Hero", Bools.Concat(DirectionalRuns), Triggers);
        var layer = controller.BaseLayer;
        layer.AddState("Idle", FigureClips.Idle(skeleton));
        layer.DefaultState = "Idle";
        var moving = new List<string> { "Run" };
        layer.AddState("Run", Footsteps(FigureClips.Run(skeleton, RunLength)));
        Link(layer, "Run", "RunForward");
        // The cut scenes walk the hero on "Run".
        layer.FindState("Idle")!.AddTransition("Run").If("Run").WithDuration(0.1f);
        layer.FindState("Run")!.AddTransition("Idle").IfNot("Run").IfNot("RunForward").WithDuration(0.1f);
        foreach (var direction in DirectionalRuns)
        {
            // Each direction asks for a clip of its own, since the name and the footstep events
            // are written onto the clip itself. The motion is the same for all seven.
            var clip = FigureClips.Run(skeleton, RunLength);
            clip.Name = direction;
            layer.AddState(direction, Footsteps(clip));
            Link(layer, direction, direction);
            moving.Add(direction);
        }

        // Idle, Run and the seven directions: the nine states from which an attack or a cut
        // scene's stance may begin.
        var grounded = moving.Prepend("Idle").ToArray();
        switch (kind)
        {
            case Kind.Healer:
                Cast(layer, skeleton, grounded);
                break;
            case Kind.Archer:
                for (var i = 1; i <= 4; i++)
                {
                    var state = $"Attack{i}Toggle";
                    layer.AddState(state, Shot(skeleton, state));
                    Attack(layer, grounded, state, state);
                }
                break;
            default:
                layer.AddState("Attack1Toggle", Slash(skeleton));
                layer.AddState("Combo1", Combo(skeleton));
                layer.AddState("Attack2Toggle", Spin(skeleton, "Attack2Toggle", nameof(Brightmoor.CharacterStats.MyCharacterStats.SpinParticle)));
                layer.AddState("Attack3Toggle", Spin(skeleton, "Attack3Toggle",
                    kind == Kind.Axe ? nameof(Brightmoor.CharacterStats.MyCharacterStats.VerticleSpinParticle) : nameof(Brightmoor.CharacterStats.MyCharacterStats.CounterSpinParticle)));
                layer.AddState("Attack4Toggle", Slam(skeleton));
                foreach (var state in new[] { "Attack1Toggle", "Attack2Toggle", "Attack3Toggle", "Attack4Toggle" })
                {
                    Attack(layer, grounded, state, state);
                }
                // The combo follows the slash it was armed in, and can start from rest.
                layer.FindState("Attack1Toggle")!.AddTransition("Combo1").If("Combo1").WithDuration(0.05f);
                Attack(layer, grounded, "Combo1", "Combo1");
                break;
        }

        // A null strike adds no transition on "Attack1". The healer passes null because Cast has
        // already tied that bool to spellLoop, and a second target for it would compete.
        CutSceneStates(layer, skeleton, grounded, kind == Kind.Healer || kind == Kind.Archer ? null : "Attack1Toggle");
        layer.AddState("Die", FigureClips.Death(skeleton));
        layer.AddState("Revive", Revive(skeleton));
        // "Die" stays true for as long as the hero is dead. Clearing it is the only way out of the
        // Die state apart from the "Laydown" any-state transition, and it leads through Revive
        // rather than straight to Idle.
        layer.AddAnyStateTransition("Die").If("Die").WithDuration(0.1f);
        layer.FindState("Die")!.AddTransition("Revive").IfNot("Die").WithDuration(0.1f);
        layer.FindState("Revive")!.AddTransition("Idle").AtExitTime(1f).WithDuration(0.1f);
        return controller;
    }

    /// <summary>Companion parameters: the healer casts on bools, the others strike on toggles.</summary>
    private static readonly string[] CompanionBools = { "Run", "Attack1", "Attack2", "Attack3", "Attack4", "Die", "InCombo", "Injured", "Laydown", "GetUp" };

    /// <summary>
    /// The toggles start the states "Attack1" to "Attack4", without the suffix, and "TakeDamage"
    /// starts "Take Damage", with a space. Here trigger and state names differ, unlike in the
    /// hero's controller.
    /// </summary>
    private static readonly string[] CompanionTriggers = { "Attack1Toggle", "Attack2Toggle", "Attack3Toggle", "Attack4Toggle", "Combo1", "TakeDamage" };

    /// <summary>
    /// A companion's controller: the same clips as the hero of that kind on base-layer states "Idle", "Run",
    /// "Attack1" to "Attack4" (the healer's "spellLoop" and "SpellEnd"), "Take Damage", "Die" and "Revive".
    /// Short blends, during which the companion's agent stands.
    /// </summary>
    public static AnimatorController BuildCompanion(Kind kind, FigureSkeleton skeleton)
    {
        var controller = Controller(kind + " Companion", CompanionBools, CompanionTriggers);
        var layer = controller.BaseLayer;
        layer.AddState("Idle", FigureClips.Idle(skeleton));
        layer.DefaultState = "Idle";
        layer.AddState("Run", Footsteps(FigureClips.Run(skeleton, RunLength)));
        layer.FindState("Idle")!.AddTransition("Run").If("Run").WithDuration(0.15f);
        layer.FindState("Run")!.AddTransition("Idle").IfNot("Run").WithDuration(0.15f);
        var grounded = new[] { "Idle", "Run" };
        if (kind == Kind.Healer)
        {
            Cast(layer, skeleton, grounded);
            // The healer's other casts share the loop's clip.
            for (var i = 2; i <= 4; i++)
            {
                // Each state gets a clip from its own call to Spell, but the clip keeps the name
                // "spellLoop" and the HealPlayers event at 0.5.
                layer.AddState($"Attack{i}", Spell(skeleton));
                foreach (var from in grounded)
                {
                    layer.FindState(from)!.AddTransition($"Attack{i}").If($"Attack{i}").WithDuration(0.1f);
                }
                // Unlike "Attack1", which passes through SpellEnd, these casts blend straight back
                // to Idle once their bool clears.
                layer.FindState($"Attack{i}")!.AddTransition("Idle").IfNot($"Attack{i}").WithDuration(0.1f);
            }
        }
        else
        {
            for (var i = 1; i <= 4; i++)
            {
                // The third argument-free arm of choice is by number: 1 slashes, 2 and 3 spin, 4
                // slams, while an archer shoots for all four. The slash is built without its
                // SwordImpact event.
                var clip = kind == Kind.Archer ? Shot(skeleton, $"Attack{i}") : i switch
                {
                    1 => Slash(skeleton, impact: false),
                    2 => Spin(skeleton, "Attack2", nameof(Brightmoor.CharacterStats.MyCharacterStats.SpinParticle)),
                    3 => Spin(skeleton, "Attack3", kind == Kind.Axe
                        ? nameof(Brightmoor.CharacterStats.MyCharacterStats.VerticleSpinParticle)
                        : nameof(Brightmoor.CharacterStats.MyCharacterStats.CounterSpinParticle)),
                    _ => Slam(skeleton),
                };
                layer.AddState($"Attack{i}", clip);
                foreach (var from in grounded)
                {
                    layer.FindState(from)!.AddTransition($"Attack{i}").If($"Attack{i}Toggle").WithDuration(0.1f);
                }
                layer.FindState($"Attack{i}")!.AddTransition("Idle").AtExitTime(1f).WithDuration(0.15f);
            }
        }
        layer.AddState("Take Damage", FigureClips.Flinch(skeleton));
        // Only Idle and Run lead to the flinch, so a blow taken during an attack does not break
        // the attack off.
        foreach (var from in grounded)
        {
            layer.FindState(from)!.AddTransition("Take Damage").If("TakeDamage").WithDuration(0.1f);
        }
        layer.FindState("Take Damage")!.AddTransition("Idle").AtExitTime(1f).WithDuration(0.1f);
        // For the non-healers "Attack1" names both the held bool and the state it starts, the same
        // state that the trigger "Attack1Toggle" reaches.
        CutSceneStates(layer, skeleton, grounded, kind == Kind.Healer ? null : kind == Kind.Archer ? "Attack1" : "Attack1");
        layer.AddState("Die", FigureClips.Death(skeleton));
        layer.AddState("Revive", Revive(skeleton));
        layer.AddAnyStateTransition("Die").If("Die").WithDuration(0.15f);
        layer.FindState("Die")!.AddTransition("Revive").IfNot("Die").WithDuration(0.15f);
        layer.FindState("Revive")!.AddTransition("Idle").AtExitTime(1f).WithDuration(0.15f);
        return controller;
    }

    /// <summary>
    /// What the cut scenes play on the party: a strike repeated while "Attack1" holds (the healer's cast already
    /// does), a hurt stance on "Injured", a fall on "Laydown" that ends on the ground ("Land"), and "GetUp".
    /// </summary>
    private static void CutSceneStates(AnimatorControllerLayer layer, FigureSkeleton skeleton, string[] grounded, string? strike)
    {
        // The strike state returns to Idle when its clip ends, and Idle leads into it again while
        // "Attack1" is still true; that round trip is what repeats the blow. The strike state must
        // already have been added by the caller.
        if (strike is not null)
        {
            foreach (var from in grounded)
            {
                layer.FindState(from)!.AddTransition(strike).If("Attack1").WithDuration(0.05f);
            }
        }
        var hurt = FigureClips.Flinch(skeleton, 0.9f);
        hurt.Name = "Injured";
        // Looping keeps the stance alive until "Injured" clears, as the state has no exit by time.
        hurt.IsLooping = true;
        layer.AddState("Injured", hurt);
        foreach (var from in grounded)
        {
            // Without the check on "Attack1" an injured character told to strike would have two
            // open transitions from the same state. With it the strike or cast is the one that
            // qualifies.
            layer.FindState(from)!.AddTransition("Injured").If("Injured").IfNot("Attack1").WithDuration(0.15f);
        }
        layer.FindState("Injured")!.AddTransition("Idle").IfNot("Injured").WithDuration(0.15f);
        var fall = FigureClips.Death(skeleton);
        fall.Name = "Laydown";
        // Placed at the clip's full length so that "Land" is called when the body has come down,
        // not while it is falling.
        fall.AddEvent(fall.Length, "Land");
        layer.AddState("Laydown", fall);
        // Reachable from any state, so "GetUp" has to block it: with both bools true the character
        // would otherwise be pulled down again while rising. Once "GetUp" clears, a "Laydown"
        // still held starts the fall anew, so "Laydown" must be cleared first or together with it.
        layer.AddAnyStateTransition("Laydown").If("Laydown").IfNot("GetUp").WithDuration(0.15f);
        // A separate clip from the one in the "Revive" state, because it is renamed here.
        var rise = Revive(skeleton);
        rise.Name = "GetUp";
        layer.AddState("GetUp", rise);
        layer.FindState("Laydown")!.AddTransition("GetUp").If("GetUp").WithDuration(0.15f);
        layer.FindState("GetUp")!.AddTransition("Idle").AtExitTime(1f).WithDuration(0.15f);
    }

    /// <summary>The healer's cast: looping while "Attack1" holds, then its end.</summary>
    private static void Cast(AnimatorControllerLayer layer, FigureSkeleton skeleton, string[] grounded)
    {
        layer.AddState("spellLoop", Spell(skeleton));
        layer.AddState("SpellEnd", SpellEnd(skeleton));
        foreach (var from in grounded)
        {
            layer.FindState(from)!.AddTransition("spellLoop").If("Attack1").WithDuration(0.1f);
        }
        // Releasing "Attack1" does not drop the arms at once: SpellEnd lowers them and then
        // returns to Idle by itself, whatever the bool does meanwhile.
        layer.FindState("spellLoop")!.AddTransition("SpellEnd").IfNot("Attack1").WithDuration(0.1f);
        layer.FindState("SpellEnd")!.AddTransition("Idle").AtExitTime(1f).WithDuration(0.1f);
    }

    /// <summary>
    /// Only declares parameters; the caller adds states and transitions. A name must not stand in
    /// both lists, or it would be declared twice with different types.
    /// </summary>
    private static AnimatorController Controller(string name, IEnumerable<string> bools, IEnumerable<string> triggers)
    {
        var controller = new AnimatorController(name);
        foreach (var parameter in bools)
        {
            controller.AddParameter(parameter, AnimatorControllerParameterType.Bool);
        }
        foreach (var parameter in triggers)
        {
            controller.AddParameter(parameter, AnimatorControllerParameterType.Trigger);
        }
        return controller;
    }

    /// <summary>
    /// Joins a state to Idle in both directions on one bool. Run states are not joined to each
    /// other, so turning from "RunLeft" to "RunRight" passes through Idle with two blends of 0.1.
    /// </summary>
    private static void Link(AnimatorControllerLayer layer, string state, string parameter)
    {
        layer.FindState("Idle")!.AddTransition(state).If(parameter).WithDuration(0.1f);
        layer.FindState(state)!.AddTransition("Idle").IfNot(parameter).WithDuration(0.1f);
    }

    /// <summary>
    /// Adds one way in from each source and one way home at the clip's end. With the nine grounded
    /// states that makes ten transitions per attack. The state and all sources have to exist
    /// already.
    /// </summary>
    private static void Attack(AnimatorControllerLayer layer, string[] from, string state, string trigger)
    {
        foreach (var source in from)
        {
            layer.FindState(source)!.AddTransition(state).If(trigger).WithDuration(0.05f);
        }
        layer.FindState(state)!.AddTransition("Idle").AtExitTime(1f).WithDuration(0.1f);
    }

    /// <summary>
    /// Writes the events onto the clip it is given and returns that same clip, so a clip must pass
    /// through here once only or each step would sound twice.
    /// </summary>
    private static AnimationClip Footsteps(AnimationClip run)
    {
        run.AddEvent(0f, nameof(Brightmoor.CharacterStats.MyCharacterStats.FootL));
        run.AddEvent(0.3f, nameof(Brightmoor.CharacterStats.MyCharacterStats.FootR));
        return run;
    }

    /// <summary>The hero's slash sparks at the blade (<c>SwordImpact</c>); a companion has no such event to answer.</summary>
    private static AnimationClip Slash(FigureSkeleton s, bool impact = true)
    {
        // Runs from rest at 0 through the wind-up at 0.2 and the strike at 0.3 to rest at 0.8. The
        // blade is switched on at the wind-up and off at 0.45, so it is live across the strike but
        // not during most of the recovery.
        var clip = Swing(new FigureClip(s, "Slash", SlashLength, loop: false), 0f, SlashLength, 0.2f, 0.3f).Build();
        Add(clip, 0.05f, "AttackVoice");
        Add(clip, 0.15f, "Hit");
        Add(clip, 0.2f, "TurnOnWeaponAttack");
        if (impact)
        {
            Add(clip, 0.3f, "SwordImpact");
        }
        // Made with AnimationEvent.Call because this event carries a bool argument, which the
        // plain form used by Add does not.
        clip.AddEvent(AnimationEvent.Call(0.45f, "TurnOffWeaponAttack", true));
        return clip;
    }

    private static AnimationClip Combo(FigureSkeleton s)
    {
        var figure = new FigureClip(s, "Combo", ComboLength, loop: false);
        var swing = ComboLength / 3f;
        for (var i = 0; i < 3; i++)
        {
            // The swings start at 0, 0.533 and 1.067 and strike at 0.25, 0.783 and 1.317; only the
            // middle one is a backhand. Each begins and ends in the same rest pose, so neighbours
            // meet without a jump.
            Swing(figure, i * swing, swing, (i * swing) + 0.12f, (i * swing) + 0.25f, i % 2 == 1);
        }
        var clip = figure.Build();
        for (var i = 0; i < 3; i++)
        {
            var start = i * swing;
            // The blade is live from 0.08 to 0.4 of each swing, for the second from about 0.613 to
            // 0.933, and goes off before the next swing begins.
            Add(clip, start + 0.08f, "TurnOnWeaponAttackCombo");
            Add(clip, start + 0.12f, "Hit");
            Add(clip, start + 0.25f, "SwordImpact");
            Add(clip, start + 0.4f, "TurnOffWeaponAttackCombo");
        }
        return clip;
    }

    /// <summary>
    /// A wind-up with the blade behind the head, a strike that lands at <paramref name="strike"/> with the blade level
    /// at chest height across the front, and a recovery; a backhand swings the other way. The blade must cross the
    /// front: a strike that ends beside the hero with the blade raised meets nothing standing before it.
    /// </summary>
    private static FigureClip Swing(FigureClip clip, float start, float length, float open, float strike, bool backhand = false)
    {
        // Mirrors only the sideways (Y) angles: the chest's 30 to -20 becomes -30 to 20. The times
        // must run start, open, strike, end, as in the slash's 0, 0.2, 0.3, 0.8.
        var side = backhand ? -1f : 1f;
        var end = start + length;
        return clip
            .Turn(FigureBones.Chest, (start, Vector3.Zero), (open, new Vector3(-5f, 30f * side, 0f)), (strike, new Vector3(15f, -20f * side, 0f)), (end, Vector3.Zero))
            .Turn(FigureBones.RightArm, (start, new Vector3(0f, 0f, 5f)), (open, new Vector3(-120f, 30f * side, 40f)), (strike, new Vector3(-10f, -20f * side, 40f)),
                (end, new Vector3(0f, 0f, 5f)))
            .Turn(FigureBones.RightForearm, (start, new Vector3(-12f, 0f, 0f)), (open, new Vector3(-50f, 0f, 0f)), (strike, Vector3.Zero), (end, new Vector3(-12f, 0f, 0f)))
            .Turn(FigureBones.LeftThigh, (start, Vector3.Zero), (strike, new Vector3(-30f, 0f, 0f)), (end, Vector3.Zero))
            .Turn(FigureBones.LeftShin, (start, Vector3.Zero), (strike, new Vector3(28f, 0f, 0f)), (end, Vector3.Zero));
    }

    /// <summary>
    /// The particle argument is the name of the method the clip calls. Callers pass it with nameof
    /// on MyCharacterStats, the base of both hero and companion, so a rename there is caught by the
    /// compiler.
    /// </summary>
    private static AnimationClip Spin(FigureSkeleton s, string name, string particle)
    {
        // The turn is keyed in steps of about 120 degrees, each under half a turn, so even a blend
        // that takes the shorter way goes forward. As rotations, 359 and the closing zero lie one
        // degree apart.
        var clip = new FigureClip(s, name, SpinLength, loop: false)
            .Turn(FigureBones.Hips, (0f, Vector3.Zero), (0.2f, new Vector3(0f, 120f, 0f)), (0.4f, new Vector3(0f, 240f, 0f)), (0.6f, new Vector3(0f, 359f, 0f)), (SpinLength, Vector3.Zero))
            .Turn(FigureBones.RightArm, (0f, new Vector3(0f, 0f, 5f)), (0.1f, new Vector3(0f, 0f, 85f)), (0.6f, new Vector3(0f, 0f, 85f)), (SpinLength, new Vector3(0f, 0f, 5f)))
            .Turn(FigureBones.LeftArm, (0f, new Vector3(0f, 0f, -5f)), (0.1f, new Vector3(0f, 0f, -70f)), (0.6f, new Vector3(0f, 0f, -70f)), (SpinLength, new Vector3(0f, 0f, -5f)))
            .Build();
        clip.AddEvent(AnimationEvent.Call(0.05f, "SpinningFXOn", false));
        Add(clip, 0.1f, "TurnOnWeaponAttack");
        Add(clip, 0.15f, particle);
        // The blade is live from 0.1 to 0.6, exactly while the right arm is held out at 85
        // degrees.
        clip.AddEvent(AnimationEvent.Call(0.6f, "TurnOffWeaponAttack", true));
        Add(clip, 0.65f, "SpinningFXOff");
        return clip;
    }

    private static AnimationClip Slam(FigureSkeleton s)
    {
        var h = s.Height;
        // Hip movement is a share of the figure's height: at 1.9 the body rises 0.228 by 0.35 and
        // sinks 0.19 below rest by 0.6. The shins bend at that same moment to take up the drop, so
        // the times of these tracks belong together.
        var clip = new FigureClip(s, "Slam", SlamLength, loop: false)
            .Move(FigureBones.Hips, (0f, Vector3.Zero), (0.35f, new Vector3(0f, 0.12f * h, 0f)), (0.6f, new Vector3(0f, -0.1f * h, 0.05f * h)), (0.9f, new Vector3(0f, -0.08f * h, 0.05f * h)), (SlamLength, Vector3.Zero))
            .Turn(FigureBones.Spine, (0f, Vector3.Zero), (0.35f, new Vector3(-15f, 0f, 0f)), (0.6f, new Vector3(35f, 0f, 0f)), (0.9f, new Vector3(30f, 0f, 0f)), (SlamLength, Vector3.Zero))
            .Turn(FigureBones.RightArm, (0f, new Vector3(0f, 0f, 5f)), (0.35f, new Vector3(-175f, 0f, 10f)), (0.6f, new Vector3(-40f, 0f, 5f)), (0.9f, new Vector3(-40f, 0f, 5f)), (SlamLength, new Vector3(0f, 0f, 5f)))
            .Turn(FigureBones.LeftArm, (0f, new Vector3(0f, 0f, -5f)), (0.35f, new Vector3(-170f, 0f, -10f)), (0.6f, new Vector3(-40f, 0f, -5f)), (0.9f, new Vector3(-40f, 0f, -5f)), (SlamLength, new Vector3(0f, 0f, -5f)))
            .Turn(FigureBones.LeftShin, (0f, Vector3.Zero), (0.6f, new Vector3(50f, 0f, 0f)), (0.9f, new Vector3(45f, 0f, 0f)), (SlamLength, Vector3.Zero))
            .Turn(FigureBones.RightShin, (0f, Vector3.Zero), (0.6f, new Vector3(50f, 0f, 0f)), (0.9f, new Vector3(45f, 0f, 0f)), (SlamLength, Vector3.Zero))
            .Build();
        // Live shortly before the landing at 0.6, so the blade already counts on the way down, and
        // until just after the crouch ends at 0.9.
        Add(clip, 0.5f, "TurnOnWeaponAttack");
        Add(clip, 0.6f, "LandImpactDust");
        Add(clip, 0.62f, "LandImpact");
        clip.AddEvent(AnimationEvent.Call(0.95f, "TurnOffWeaponAttack", true));
        return clip;
    }

    private static AnimationClip Spell(FigureSkeleton s)
    {
        var clip = new FigureClip(s, "spellLoop", SpellLength, loop: true)
            .Turn(FigureBones.RightArm, (0f, new Vector3(-150f, 0f, 20f)), (0.5f, new Vector3(-165f, 0f, 10f)))
            .Turn(FigureBones.LeftArm, (0f, new Vector3(-60f, 0f, -30f)), (0.5f, new Vector3(-75f, 0f, -20f)))
            .Turn(FigureBones.Head, (0f, new Vector3(-10f, 0f, 0f)), (0.5f, new Vector3(-15f, 0f, 0f)))
            .Build();
        // Comes once in each pass of the loop, so a cast held for three seconds calls it about
        // three times, and one released early may end before the first.
        Add(clip, 0.5f, "HealPlayers");
        return clip;
    }

    /// <summary>
    /// Starts from the arm pose that Spell holds at time 0 and ends in the arms' rest pose; change
    /// the raised angles in both clips together.
    /// </summary>
    private static AnimationClip SpellEnd(FigureSkeleton s) =>
        new FigureClip(s, "SpellEnd", 0.4f, loop: false)
            .Turn(FigureBones.RightArm, (0f, new Vector3(-150f, 0f, 20f)), (0.4f, new Vector3(0f, 0f, 5f)))
            .Turn(FigureBones.LeftArm, (0f, new Vector3(-60f, 0f, -30f)), (0.4f, new Vector3(0f, 0f, -5f)))
            .Build();

    /// <summary>
    /// The name is a parameter because the hero's states are "Attack1Toggle" to "Attack4Toggle" and
    /// the companion's "Attack1" to "Attack4", all with this one motion.
    /// </summary>
    private static AnimationClip Shot(FigureSkeleton s, string name)
    {
        var clip = new FigureClip(s, name, ShotLength, loop: false)
            .Turn(FigureBones.Chest, (0f, Vector3.Zero), (0.15f, new Vector3(0f, -60f, 0f)), (0.7f, new Vector3(0f, -60f, 0f)), (ShotLength, Vector3.Zero))
            .Turn(FigureBones.LeftArm, (0f, new Vector3(0f, 0f, -5f)), (0.15f, new Vector3(-90f, 0f, -10f)), (0.7f, new Vector3(-90f, 0f, -10f)), (ShotLength, new Vector3(0f, 0f, -5f)))
            .Turn(FigureBones.RightArm, (0f, new Vector3(0f, 0f, 5f)), (0.15f, new Vector3(-90f, 40f, 0f)), (0.45f, new Vector3(-90f, 70f, 0f)), (0.55f, new Vector3(-80f, 40f, 0f)), (ShotLength, new Vector3(0f, 0f, 5f)))
            .Turn(FigureBones.RightForearm, (0f, new Vector3(-12f, 0f, 0f)), (0.45f, new Vector3(-110f, 0f, 0f)), (0.55f, new Vector3(-20f, 0f, 0f)), (ShotLength, new Vector3(-12f, 0f, 0f)))
            .Build();
        Add(clip, 0.15f, "DrawBow");
        // Falls between the full draw at 0.45 and the loosened arm at 0.55, so the arrow leaves as
        // the string hand lets go.
        Add(clip, 0.5f, "Shoot");
        return clip;
    }

    private static AnimationClip Revive(FigureSkeleton s)
    {
        var h = s.Height;
        var hip = s.Joint(FigureBones.Hips).Y;
        // An offset from the hips' standing place, not a position. Adding the joint's own height
        // leaves them at 0.1 of the figure's height above the ground: with a height of 1.8 and
        // hips at 0.9 the offset is -0.72, and -0.576 backwards.
        var lying = new Vector3(0f, (0.1f * h) - hip, -0.32f * h);
        // Die and Laydown blend into this motion, so its first key has to be a lying pose. It
        // rises through a crouch at 0.6, knees bent 80 and 70 degrees, to standing at 1.
        return new FigureClip(s, "Revive", 1f, loop: false)
            .Move(FigureBones.Hips, (0f, lying), (0.6f, new Vector3(0f, -0.2f * h, 0f)), (1f, Vector3.Zero))
            .Turn(FigureBones.Hips, (0f, new Vector3(-90f, 8f, 0f)), (0.6f, new Vector3(-10f, 0f, 0f)), (1f, Vector3.Zero))
            .Turn(FigureBones.LeftShin, (0f, new Vector3(8f, 0f, 0f)), (0.6f, new Vector3(80f, 0f, 0f)), (1f, Vector3.Zero))
            .Turn(FigureBones.RightShin, (0f, new Vector3(30f, 0f, 0f)), (0.6f, new Vector3(70f, 0f, 0f)), (1f, Vector3.Zero))
            .Build();
    }

    /// <summary>
    /// The function name is plain text: a misspelt one still compiles, so it has to match the
    /// character's method letter for letter.
    /// </summary>
    private static void Add(AnimationClip clip, float time, string functionName) => clip.AddEvent(time, functionName);
}
