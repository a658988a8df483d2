using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Advances every enabled animator once per frame by the frame's game time, after the frame's routines
/// and the navigation agents (so a state chosen from an agent's velocity this frame shows this frame) and
/// before the late updates (so a follow camera sees the posed characters). A time scale of 0 holds
/// every animator still. Made on first use by <see cref="GameEngine.GetOrAddSystem{T}"/>.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly MemberList<Animator> animators = new();

    public override int Order => 0;

    public int AnimatorCount => animators.Count;

    internal void Register(Animator animator)
    {
        animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        animators.Remove(animator);
    }

    public override void AfterRoutines()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        // Index loop: an event may switch animators off (or on) while we go.
        for (var i = 0; i < animators.Count; i++)
        {
            var animator = animators[i];
            try
            {
                animator.Evaluate(dt);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Animator on '{animator.Name}'");
            }
        }
    }
}
