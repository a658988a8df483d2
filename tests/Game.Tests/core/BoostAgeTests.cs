/*
 * Checks the age of a boost as the time between its stored text stamp and the services' clock.
 * Each test puts a FixedClock into the static MyCloudSaveServices.Clock before it stamps or asks,
 * so the ages are exact and owe nothing to the machine's time or zone.
 */
using System.Globalization;
using Brightmoor.Services.CloudServices;

namespace Brightmoor.Game.Tests.Core;

/// <summary>How long ago a boost was bought, from its stored stamp.</summary>
public sealed class BoostAgeTests : GameTestBase
{
    /// <summary>
    /// AssumeUniversal alone would return local time; AdjustToUniversal keeps the value in UTC,
    /// which FixedClock needs for its zero offset.
    /// </summary>
    private static DateTime Utc(string text) =>
        DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);

    public static TheoryData<string, string, double> AgeCases => new()
    {
        // bought at, asked at (both UTC), minutes of age
        { "2024-06-01 12:00:00", "2024-06-01 12:10:00", 10 },
        // Across the spring clock change in much of Europe (01:00 UTC): a 30-minute boost stays 30 minutes.
        { "2025-03-30 00:45:00", "2025-03-30 01:15:00", 30 },
        // And across the autumn one, where local time repeats an hour.
        { "2025-10-26 00:40:00", "2025-10-26 01:10:00", 30 },
    };

    [Theory]
    [MemberData(nameof(AgeCases))]
    public void ABoostStampedNowAgesByTheUtcClock(string boughtAt, string askedAt, double minutes)
    {
        var clock = new FixedClock(Utc(boughtAt));
        MyCloudSaveServices.Clock = clock;
        var profile = ProfileFixture.Create();
        profile.lastAttackBoost = MyCloudSaveServices.TimeStampNow();
        profile.lastDefenseBoost = MyCloudSaveServices.TimeStampNow();

        // Moving the same clock on makes the age: stamped at 12:00 and asked at 12:10 gives 10
        // minutes.
        clock.Now = Utc(askedAt);

        // Fourteen digits from year to second, then four for the fraction of a second.
        Assert.Equal(18, profile.lastAttackBoost.Length);
        Assert.Equal(minutes, profile.GetLastAttackBoostTimeSpan().TotalMinutes, 6);
        Assert.Equal(minutes, profile.GetLastDefenseBoostTimeSpan().TotalMinutes, 6);
        Assert.Equal(profile.attackTimeDiff, profile.defenseTimeDiff);
    }

    [Fact]
    public void TheDefaultStampReadsAs22January2018At0219()
    {
        MyCloudSaveServices.Clock = new FixedClock(Utc("2018-01-22 03:19:04"));
        var profile = ProfileFixture.Create();

        // The last four digits count steps of 1000 ticks, so 9075 is 0.9075 s. The stamp is thus
        // 02:19:04.9075, just under an hour before the clock.
        Assert.Equal(TimeSpan.FromHours(1) - TimeSpan.FromTicks(9075 * 1000), profile.GetLastAttackBoostTimeSpan());
    }

    [Fact]
    public void AnUnreadableStampIsLoggedOncePerTextAndCountsAsExpired()
    {
        var now = Utc("2024-06-01 12:00:00");
        MyCloudSaveServices.Clock = new FixedClock(now);
        var profile = ProfileFixture.Create();
        profile.lastAttackBoost = "2024-06-01 11:50";

        // Three reads of one bad text, to show that it is logged once and not at each call.
        var ages = new[] { profile.GetLastAttackBoostTimeSpan(), profile.GetLastAttackBoostTimeSpan(), profile.GetLastAttackBoostTimeSpan() };

        // An unreadable stamp is aged from the profile's default date, which puts it far past 30
        // minutes.
        Assert.All(ages, age => Assert.Equal(now - profile.defaultDateTime, age));
        Assert.True(ages[0].TotalMinutes > 30);
        Assert.Equal(1, CountLines("'2024-06-01 11:50' is not of the form"));

        profile.lastAttackBoost = "20240601";
        // Called for its log line alone: a different bad text gets its own.
        profile.GetLastAttackBoostTimeSpan();
        profile.lastAttackBoost = "202406011150000000";

        Assert.Equal(1, CountLines("'20240601' is not of the form"));
        // A readable stamp works again after the bad ones: 11:50 to 12:00 is 10 minutes.
        Assert.Equal(10, profile.GetLastAttackBoostTimeSpan().TotalMinutes, 6);
    }

    private sealed class FixedClock(DateTime utcNow) : TimeProvider
    {
        public DateTime Now { get; set; } = utcNow;

        /// <summary>
        /// A DateTime of local kind would throw here wherever the machine's offset is not zero.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(Now, TimeSpan.Zero);
    }
}
