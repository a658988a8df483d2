using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work: the archer's bow, driven by the shot's animation events.
public class MyBowController : Behaviour
{
    public Animator? theBowAnimator;
    public int drawn;
    public int shots;

    public void DrawBow() => drawn++;

    public void Shoot() => shots++;
}
