using Brightmoor.Engine;

namespace Brightmoor.Content.Figures;

/// <summary>For the look scene: holds the figure's animator at one moment of a state, so a picture shows that pose.</summary>
public sealed class FigurePoseHolder : Behaviour
{
    public string State = "Idle";

    /// <summary>How far through the state, from 0 to 1.</summary>
    public float NormalizedTime;

    /// <summary>Freezes the pose; otherwise the state plays on from there.</summary>
    public bool Hold = true;

    protected override void Start()
    {
        if (GameObject.GetComponent<Animator>() is not { } animator)
        {
            return;
        }
        animator.Play(State, 0, NormalizedTime);
        if (Hold)
        {
            animator.Speed = 0f;
        }
    }
}
