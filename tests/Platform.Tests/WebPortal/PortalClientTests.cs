/*
 * Runs the portal score client against an in-memory portal on the loopback address, covering
 * sign-in, posting, reading back and failures. The constructor points the settings at that portal
 * before any client call. Client calls answer through callbacks, so SignIn, Add and Get start a
 * call, step frames until its callback has run and return the plain result. Tests then compare
 * that result with what the portal received, which tells a refusal made by the client from one
 * made by the server.
 */
using Brightmoor.Platform.Settings;
using Brightmoor.Platform.Threading;
using Brightmoor.Platform.WebPortal;

namespace Brightmoor.Platform.Tests.WebPortal;

/// <summary>The web portal's score client against a loopback portal.</summary>
public sealed class PortalClientTests : EngineTestBase
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    private readonly LoopbackPortal portal = new();
    private readonly SettingsStore settings = new();

    public PortalClientTests()
    {
        AppSettings.Current = settings;
        settings.Set(SettingsKeys.PortalBaseUrl, portal.BaseUrl);
        settings.Set(SettingsKeys.PortalUserName, "Ada");
    }

    /// <summary>
    /// Looked up through Current at each use instead of being kept in a field.
    /// </summary>
    private static PortalClient Client => PortalClient.Current;

    /// <summary>Steps frames until <paramref name="done"/>, while the requests' background work posts its answers.</summary>
    private void StepUntil(Func<bool> done)
    {
        // One deadline covers the whole wait. Frames are stepped even when the queue stays empty
        // for 50 ms, so an answer that needs only a frame and no posted work still arrives.
        var deadline = DateTime.UtcNow + Bound;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "no answer came");
            SpinWait.SpinUntil(() => MainThread.Queue.PendingCount > 0, 50);
            Step();
        }
    }

    private bool SignIn()
    {
        // Null means no answer yet, which keeps a real answer of false from looking like a
        // callback that never ran.
        bool? answer = null;
        Client.SignIn(ok => answer = ok);
        StepUntil(() => answer.HasValue);
        return answer!.Value;
    }

    private bool Add(int value, string text, int table, string extra)
    {
        bool? answer = null;
        Client.AddScore(value, text, table, extra, ok => answer = ok);
        StepUntil(() => answer.HasValue);
        return answer!.Value;
    }

    private (bool Answered, IReadOnlyList<PortalScore>? Scores) Get(int table, int limit = 5, bool mine = false)
    {
        var answered = false;
        IReadOnlyList<PortalScore>? scores = null;
        // The flag is set along with the list because a failed read answers with null, so the list
        // alone cannot show that the callback ran.
        Client.GetScores(table, limit, mine, list => (answered, scores) = (true, list));
        StepUntil(() => answered);
        return (answered, scores);
    }

    public override void Dispose()
    {
        portal.Dispose();
        base.Dispose();
    }

    [Fact]
    public void APostedScoreReadsBackBestFirstWithItsTextAndExtraData()
    {
        Assert.True(SignIn());
        Assert.True(Add(9, "9 kills", 1015, "Acadia"));
        Assert.True(Add(12, "12 kills", 1015, "Knowing"));
        Assert.True(Add(3, "3 Headshots", 1019, "Acadia"));

        var (_, scores) = Get(1015);
        // 12 was posted after 9 but comes first, so the order is by value. The score in table 1019
        // must not appear here.
        Assert.Equal(new[] { new PortalScore("Ada", 12, "12 kills", "Knowing"), new PortalScore("Ada", 9, "9 kills", "Acadia") }, scores);
        Assert.Single(Get(1015, limit: 1).Scores!);
        Assert.Single(Get(1019).Scores!);
    }

    [Fact]
    public void TheTokenIsSentAsABearerAndNeverLogged()
    {
        Assert.True(SignIn());
        Add(1, "1 kills", 1005, "Peace");
        // Add has waited for its answer, so the newest request received is the score post.
        var post = portal.Received.Last();
        var token = post.Headers["Authorization"]["Bearer ".Length..];
        Assert.NotEmpty(token);
        Assert.DoesNotContain(LogLines.Lines, line => line.Contains(token, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two cases are one over the limits of 64 and 32. The third is six characters long,
    /// well within 32, so the newline is what gets it refused.
    /// </summary>
    [Theory]
    [InlineData(65, 5, "")]
    [InlineData(5, 33, "")]
    [InlineData(5, 5, "\n")]
    public void ATooLongTextOrUnprintableExtraDataIsRefusedUnsent(int textLength, int extraLength, string extraTail)
    {
        Assert.True(SignIn());
        // Sign-in has already sent a request, so the count is compared before and after. An
        // unchanged count shows that the client refused, not the portal with its 400.
        var sent = portal.Received.Count;
        Assert.False(Add(1, new string('t', textLength), 1001, new string('e', extraLength) + extraTail));
        Assert.Equal(sent, portal.Received.Count);
    }

    [Fact]
    public void AtTheLimitsAScoreIsSent()
    {
        Assert.True(SignIn());
        Assert.True(Add(1, new string('t', 64), 1001, new string('e', 32)));
    }

    [Fact]
    public void WithoutAPortalNobodyIsSignedInAndNothingIsSent()
    {
        // The calls must still answer through their callbacks, or the helpers would time out. The
        // empty list of received requests shows that no attempt was made.
        settings.Set(SettingsKeys.PortalBaseUrl, "");
        Assert.False(SignIn());
        Assert.False(Client.IsSignedIn);
        Assert.False(Add(1, "x", 1001, "y"));
        Assert.Null(Get(1001).Scores);
        Assert.Empty(portal.Received);
    }

    [Fact]
    public void APortalThatIsDownOrGarbledGivesFalseAndNoList()
    {
        // Signing in while the portal still works means the later failures come from the broken
        // answers and not from a missing session.
        Assert.True(SignIn());
        // Garbled spoils score lists only, whereas Down below makes posts fail as well.
        portal.Garbled = true;
        var garbled = Get(1001);
        Assert.True(garbled.Answered);
        Assert.Null(garbled.Scores);

        portal.Down = true;
        Assert.False(Add(1, "x", 1001, "y"));
        Assert.Null(Get(1001).Scores);
    }

    [Fact]
    public void APortalThatRefusesConnectionsLeavesNobodySignedIn()
    {
        settings.Set(SettingsKeys.PortalBaseUrl, LoopbackServer.RefusingUrl());
        Assert.False(SignIn());
        Assert.False(Client.IsSignedIn);
    }
}
