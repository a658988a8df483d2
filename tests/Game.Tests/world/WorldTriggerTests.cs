/*
 * Drives the world's trigger scripts through simulated frames. A test builds a trigger volume with
 * Volume, places a kinematic player with Walker, then moves that player by writing its position;
 * the entry or exit takes effect only in a following Step, so each move is paired with one.
 * Results are read from the component's fields, from the lights, audio sources and objects it
 * changes, and from Scheduler.Count, which shows how many routines are still running. The house
 * test works the same way, with a monster's blade in place of the player.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor.Game.Tests.World;

/// <summary>The world's small trigger scripts: area music, culling zones, flickering lights and the town's houses.</summary>
public sealed class WorldTriggerTests : AudioFixture
{
    private const int PlayerLayer = 8;
    private const int MonsterWeaponLayer = 12;

    /// <summary>
    /// The same two numbers go into the layer table and into the static fields of
    /// MyStaticGameObjects. They must agree with the Layer that Walker and the blade are given, or
    /// a collider would not be recognised as player or weapon.
    /// </summary>
    public WorldTriggerTests()
    {
        Layers.Define(PlayerLayer, "Player");
        Layers.Define(MonsterWeaponLayer, "MonsterWeapon");
        MyStaticGameObjects.playerLayer = PlayerLayer;
        MyStaticGameObjects.monsterWeaponLayer = MonsterWeaponLayer;
    }

    /// <summary>
    /// The layer table is static, so the definitions are taken out again before the base fixture is
    /// torn down.
    /// </summary>
    public override void Dispose()
    {
        Layers.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The box is 2 units wide and so reaches 1 unit from its centre: a volume at z = 10 covers z
    /// from 9 to 11. Tests put the player at least 10 units away to be clearly outside.
    /// </summary>
    private static GameObject Volume<T>(string name, Vector3 position, out T component) where T : Behaviour, new()
    {
        var volume = new GameObject(name);
        volume.Transform.Position = position;
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 2f, 2f);
        component = volume.AddComponent<T>();
        return volume;
    }

    /// <summary>
    /// With a radius of 0.3 the player overlaps a volume when placed at its centre. The body is
    /// kinematic, so only the test moves it.
    /// </summary>
    private static GameObject Walker(Vector3 position)
    {
        var player = new GameObject("Player") { Layer = PlayerLayer };
        player.Transform.Position = position;
        player.AddComponent<Rigidbody>().IsKinematic = true;
        player.AddComponent<SphereCollider>().Radius = 0.3f;
        return player;
    }

    [Fact]
    public void Area_music_asked_during_a_fade_plays_after_it_once()
    {
        var mixer = StartMusicPlayer();
        mixer.townBackgroundMusic = Tone("townBackgroundMusic");
        mixer.caveMusic = Tone("caveMusic");
        Volume<MyAreaTransitionTrigger>("CaveBorder", new Vector3(0f, 0f, 10f), out var cave);
        cave.area = MyAreaTransitionTrigger.Areas.ShadyCave;
        // The half-second fade has to be under way before the player enters, because the test is
        // about a change requested while another fade is running.
        Scheduler.Run(mixer.CrossFadeMusic(mixer.townBackgroundMusic, 0.5f));
        var walker = Walker(new Vector3(0f, 0f, 10f));
        Step(2);

        Assert.True(cave.changeMusic);
        Assert.True(cave.isPlayingAudioClip(MyAreaTransitionTrigger.Areas.LooneyTown));
        // Out and back in while the change waits: no second change.
        walker.Transform.Position = new Vector3(0f, 0f, 30f);
        Step(2);
        walker.Transform.Position = new Vector3(0f, 0f, 10f);
        Step(2);
        // The two routines are the running fade and the single waiting change. A second entry that
        // queued its own change would make three.
        Assert.Equal(2, Scheduler.Count);

        // 480 frames leave time for the first fade to end and for the waiting change to carry out
        // its own.
        Step(60 * 8);
        Assert.False(cave.changeMusic);
        Assert.True(cave.isPlayingAudioClip(MyAreaTransitionTrigger.Areas.ShadyCave));
        // The music may end up on either of two sources, so the flag picks the one to inspect.
        Assert.Same(mixer.caveMusic, (mixer.isAudioSourceOnePlaying ? mixer.audioSource1 : mixer.audioSource2)!.Clip);

        // The cave's music plays now: crossing again starts nothing.
        walker.Transform.Position = new Vector3(0f, 0f, 30f);
        Step(2);
        walker.Transform.Position = new Vector3(0f, 0f, 10f);
        Step(2);
        Assert.False(cave.changeMusic);
        Assert.Equal(0, Scheduler.Count);
        // The raw number 9 is cast to an area to check that the query answers false for it instead
        // of throwing.
        Assert.False(cave.isPlayingAudioClip((MyAreaTransitionTrigger.Areas)9));
    }

    [Fact]
    public void A_zone_switches_one_entry_a_frame_and_takes_a_new_entry_the_frame_after()
    {
        Volume<MyManualAreaCull>("CaveMouth", Vector3.Zero, out var zone);
        var on = Enumerable.Range(0, 3).Select(i => new GameObject($"Inside {i}")).ToList();
        var off = Enumerable.Range(0, 2).Select(i => new GameObject($"Outside {i}")).ToList();
        on.ForEach(o => o.SetActive(false));
        zone.activateList = on;
        zone.deactivateList = off;
        var everything = on.Concat(off).ToList();
        // The player starts outside and one frame passes, so the later move counts as a fresh
        // entry.
        var walker = Walker(new Vector3(0f, 0f, 20f));
        Step();

        walker.Transform.Position = Vector3.Zero;
        var switched = new List<int>();
        for (var frame = 0; frame < 5; frame++)
        {
            Step();
            // Counts entries that have reached their wanted state, shown or hidden. It is 0 before
            // the entry, since the first list starts hidden and the second visible, and five
            // entries at one a frame give 1 to 5.
            switched.Add(on.Count(o => o.ActiveSelf) + off.Count(o => !o.ActiveSelf));
        }

        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, switched);
        Assert.True(zone.toggle);
        // The toggle is still set in the frame that switches the fifth entry; it takes one more
        // frame to clear, and only then is the zone entered again.
        Step();
        Assert.False(zone.toggle);
        walker.Transform.Position = new Vector3(0f, 0f, 20f);
        Step();
        walker.Transform.Position = Vector3.Zero;
        // Undoing the first entry gives the second pass something visible to do: it must begin
        // again at the head of the list.
        on[0].SetActive(false);
        Step();
        Assert.True(zone.toggle);
        Assert.True(on[0].ActiveSelf);
    }

    [Fact]
    public void A_light_zone_masks_the_sun_and_the_torches_and_leaves_lights_under_a_hidden_parent_off()
    {
        var hub = new GameObject("Hub").AddComponent<MyStaticGameObjects>();
        hub.directionalLightEnabledLayerMask = new LayerMask(-1);
        // A mask of -1 has every bit set, while ~(1 << 20) clears bit 20 alone. The differing
        // values let the asserts tell which mask was applied.
        hub.directionalLightDisabledLayerMask = new LayerMask(~(1 << 20));
        hub.pointLightEnabledLayerMask = new LayerMask(-1);
        hub.pointLightDisabledLayerMask = new LayerMask(0);
        Light Lamp(string name, LightType type, Transform? parent = null)
        {
            var lamp = new GameObject(name);
            lamp.Transform.SetParent(parent, false);
            var light = lamp.AddComponent<Light>();
            light.Type = type;
            return light;
        }
        var hiddenHolder = new GameObject("Hidden weapon");
        // Hiding the parent leaves the lamp's own active flag set, yet makes it inactive in the
        // hierarchy. That is the case the zone has to skip.
        hiddenHolder.SetActive(false);
        var sun = Lamp("Sun", LightType.Directional);
        var torch = Lamp("Torch", LightType.Point);
        var hiddenLight = Lamp("Weapon light", LightType.Point, hiddenHolder.Transform);
        hiddenLight.Enabled = false;
        hiddenLight.CullingMask = 0;
        // The torch starts with the same dark values as the hidden light, so the only difference
        // between them is the hidden parent.
        torch.CullingMask = 0;
        torch.Enabled = false;
        Volume<MyManualAreaCull>("Out", new Vector3(0f, 0f, 10f), out var goingOut);
        Volume<MyManualAreaCull>("In", Vector3.Zero, out var goingIn);
        goingIn.isLightObjects = goingOut.isLightObjects = true;
        goingIn.deactivateList = new List<GameObject> { sun.GameObject };
        goingOut.activateList = new List<GameObject> { sun.GameObject, torch.GameObject, hiddenLight.GameObject };
        var walker = Walker(Vector3.Zero);
        Step(3);

        Assert.Equal(~(1 << 20), sun.CullingMask);
        Assert.True(sun.Enabled);
        Assert.True(MyManualAreaCull.isInCaveArea);

        walker.Transform.Position = new Vector3(0f, 0f, 10f);
        // The outgoing zone lists three lights, so five frames are enough to reach the hidden one
        // as well.
        Step(5);
        Assert.Equal(-1, sun.CullingMask);
        Assert.False(MyManualAreaCull.isInCaveArea);
        Assert.True(torch.Enabled);
        Assert.Equal(-1, torch.CullingMask);
        Assert.False(hiddenLight.Enabled);
        Assert.Equal(0, hiddenLight.CullingMask);
    }

    [Fact]
    public void A_light_flickers_every_three_tenths_of_game_time_stands_still_paused_and_keeps_its_last_glow()
    {
        Volume<MyLightController>("Torch", Vector3.Zero, out var torch);
        var light = torch.GameObject.AddComponent<Light>();
        var walker = Walker(new Vector3(0f, 0f, 20f));
        Step();
        walker.Transform.Position = Vector3.Zero;
        Step();
        Assert.True(torch.isInRange);
        Assert.Same(light, torch.light);

        var values = new List<float> { light.Intensity };
        for (var i = 0; i < 6; i++)
        {
            // 18 frames of 0.3 / 18 s plus 0.00001 s add up to 0.30018 s. The small surplus keeps
            // float rounding from ending a round just short of the 0.3 s flicker.
            Step(18, 0.3f / 18f + 1e-5f);
            values.Add(light.Intensity);
        }
        Assert.All(values, v => Assert.InRange(v, 1f, 1.5f));
        // Seven readings, all different, show that each 0.3 s round brought a new intensity.
        Assert.Equal(values.Count, values.Distinct().Count());

        Time.TimeScale = 0f;
        Step(60);
        Assert.Equal(values[^1], light.Intensity);
        Time.TimeScale = 1f;

        // Out and straight back in: still one flicker, at the same pace.
        walker.Transform.Position = new Vector3(0f, 0f, 20f);
        Step();
        walker.Transform.Position = Vector3.Zero;
        Step();
        // A second running routine would make the light flicker at double pace, so leaving and
        // returning must still leave one.
        Assert.Equal(1, Scheduler.Count);

        walker.Transform.Position = new Vector3(0f, 0f, 20f);
        // Thirty frames give the routine time to notice the exit and end; the intensity read after
        // that must then stay.
        Step(30);
        var last = light.Intensity;
        Assert.Equal(last, torch.intensity);
        Step(60);
        Assert.Equal(last, light.Intensity);
        Assert.Equal(0, Scheduler.Count);
    }

    /// <summary>
    /// The expected loss is the distance between attack and 7: 30 gives 23 and leaves 979, 2 gives
    /// 5 and leaves 997, and 7 costs nothing.
    /// </summary>
    [Theory]
    // a monster weapon's attack: a blow below the defence of 7 still takes the difference
    [InlineData(30, 1002 - 23)]
    [InlineData(2, 1002 - 5)]
    [InlineData(7, 1002)]
    public void Houses_start_at_level_one_and_monster_blows_take_the_difference_from_their_defence(int attack, int hpAfter)
    {
        var house = GameObject.CreatePrimitive(PrimitiveType.Cube, "House");
        house.Transform.LocalScale = new Vector3(4f, 4f, 4f);
        house.AddComponent<BoxCollider>();
        house.AddComponent<Rigidbody>().IsKinematic = true;
        var houses = house.AddComponent<MyPlayerHouses>();
        var monster = new GameObject("Bandit");
        // The monster waits far below, so that the blade touches nothing while the house takes its
        // starting values in the first frame.
        monster.Transform.Position = new Vector3(0f, -300f, 0f);
        var agent = monster.AddComponent<MyMonsterNavMeshAgent>();
        var weapon = new GameObject("Blade") { Layer = MonsterWeaponLayer };
        weapon.Transform.SetParent(monster.Transform, false);
        weapon.AddComponent<SphereCollider>().Radius = 0.5f;
        weapon.AddComponent<Rigidbody>().IsKinematic = true;
        Step();
        Assert.Equal((1, 1002, 7, 2), (houses.level, houses.hp, houses.defensePoint, houses.attackPoint));

        agent.attackPoint = attack;
        // The house face lies at z = 2, half of its scaled size of 4. A blade of radius 0.5
        // centred at 2.2 reaches back to 1.7 and so overlaps it.
        monster.Transform.Position = new Vector3(0f, 0f, 2.2f);
        Step(2);

        Assert.Equal(hpAfter, houses.hp);
        Assert.True(MyPlayerHouses.isTownUnderAttack);
    }
}
