using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>
/// A villager of the story world, or the survival arena's: its kind decides what using it does (the quest
/// giver, chattering townsfolk, the two ferrymen and the arena master). The conversations, the ferry and the
/// arena are in the other parts of this class.
/// </summary>
public partial class MyVillagerController : Behaviour
{
    public enum NPCTYPE
    {
        TOWN = 0,
        ARENADOCK = 1,
        ARENA = 2,
        ISLANDDOCK = 3,
        TOWNWOMEN = 4,
        TOWNMEN = 5,
    }

    public static bool playerIsInArena;
    public static MyVillagerController? nextTothisNPC;

    static MyVillagerController() => StaticState.OnReset(() =>
    {
        playerIsInArena = false;
        nextTothisNPC = null;
    });

    public bool isSurviorMode;
    public float arenaStartTime;
    public GameObject? boat;
    public GameObject? location1;
    public GameObject? location2;
    public GameObject? location3;
    public GameObject? location4;
    public GameObject? player;
    public GameObject? companion1;
    public GameObject? companion2;
    public GameObject? companion3;
    public GameObject? overlay;
    public GameObject? arenaLocation1;
    public GameObject? arenaLocation2;
    public GameObject? arenaLocation3;
    public GameObject? arenaLocation4;
    public GameObject? dockLocation1;
    public GameObject? dockLocation2;
    public GameObject? dockLocation3;
    public GameObject? dockLocation4;
    public GameObject? arenaTimer;
    public Text? arenaTimerText;
    public NPCTYPE npcType;
    public GameObject? questionMark;
    public GameObject? exclaimationMark;
    public GameObject? playerArenaStartLocation;
    public Vector3 playerStartLocation;
    public Vector3 companion1StartLocation;
    public Vector3 companion2StartLocation;
    public Vector3 companion3StartLocation;
    public GameObject? islandBackground;
    public GameObject? arenaGround;
    public GameObject? arenaIsland;
    public GameObject? islands;
    public Sprite? villagerImage;
    public bool headingToArena;
    public bool headingToIsland;
    public bool isNextToThisNPC;
    public bool getQuest;
    public bool enterArena;
    public bool exitArena;
    public float countDownTime = 600f;
    public bool completedAllQuest;
    public bool showDialog;
    public float timeSinceKingSnowSpawned;
    public float kingSnowSpawnInterval = 1200f;
    public bool playerCompletedGame;
    public bool searchAnddestroy = true;
    public int navMeshArea;
    public float lastUpdate;
    public Vector3 spawnLocation = new(90f, -2f, -370f);
    public GameObject? arenaSpawnPoints;
    public string npcName = string.Empty;
    public TimeSpan time;

    protected override void Start()
    {
        MyStaticGameObjects.CreateBlobShadow(Transform);
        navMeshArea = 1 << (NavMesh.GetAreaFromName(MyStaticGameObjects.arenaAreaStr) % 32);
        if (MyStaticGameObjects.instance is { debugOn: true })
        {
            kingSnowSpawnInterval = 30f;
        }
    }
}
