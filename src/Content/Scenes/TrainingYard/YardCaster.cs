/*
 * Each frame Update checks the hub, the hero and the time since the last throw, then relaunches
 * the same ball from above the caster towards a point 1 above the hero's position.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>The yard's practice caster: every few seconds of game time it lobs a slow spell ball at the hero.</summary>
public sealed class YardCaster : Behaviour
{
    public float interval = 6f;
    public float ballSpeed = 5f;
    public int attackPoint = 30;
    public GameObject? ball;

    /// <summary>
    /// Starts at zero, so with the default interval no ball flies before Time.Now reaches 6.
    /// </summary>
    private float lastThrow;

    protected override void Update()
    {
        var hub = MyStaticGameObjects.instance;
        var hero = hub != null ? hub.player : null;
        if (ball == null || hero == null || Time.Now - lastThrow < interval)
        {
            return;
        }
        lastThrow = Time.Now;
        var from = Transform.Position + new Vector3(0f, 1.4f, 0f);
        var to = hero.Transform.Position + new Vector3(0f, 1f, 0f);
        ball.SetActive(true);
        ball.Transform.Position = from;
        ball.GetComponent<MyMonsterRangeWeapon>()!.attackPoint = attackPoint;
        var body = ball.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Normalize(to - from) * ballSpeed;
    }
}
