/*
 * Checks that a throwing Application.Quitting handler is logged and does not keep the handlers
 * after it from running.
 */
namespace Brightmoor.Engine.Tests;

public sealed class QuitNoticeTests : EngineTestBase
{
    [Fact]
    public void A_quitting_handler_that_throws_is_logged_and_the_later_ones_still_run()
    {
        var later = 0;
        Action faulty = () => throw new InvalidOperationException("handler failed");
        Action counting = () => later++;
        Application.Quitting += faulty;
        Application.Quitting += counting;
        try
        {
            Engine.NotifyQuit();
        }
        finally
        {
            // The event is static, so the handlers must come off even after a failure, or they
            // would run in other tests.
            Application.Quitting -= faulty;
            Application.Quitting -= counting;
        }

        Assert.Equal(1, later);
        Assert.True(LogLines.Contains("handler failed"));
    }
}
