/*
 * Covers three separate pieces of the cut scenes: the camera dolly's flight along a path, the cart
 * that hides on arrival and the function that smooths a path. The dolly tests hand over a complete
 * path with an end rotation and a final field of view, then step frames until the arrival flag is
 * raised. The cart tests place it by hand and count frames against its once-a-second look. The
 * curve tests need no frames, as they call a static function and examine the points it returns.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Game.Tests.World;

/// <summary>The cut-scene dolly, the cage cart's arrival look and the camera path's curve.</summary>
public sealed class CutSceneCameraTests : GameTestBase
{
    /// <summary>
    /// A speed of 0 keeps the dolly from turning, which one test uses to prevent arrival. The step
    /// lets the component start before it is given a path.
    /// </summary>
    private MyCutSceneCamera Dolly(float fieldOfView = 60f, float speed = 1f)
    {
        var gameObject = new GameObject("CutSceneCamera");
        gameObject.AddComponent<Camera>().FieldOfView = fieldOfView;
        var dolly = gameObject.AddComponent<MyCutSceneCamera>();
        dolly.rigidbody = gameObject.AddComponent<Rigidbody>();
        dolly.rigidbody.IsKinematic = true;
        dolly.speed = speed;
        Step();
        return dolly;
    }

    /// <summary>
    /// Points one unit apart along X at height 2, so a position tells directly which point the
    /// dolly is on.
    /// </summary>
    private static Vector3[] Line(int count) => Enumerable.Range(0, count).Select(i => new Vector3(i, 2f, 0f)).ToArray();

    /// <summary>
    /// Returns the frames stepped, or the limit when the dolly has not arrived; callers check the
    /// number or the flag.
    /// </summary>
    private int FramesUntil(MyCutSceneCamera dolly, int limit = 1000)
    {
        var frames = 0;
        while (!dolly.reachDestination && frames < limit)
        {
            Step();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void AFlightStandsOnOnePointAFrameWideningTheViewByADegreeUntilItArrives()
    {
        var dolly = Dolly();
        var camera = dolly.GetComponent<Camera>()!;
        var path = Line(30);
        var turn = MathUtil.FromEuler(0f, 40f, 0f);

        dolly.SetPath(path, turn, 75);
        // SetPath itself takes the first point and the first degree, before any frame has passed,
        // so the view goes from 60 to 61 here.
        Assert.Equal(path[0], dolly.Transform.Position);
        Assert.Equal(61f, camera.FieldOfView);
        // At i = 14 the view reaches 61 + 14 = 75, its final value, while the path still has
        // points left.
        for (var i = 1; i < 15; i++)
        {
            Step();
            Assert.Equal(path[i], dolly.Transform.Position);
            Assert.Equal(61f + i, camera.FieldOfView);
        }
        var frames = 14 + FramesUntil(dolly);

        // 29 frames lead from the first point to the thirtieth, and one more passes before arrival
        // is flagged.
        Assert.Equal(30, frames);
        Assert.Equal(path[^1], dolly.Transform.Position);
        Assert.Equal(75f, camera.FieldOfView);
        Assert.True(MathUtil.Angle(turn, dolly.Transform.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void AFlightThatCannotArriveEndsFiveSecondsOfRealTimeAfterItBeganPausedOrNot(float timeScale)
    {
        // A dolly that never turns never comes within the angle tolerance; only the time limit ends it.
        var dolly = Dolly(speed: 0f);
        // A scale of 0 stops game time, so a limit measured in game time would not run out in that
        // case.
        Time.TimeScale = timeScale;

        dolly.SetPath(Line(30), MathUtil.FromEuler(0f, 90f, 0f), 75);
        var frames = FramesUntil(dolly);

        Assert.True(dolly.reachDestination);
        Assert.InRange(frames * Frame, 5f, 5f + 2 * Frame);
        // The path is still flown to its last point, x = 29; only the turn is left unfinished.
        Assert.Equal(new Vector3(29f, 2f, 0f), dolly.Transform.Position);
    }

    [Fact]
    public void OneDollyServesOneFlightASecondEndsAtOnce()
    {
        var dolly = Dolly();
        dolly.SetPath(Line(5), Quaternion.Identity, 60);
        FramesUntil(dolly);

        // Shifted by 50 along Z, so a single step on the second path would show in the position.
        dolly.SetPath(Line(30).Select(p => p + new Vector3(0f, 0f, 50f)).ToArray(), Quaternion.Identity, 60);
        Step(3);

        Assert.Equal(new Vector3(4f, 2f, 0f), dolly.Transform.Position);
    }

    /// <summary>
    /// The count is points times rounded smoothness, with at least 1 for each point: 3 × 10 = 30,
    /// 0.4 still gives 3 × 1 = 3, and 2.5 rounds to 2, giving 2 × 2 = 4.
    /// </summary>
    public static TheoryData<Vector3[], float, int> Curves => new()
    {
        { new[] { new Vector3(0f, 0f, 0f), new Vector3(4f, 6f, 0f), new Vector3(10f, 0f, 2f) }, 10f, 30 },
        { new[] { new Vector3(0f, 0f, 0f), new Vector3(4f, 6f, 0f), new Vector3(10f, 0f, 2f) }, 0.4f, 3 },
        { new[] { new Vector3(1f, 2f, 3f), new Vector3(5f, 2f, 3f) }, 2.5f, 4 },
        { new[] { new Vector3(7f, 1f, 7f) }, 10f, 10 },
        { new[] { new Vector3(7f, 1f, 7f) }, 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void ASmoothCurveHasPointsTimesRoundedSmoothnessSamplesWithTheEndsExact(Vector3[] points, float smoothness, int count)
    {
        var curve = MyCutSceneScript.MakeSmoothCurve(points, smoothness);

        Assert.Equal(count, curve.Length);
        Assert.Equal(points[0], curve[0]);
        Assert.Equal(points[^1], curve[^1]);
    }

    [Fact]
    public void ACurveThroughAMidpointRunsEvenlyAlongTheStraightLine()
    {
        var curve = MyCutSceneScript.MakeSmoothCurve(new[] { new Vector3(0f, 1f, 0f), new Vector3(5f, 1f, 10f), new Vector3(10f, 1f, 20f) }, 10f);

        // Samples have one gap fewer than their number, so 30 points divide the line into 29 equal
        // steps.
        var step = Vector3.Distance(curve[0], curve[^1]) / (curve.Length - 1);
        for (var i = 1; i < curve.Length; i++)
        {
            Assert.Equal(step, Vector3.Distance(curve[i - 1], curve[i]), 3);
            Assert.Equal(curve[i].X * 2f, curve[i].Z, 3);
        }
        // Away from the line the middle point pulls the curve towards itself, never through it.
        var bent = MyCutSceneScript.MakeSmoothCurve(new[] { Vector3.Zero, new Vector3(0f, 8f, 0f), new Vector3(10f, 0f, 0f) }, 10f);
        // A quadratic curve reaches half the height of its middle point, here 4. Thirty even
        // samples miss the exact middle, and the nearest gives about 3.995, hence the range.
        Assert.InRange(bent.Max(p => p.Y), 3.9f, 4f);
    }

    [Fact]
    public void TheCartLooksOnceASecondAndGoesOnceItStandsAtItsDestination()
    {
        var cart = new GameObject("Cage").AddComponent<MyCutSceneCart>();
        Step();
        cart.PlayAnimation();
        Step(120);
        Assert.True(cart.GameObject.ActiveSelf);

        // Half a unit off on both axes still counts as standing at the destination.
        cart.Transform.Position = cart.destination + new Vector3(0.5f, 0f, 0.5f);
        // Two seconds have passed, so the next look is a second away. After 30 frames it has not
        // come; the 35 after that carry the cart past it.
        Step(30);
        Assert.True(cart.GameObject.ActiveSelf);
        Step(35);

        Assert.True(cart.reachDestination);
        Assert.False(cart.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACartMarkedPlayingNeverStartsItsLook()
    {
        var cart = new GameObject("Cage").AddComponent<MyCutSceneCart>();
        cart.isPlayingAnimation = true;
        // Already at its destination, so a single look during the three seconds would hide it.
        cart.Transform.Position = cart.destination;
        Step();

        cart.PlayAnimation();
        Step(180);

        Assert.True(cart.GameObject.ActiveSelf);
        Assert.False(cart.reachDestination);
    }
}
