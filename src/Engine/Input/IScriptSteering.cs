namespace Brightmoor.Engine.Input;

/// <summary>
/// What drives the hero for an input script's <c>goto</c>, <c>face</c> and <c>fight</c> steps. It acts
/// only through the input a player has: each frame of a step it presses and lets go of keys, buttons and
/// sticks on the script's input, reading the game as it stands.
/// </summary>
public interface IScriptSteering
{
    /// <summary>
    /// One frame of a step, before the input is sampled. <paramref name="framesSoFar"/> is 0 on the step's
    /// first frame. Return <see cref="SteeringResult.Running"/> to be called again next frame.
    /// </summary>
    /// <param name="verb">"goto", "face" or "fight".</param>
    /// <param name="target">The object named by the step; empty for a fight.</param>
    SteeringResult Steer(string verb, string target, int framesSoFar, ScriptedInput input);

    /// <summary>
    /// What the steering sees, for the line that says a step ran out: where the hero and the party stand, the foes
    /// about, any menu or screen in the way. Empty when there is nothing to add.
    /// </summary>
    string Situation() => string.Empty;
}
