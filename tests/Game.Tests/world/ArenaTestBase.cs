using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.Game.Tests.Combat;

namespace Brightmoor.Game.Tests.World;

/// <summary>
/// A play scene around an arena: the party of four in the hub's party slots, a fade overlay, the arena villager
/// with its clock texts and a parent of spawn points, and the spawner singleton.
/// </summary>
public abstract class ArenaTestBase : MonsterTestBase
{
    protected static readonly Vector3 ArenaStart = new(90f, -2f, -370f);

    protected ArenaTestBase()
    {
        Party = MakeParty();
        Hub.player = Party[0].GameObject;
        Hub.companion1 = Party[1].GameObject;
        Hub.companion2 = Party[2].GameObject;
        Hub.companion3 = Party[3].GameObject;
        Hub.companions = new[] { Hub.companion1, Hub.companion2, Hub.companion3 };

        Villager = new GameObject("ArenaVillager").AddComponent<MyVillagerController>();
        Villager.npcType = MyVillagerController.NPCTYPE.ARENA;
        Villager.overlay = FullScreen("Overlay");
        Villager.arenaTimer = new GameObject("ArenaTimer");
        Villager.arenaTimer.SetActive(false);
        Villager.arenaTimerText = Villager.arenaTimer.AddComponent<Text>();
        Villager.playerArenaStartLocation = new GameObject("ArenaStart");
        Villager.playerArenaStartLocation.Transform.Position = ArenaStart;
        Villager.arenaSpawnPoints = new GameObject("arenaSpawnPoint");
        for (var i = 0; i < 3; i++)
        {
            var point = new GameObject("ArenaPoint" + i);
            point.Transform.SetParent(Villager.arenaSpawnPoints.Transform, false);
            point.SetActive(false);
        }
        Villager.arenaSpawnPoints.SetActive(false);
        Spawner = MakeSpawner();
        Spawner.arenaVillager = Villager.GameObject;
        Step();
    }

    protected MyCharacterStats[] Party { get; }

    protected MyVillagerController Villager { get; }

    protected MyMonsterSpawner Spawner { get; }

    /// <summary>The play scenes' own canvas on the hub, the arena villager's clock and fades on it as the survival scene has them.</summary>
    protected Brightmoor.Content.PlaySceneCanvas MakeCanvas()
    {
        var canvas = Brightmoor.Content.PlaySceneCanvasContent.Build(Hub);
        Villager.arenaTimer = canvas.ArenaTimer;
        Villager.arenaTimerText = canvas.ArenaTimerText;
        Villager.overlay = Hub.darkOverlay;
        Step();
        return canvas;
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> of frames.</summary>
    protected void StepUntil(Func<bool> condition, float seconds = 10f, string what = "the condition")
    {
        var frames = (int)(seconds * 60f);
        for (var i = 0; i < frames && !condition(); i++)
        {
            Step();
        }
        Assert.True(condition(), what + " did not come");
    }

    protected static GameObject FullScreen(string name)
    {
        var overlay = new GameObject(name);
        overlay.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>Runs a routine under the scheduler and steps frames until it ends (at most <paramref name="seconds"/>).</summary>
    protected void RunToEnd(System.Collections.IEnumerator routine, float seconds = 30f)
    {
        var handle = Brightmoor.Platform.Scheduling.Scheduler.Run(routine);
        var frames = (int)(seconds * 60f);
        for (var i = 0; i < frames && handle.IsValid; i++)
        {
            Step();
        }
        Assert.False(handle.IsValid, "the routine did not end in time");
    }
}
