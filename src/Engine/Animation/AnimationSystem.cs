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
    private readonly List<Animator> animators = new();

    public override int Order => 0;

    public int AnimatorCount => animators.Count;

    internal void Register(Animator animator)
    {
        if (animator.SystemIndex >= 0)
        {
            return;
        }
        animator.SystemIndex = animators.Count;
        animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        var index = animator.SystemIndex;
        if (index < 0 || index >= animators.Count || !ReferenceEquals(animators[index], animator))
        {
            return;
        }
        var last = animators.Count - 1;
        animators[index] = animators[last];
        animators[index].SystemIndex = index;
        animators.RemoveAt(last);
        animator.SystemIndex = -1;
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
