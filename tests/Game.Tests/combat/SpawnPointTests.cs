/*
 * Checks how MySpawnPointProperties places, spawns, limits and brings back groups of pooled
 * monsters. A field is built in order: ground, pools, spawner, then the point, followed by a Step
 * before the point's position or pre-creation coroutine is run. The count of living monsters, its
 * cap and the spawning switch are static, so the tests set or read them on the type and not on a
 * point.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor.Game.Tests.Combat;

public sealed class SpawnPointTests : MonsterTestBase
{
    /// <summary>
    /// Has to match the name MakePools gives the object that holds the pool, since a point lists
    /// its monsters by this name.
    /// </summary>
    private const string Pool = "SwordGirlObjectPool";

    /// <summary>
    /// The number of names sets the group's size and also the layout of its places: more than five
    /// names spread them wider.
    /// </summary>
    private MySpawnPointProperties MakePoint(Vector3 at, bool auto, float delay, int names = 5, bool trigger = false)
    {
        // Set up switched off, as a scene's point has its values before it wakes.
        var point = new GameObject("SpawnPoint") { Layer = GameLayers.ColliderReactToPlayerOnly };
        point.SetActive(false);
        point.Transform.Position = at;
        if (trigger)
        {
            var sphere = point.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 3f;
        }
        var spawn = point.AddComponent<MySpawnPointProperties>();
        spawn.autoSpawn = auto;
        spawn.timeDelayInSeconds = delay;
        spawn.monsters = Enumerable.Repeat(Pool, names).ToArray();
        point.SetActive(true);
        return spawn;
    }

    /// <summary>A four-name automatic point on a field with pools and a spawner, its places being worked out.</summary>
    private MySpawnPointProperties AutomaticPointOnAField(float delay)
    {
        Ground();
        MakePools(8);
        MakeSpawner();
        var point = MakePoint(new Vector3(5f, 0f, 5f), auto: true, delay: delay, names: 4);
        Step();
        // The calculation is only started here; it finishes during the frames the caller steps.
        Scheduler.Run(point.CalcuatePosition());
        return point;
    }

    private static void ReturnGroup(MySpawnPointProperties point)
    {
        // A slot is null until a monster has been taken for it, hence the null check. Deactivating
        // a monster is what sends it back to its pool.
        foreach (var monster in point.myMonsterNavMeshAgent)
        {
            monster?.Deactivate();
        }
    }

    [Theory]
    [InlineData(DeviceType.Handheld, 8, false)]
    [InlineData(DeviceType.Console, 15, true)]
    [InlineData(DeviceType.Desktop, 25, true)]
    [InlineData(DeviceType.Unknown, 10, true)]
    public void The_device_sets_the_cap_on_living_monsters_and_whether_groups_of_five_come(DeviceType device, int cap, bool five)
    {
        // Set before the point exists, because the point turns the device type into the static cap
        // when it starts.
        DeviceInfo.DeviceType = device;
        MakePoint(Vector3.Zero, auto: false, delay: 0f);

        Step();

        Assert.Equal(cap, MySpawnPointProperties.maxNumberOfMonsters);
        Assert.Equal(five, MySpawnPointProperties.spawn5Monsters);
    }

    /// <summary>
    /// Around (10, 0, 10), five names give (10, 0, 7), (10, 0, 13) and (7, 0, 10); six give (10, 0,
    /// 4), (10, 0, 16) and (4, 0, 8). The side value of the first row is not used, as the check
    /// takes 3 there.
    /// </summary>
    [Theory]
    [InlineData(5, 3f, 0f, 0f)]
    [InlineData(6, 6f, 6f, 2f)]
    public void The_places_spread_three_or_six_around_the_point_and_snap_to_the_ground(int names, float near, float side, float sideShift)
    {
        Ground();
        var point = MakePoint(new Vector3(10f, 0f, 10f), auto: false, delay: 0f, names: names);
        Step();

        Scheduler.Run(point.CalcuatePosition());
        Step(30);

        Assert.True(point.calculatedPosition);
        Assert.Equal(new Vector3(10f, 0f, 10f - near), point.point1, new Near());
        Assert.Equal(new Vector3(10f, 0f, 10f + near), point.point2, new Near());
        Assert.Equal(new Vector3(10f - (names > 5 ? side : 3f), 0f, 10f - sideShift), point.point3, new Near());
    }

    [Theory]
    [InlineData(1024, 0)]
    [InlineData(1025, 5)]
    public void Pre_creation_takes_the_first_group_only_with_more_than_a_gigabyte(int memory, int taken)
    {
        Ground();
        MakePools(8);
        MakeSpawner();
        var point = MakePoint(new Vector3(5f, 0f, 5f), auto: false, delay: 0f);
        Step();
        var done = false;
        // Wrapped in Then so that done proves the coroutine ran to its end, also at 1024, where it
        // takes no monster.
        Scheduler.Run(Then(point.PreCacheMonsters(memory), () => done = true));
        Step(30);

        Assert.True(done);
        Assert.Equal(taken, point.myMonsterNavMeshAgent.Count(m => m != null));
        Assert.Equal(taken > 0, point.spawnedMonster);
        Assert.InRange(point.timeBetweenMonsterSpawned, 0.5f, 1f);
        point.DeactivateMonsters();
        Assert.Equal(0, MySpawnPointProperties.numberOfMonsterSpawned);
    }

    [Fact]
    public void A_trigger_point_fires_only_a_minute_after_it_was_switched_on_and_stands_its_group_on_computed_places()
    {
        Ground();
        MakePools(8);
        MakeSpawner();
        var hero = MakeParty(new Vector3(20f, 0f, 20f))[0];
        var point = MakePoint(new Vector3(10f, 0f, 10f), auto: false, delay: 0f, trigger: true);
        Step();

        hero.Transform.Position = new Vector3(10f, 0f, 10f);
        Seconds(5f);
        Assert.Equal(0, MySpawnPointProperties.numberOfMonsterSpawned);

        // The hero has to leave the sphere, of radius 3, so that coming back counts as a new entry
        // once the minute has passed.
        hero.Transform.Position = new Vector3(20f, 0f, 20f);
        Seconds(60f);
        hero.Transform.Position = new Vector3(10f, 0f, 10f);
        Seconds(8f);

        Assert.Equal(5, MySpawnPointProperties.numberOfMonsterSpawned);
        var places = point.myMonsterNavMeshAgent.Where(m => m != null).Select(m => m!.Transform.Position).ToArray();
        // A monster still at x = 0 and z = 0 was never moved from where its pool keeps it.
        Assert.DoesNotContain(places, p => p.X == 0f && p.Z == 0f);
        Assert.Contains(places, p => Vector3.Distance(p, new Vector3(10f, 0f, 7f)) < 0.6f);
        Assert.False(point.theCollider!.Enabled);
        // The collider goes off when the point fires and must be on again after a further 31
        // seconds.
        Seconds(31f);
        Assert.True(point.theCollider.Enabled);
    }

    [Fact]
    public void An_automatic_point_brings_its_group_back_after_delays_that_shrink_by_five_to_ten()
    {
        var point = AutomaticPointOnAField(delay: 30f);
        var groupEnds = new List<float>();
        var delays = new List<float>();
        var last = point.timeSinceLastSpawned;
        for (var frame = 0; frame < 60 * 200 && groupEnds.Count < 6; frame++)
        {
            Step();
            // A group counts as complete when the time stamp has moved, spawning has finished and
            // some of its monsters live. Updating last keeps the same group from being counted
            // twice.
            if (point.timeSinceLastSpawned != last && !point.spawningMonstersInProgress && point.AreAllMonsterDead() == false)
            {
                last = point.timeSinceLastSpawned;
                groupEnds.Add(last);
                delays.Add(point.timeDelayInSeconds);
                // The whole group falls at once and is back in its pool.
                ReturnGroup(point);
            }
        }

        Assert.Equal(new[] { 30f, 25f, 20f, 15f, 10f, 10f }, delays);
        var waits = new[] { 30f, 25f, 20f, 15f, 10f };
        // The delay read after one group is the wait before the next, and it stops shrinking at
        // 10. The extra 11.5 seconds allow for the point's own checking and for the group's
        // monsters coming one by one.
        for (var i = 0; i < waits.Length; i++)
        {
            Assert.InRange(groupEnds[i + 1] - groupEnds[i], waits[i], waits[i] + 10f + 1.5f);
        }
    }

    [Fact]
    public void An_automatic_point_waits_while_the_living_count_is_at_the_cap()
    {
        var point = AutomaticPointOnAField(delay: 0f);
        // The cap can be read here because the helper has already stepped the point's first frame,
        // which sets it.
        MySpawnPointProperties.numberOfMonsterSpawned = MySpawnPointProperties.maxNumberOfMonsters;

        Seconds(25f);

        Assert.False(point.spawnedMonster);
        MySpawnPointProperties.numberOfMonsterSpawned = 0;
        Seconds(15f);
        Assert.True(point.spawnedMonster);
    }

    [Fact]
    public void Switching_spawning_off_stops_a_later_group_at_its_next_monster_and_its_group_comes_back_once_it_is_on()
    {
        var point = AutomaticPointOnAField(delay: 0f);
        Seconds(20f);
        Assert.True(point.spawnedMonster);
        ReturnGroup(point);

        // As a ferry ride does: spawning off while the point keeps trying, then on again at the landing.
        MySpawnPointProperties.SpawnMonsterEnable = false;
        Seconds(20f);

        // The slot keeps its monster after the group has gone back, so the same object can be
        // checked again once spawning is on.
        var first = point.myMonsterNavMeshAgent[0]!;
        Assert.False(first.isActive);
        Assert.Equal(0, MySpawnPointProperties.numberOfMonsterSpawned);
        Assert.False(point.spawning);
        Assert.True(point.AreAllMonsterDead(), "a place of the group is still held for a monster that never came");

        MySpawnPointProperties.SpawnMonsterEnable = true;
        Seconds(20f);
        Assert.True(first.isActive, "the group did not come back after spawning was switched on again");
    }

    /// <summary>
    /// Runs body to its end inside the scheduler and then calls after, which gives a test a signal
    /// of completion.
    /// </summary>
    private static System.Collections.IEnumerator Then(System.Collections.IEnumerator body, Action after)
    {
        yield return body;
        after();
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.6f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance of 0.6 no finer
        /// hash could promise that, so it is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
