/*
 * Hashes the full paths of the base layer's animator states in static initialisers, so code that
 * compares or plays a state can use an integer instead of hashing the text each time.
 */
using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>The base layer's state hashes shared by every fighter, worked out once.</summary>
public static class MyAnimationStates
{
    /// <summary>
    /// The hash depends on the exact text, layer name included, so a state renamed in the animator
    /// must be renamed here too or its hash no longer matches.
    /// </summary>
    public static readonly int runState = Animator.StringToHash("Base Layer.Run");
    public static readonly int attackState = Animator.StringToHash("Base Layer.Attack1");
    public static readonly int attack2State = Animator.StringToHash("Base Layer.Attack2");
    public static readonly int attack3State = Animator.StringToHash("Base Layer.Attack3");
    public static readonly int attack4State = Animator.StringToHash("Base Layer.Attack4");
    /// <summary>
    /// Case and spaces count: this path starts its state name in lower case, "Take Damage" holds a
    /// space and "GetUP" ends in two capitals.
    /// </summary>
    public static readonly int spellLoopState = Animator.StringToHash("Base Layer.spellLoop");
    public static readonly int spellEndState = Animator.StringToHash("Base Layer.SpellEnd");
    public static readonly int reviveState = Animator.StringToHash("Base Layer.Revive");
    public static readonly int idleState = Animator.StringToHash("Base Layer.Idle");
    public static readonly int takeDamageState = Animator.StringToHash("Base Layer.Take Damage");
    public static readonly int dieState = Animator.StringToHash("Base Layer.Die");
    public static readonly int knockDownState = Animator.StringToHash("Base Layer.KnockDown");
    public static readonly int getUpState = Animator.StringToHash("Base Layer.GetUP");
}
