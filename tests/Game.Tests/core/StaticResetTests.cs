/*
 * Guards against static state leaking from one engine into the next within a process. One group
 * finds the manager slots by reflection, fills each and checks that Restart empties it. Another
 * changes a listed piece of run state and checks that Restart brings back its starting value. The
 * remaining test follows a real manager through a restart and lets a new one take the slot.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Brightmoor.Engine;
using Brightmoor.Platform.Advertising;

namespace Brightmoor.Game.Tests;

public sealed class StaticResetTests : GameTestBase
{
    /// <summary>Every static slot named <c>instance</c> in the game, managers added later included.</summary>
    public static TheoryData<string> ManagerSlots()
    {
        var data = new TheoryData<string>();
        // GetField without FlattenHierarchy does not return inherited static fields, so a row
        // names the class that declares the slot itself. Slots whose type is not a Component are
        // left out.
        foreach (var type in typeof(MyQuestManager).Assembly.GetTypes())
        {
            if (type.GetField("instance", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static) is { } field
                && typeof(Component).IsAssignableFrom(field.FieldType))
            {
                data.Add(type.FullName!);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ManagerSlots))]
    public void A_second_engine_sees_no_manager_of_the_first(string typeName)
    {
        var field = typeof(MyQuestManager).Assembly.GetType(typeName)!
            .GetField("instance", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)!;
        // The object is made without running a constructor, since the slot just needs something
        // that is not null. Setting a static field through reflection first runs the class's
        // static constructor, so a reset registered there is known before Restart.
        field.SetValue(null, RuntimeHelpers.GetUninitializedObject(field.FieldType));
        Restart();
        // The value is typed as object, so this tests the reference itself. A destroyed component
        // compares equal to null through its own operator, and that must not pass for an empty
        // slot.
        Assert.True(field.GetValue(null) is null,
            $"{typeName}.instance outlives its engine: give the class a static constructor that registers its reset with StaticState.OnReset.");
    }

    [Fact]
    public void Objects_of_an_ended_engine_read_as_destroyed_and_their_manager_slot_is_free_for_the_next()
    {
        var first = new GameObject("Quests").AddComponent<MyQuestManager>();
        Step();
        Assert.Same(first, MyQuestManager.instance);

        Restart();
        // The variable still holds a reference; the component's own equality reports it as null
        // because its engine has ended.
        Assert.True(first == null);
        Assert.False(first!.GameObject);
        Assert.Null(MyQuestManager.instance);
        // The manager takes its slot only when it is empty, so a left-over would have kept the new one out.
        var second = new GameObject("Quests").AddComponent<MyQuestManager>();
        Step();
        Assert.Same(second, MyQuestManager.instance);
    }

    /// <summary>
    /// Each row holds a label, a change and a test for the starting value. That value is not always
    /// zero or false: the controller flag, monster spawning and the cursor start as true, and the
    /// quality level as 3.
    /// </summary>
    public static TheoryData<string, Action, Func<bool>> RunState() => new()
    {
        { "kill count", () => MyStaticGameObjects.playerKillCount = 12, () => MyStaticGameObjects.playerKillCount == 0 },
        { "player layer", () => MyStaticGameObjects.playerLayer = 8, () => MyStaticGameObjects.playerLayer == 0 },
        { "controller in use", () => MyGamePadMapping.useController = false, () => MyGamePadMapping.useController },
        { "hint controllers", () => MyButtonHintController.myButtonHintControllers.Add(null!), () => MyButtonHintController.myButtonHintControllers.Count == 0 },
        { "monster spawning", () => MySpawnPointProperties.SpawnMonsterEnable = false, () => MySpawnPointProperties.SpawnMonsterEnable },
        { "final scene", () => Brightmoor.CharacterStats.MyMonsterNavMeshAgent.hasFinalSceneStarted = true, () => !Brightmoor.CharacterStats.MyMonsterNavMeshAgent.hasFinalSceneStarted },
        { "battle music", () => MyCrossFadeAudioMixer.currentAudioClipId = 3, () => MyCrossFadeAudioMixer.currentAudioClipId == 0 },
        { "device kind", () => DeviceInfo.DeviceType = DeviceType.Console, () => DeviceInfo.DeviceType == DeviceType.Desktop },
        { "fog", () => RenderSettings.Fog = true, () => !RenderSettings.Fog },
        { "cursor", () => Cursor.Visible = false, () => Cursor.Visible },
        { "quality", () => QualitySettings.SetQualityLevel(0), () => QualitySettings.GetQualityLevel() == 3 },
        { "advertising", () => MobileAds.FillDelaySeconds = 4, () => MobileAds.FillDelaySeconds == 0 },
    };

    [Theory]
    [MemberData(nameof(RunState))]
    public void A_new_engine_starts_with_the_run_state_of_a_fresh_process(string what, Action change, Func<bool> isFresh)
    {
        change();
        // If the change did not take effect, the check after the restart would pass without
        // proving anything, so the altered state is confirmed first.
        Assert.False(isFresh(), what);
        Restart();
        Assert.True(isFresh(), what);
    }
}
