using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor.Platform.Tests;

/// <summary>The behaviours' routines and the scheduler's read every wait through the same code, so they resume together.</summary>
public sealed class RoutineRunnersTests : EngineTestBase
{
    public sealed class Host : Behaviour
    {
    }

    private static IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            yield return null;
        }
    }

    /// <summary>
    /// A wait type, made for the runner that will yield it ("another routine" is one of that runner's own);
    /// and the frame and fixed step, counted from the start, at which both must resume.
    /// </summary>
    public static TheoryData<string, int, long> Waits() => new()
    {
        { "next frame", 1, 1 },
        { "game seconds", 6, 5 },
        { "real seconds", 6, 5 },
        { "end of frame", 1, 1 },
        { "fixed update", 1, 1 },
        // Started inside the waiter's step, the awaited routine comes after it in the pass where it ends.
        { "another routine", 3, 3 },
        { "condition", 3, 3 },
        { "operation", 1, 1 },
    };

    private static object? Make(string wait, Func<IEnumerator, IWaitCondition> startOwnRoutine, int startFrame, AsyncOperation operation) => wait switch
    {
        "next frame" => null,
        "game seconds" => new WaitForSeconds(0.1f),
        "real seconds" => new WaitForSecondsRealtime(0.1f),
        "end of frame" => WaitForEndOfFrame.Shared,
        "fixed update" => WaitForFixedUpdate.Shared,
        "another routine" => startOwnRoutine(Frames(2)),
        "condition" => new WaitUntil(() => Time.FrameCount >= startFrame + 3),
        "operation" => operation,
        _ => throw new ArgumentOutOfRangeException(nameof(wait)),
    };

    private static IEnumerator Waiter(Func<object?> wait, List<(int Frame, long FixedStep)> resumed)
    {
        yield return wait();
        resumed.Add((Time.FrameCount, GameEngine.Current.Clock.FixedStepCount));
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void Both_runners_resume_each_wait_type_on_the_same_frame(string wait, int frames, long fixedSteps)
    {
        var host = new GameObject("Host").AddComponent<Host>();
        Engine.Scenes.Register(new DelegateSceneSource("Assets/scenes/Empty.scene", _ => { }));
        // Frames of 1/60 s against fixed steps of 0.02 s, so the two clocks do not keep step.
        Step(3);
        var startFrame = Time.FrameCount;
        var startStep = Engine.Clock.FixedStepCount;
        var operation = SceneManager.LoadSceneAsync("Assets/scenes/Empty.scene", LoadSceneMode.Additive);

        var byBehaviour = new List<(int, long)>();
        var byScheduler = new List<(int, long)>();
        host.StartRoutine(Waiter(() => Make(wait, host.StartRoutine, startFrame, operation), byBehaviour));
        Scheduler.Run(Waiter(() => Make(wait, body => Scheduler.Run(body), startFrame, operation), byScheduler));
        Step(10);

        Assert.Equal([(startFrame + frames, startStep + fixedSteps)], byBehaviour);
        Assert.Equal(byBehaviour, byScheduler);
    }
}
