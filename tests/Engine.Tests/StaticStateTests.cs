/*
 * Checks that static state does not leak from one engine into the next. Manager registers two
 * resets, and both disposing an engine and creating one run them. The second test does the same
 * for the DeviceInfo values a test may overwrite.
 */
namespace Brightmoor.Engine.Tests;

public sealed class StaticStateTests : EngineTestBase
{
    private sealed class Manager : Behaviour
    {
        public static Manager? instance;
        public static int resets;
        /// <summary>
        /// Lets only the first reset in the process throw; later ones pass quietly.
        /// </summary>
        private static bool failedOnce;

        /// <summary>
        /// Runs once in the process, on first use of Manager, so the resets stay registered for
        /// later engines.
        /// </summary>
        static Manager()
        {
            // A reset that throws must not keep the others from running.
            StaticState.OnReset(() =>
            {
                if (!failedOnce)
                {
                    failedOnce = true;
                    throw new InvalidOperationException("first reset fails");
                }
            });
            StaticState.OnReset(() =>
            {
                instance = null;
                resets++;
            });
        }

        protected override void Awake() => instance ??= this;
    }

    [Fact]
    public void Ending_an_engine_and_starting_the_next_each_run_the_reset_and_leave_the_old_objects_destroyed()
    {
        var held = new GameObject("Kept").AddComponent<Manager>();
        // A dormant object stands apart from the scene's live ones, and must be destroyed with the
        // engine as well.
        var template = Engine.Scenes.BuildDormant(() => new GameObject("Template"));
        // The counter is static and never goes back, so only the difference is compared.
        var resetsBefore = Manager.resets;
        Assert.Same(held, Manager.instance);

        Engine.Dispose();
        Assert.True(LogLines.Contains("Resetting the statics of Manager"));
        Assert.Null(Manager.instance);
        // The reference itself is not null; the engine's comparison treats a destroyed object as
        // null.
        Assert.True(held == null);
        Assert.False(held!.GameObject);
        Assert.False(template);
        using var second = new GameEngine();
        // One reset came from Dispose and one from the new engine.
        Assert.Equal(resetsBefore + 2, Manager.resets);

        var fresh = new GameObject("Fresh").AddComponent<Manager>();
        Assert.Same(fresh, Manager.instance);
        Assert.True(fresh);
    }

    [Fact]
    public void A_device_played_by_one_engine_is_the_machine_again_in_the_next()
    {
        // Read before it is overwritten, since the real amount differs between machines.
        var memory = DeviceInfo.SystemMemorySize;
        DeviceInfo.SystemMemorySize = 512;
        DeviceInfo.DeviceType = DeviceType.Handheld;

        Engine.Dispose();
        using var second = new GameEngine();

        Assert.Equal((DeviceType.Desktop, memory), (DeviceInfo.DeviceType, DeviceInfo.SystemMemorySize));
    }
}
