using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.NativeServices.Achievements;
using Brightmoor.Services.CloudServices;

namespace Brightmoor.Services.AchievementServices;

/// <summary>
/// The game's 38 achievements on the game service: counts lifetime kills, revives and arena wins in the
/// profile and reports progress, as a percentage, when a rule is met. Kept across scene loads.
/// </summary>
public class MyAchievementServices : Behaviour
{
    public const int FIRST_KILL = 0;
    public const int FIFTY_KILLS = 1;
    public const int THREE_HUNDRED_KILLS = 2;
    public const int FIVE_HUNDRED_KILLS = 3;
    public const int ONE_THOUSAND_KILLS = 4;
    public const int FIFTHTEEN_HUNDRED_KILLS = 5;
    public const int THREE_THOUSAND_KILLS = 6;
    public const int SIX_THOUSAND_KILLS = 7;
    public const int END_OF_CHAPTER_1_EASY = 8;
    public const int END_OF_CHAPTER_1_NORMAL = 9;
    public const int END_OF_CHAPTER_1_HARD = 10;
    public const int END_OF_CHAPTER_1_IMPOSSIBLE = 11;
    public const int SURIVIOR_I = 12;
    public const int SURIVIOR_II = 13;
    public const int SURIVIOR_III = 14;
    public const int SURIVIOR_IV = 15;
    public const int SURIVIOR_V = 16;
    public const int FIRST_SAVE = 17;
    public const int ONE_HUNDRED_SAVES = 18;
    public const int TWO_HUNDRED_SAVES = 19;
    public const int FIVE_HUNDRED_SAVES = 20;
    public const int CHAMPION_I = 21;
    public const int CHAMPION_II = 22;
    public const int CHAMPION_III = 23;
    public const int CHAMPION_IV = 24;
    public const int ULTIMATE_SWORD = 25;
    public const int ULTIMATE_BOW = 26;
    public const int ULTIMATE_AXE = 27;
    public const int ULTIMATE_STAFF = 28;
    public const int GETTINGTOKNOWYOU = 29;
    public const int THUNDERWOAAHHTHUNDER = 30;
    public const int WHEREISTHETARGET = 31;
    public const int WHONEEDSAHEALER = 32;
    public const int WEREWOLF_HUNTER = 33;
    public const int THIEF_HUNTER = 34;
    public const int MONSTER_HUNTER = 35;
    public const int Assassin_HUNTER = 36;
    public const int TRUE_HUNTER = 37;
    public const int ONESTEP = 1;

    public static MyAchievementServices? instance;
    public static double achievementPercentage;
    public static int numOfStepsRequiredToUnlock;
    public static int lastUpdatedKillCount;
    public static int lastUpdatedSaveCount;

    // Each chain's tiers: the highest count of each tier's window, in order.
    private static readonly (int Upper, int Index)[] KillTiers =
    {
        (1, FIRST_KILL), (60, FIFTY_KILLS), (310, THREE_HUNDRED_KILLS), (510, FIVE_HUNDRED_KILLS), (1010, ONE_THOUSAND_KILLS),
        (1510, FIFTHTEEN_HUNDRED_KILLS), (3010, THREE_THOUSAND_KILLS), (6010, SIX_THOUSAND_KILLS),
    };

    private static readonly (int Upper, int Index)[] SaveTiers =
    {
        (1, FIRST_SAVE), (109, ONE_HUNDRED_SAVES), (209, TWO_HUNDRED_SAVES), (509, FIVE_HUNDRED_SAVES),
    };

    private static readonly (int Upper, int Index)[] ChampionTiers =
    {
        (1, CHAMPION_I), (5, CHAMPION_II), (10, CHAMPION_III), (20, CHAMPION_IV),
    };

    static MyAchievementServices() => StaticState.OnReset(() =>
    {
        instance = null;
        achievementPercentage = 0;
        numOfStepsRequiredToUnlock = 0;
        lastUpdatedKillCount = 0;
        lastUpdatedSaveCount = 0;
    });

    public Achievement[] achievements = Array.Empty<Achievement>();
    public Dictionary<string, int> achievementStringToIndex = new();
    public Dictionary<string, Achievement> achievementList = new();

    protected override void Awake()
    {
        if (instance == null)
        {
            instance = this;
            DontDestroyOnLoad(GameObject);
        }
        else if (instance != this)
        {
            Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void Init()
    {
        var service = PlatformServices.Achievements;
        if (achievementList.Count == 0)
        {
            for (var i = 0; i < MyStaticGameObjects.achievementsGlobalID.Length; i++)
            {
                var id = MyStaticGameObjects.achievementsGlobalID[i];
                var achievement = service.Create(id);
                achievementList[id] = achievement;
                Log.Info(achievement.ToString());
            }
        }
        service.LoadAchievements((list, error) =>
        {
            if (list is null)
            {
                Log.Warning("Couldn't load achievement list with error = " + error);
                return;
            }
            Log.Info($"Successfully loaded achievement list. Count={list.Count}.");
            for (var i = 0; i < list.Count; i++)
            {
                achievementList[list[i].Id] = list[i];
                Log.Info($"[Index {i}]: {list[i]}");
            }
        });
    }

    public static void ReportAchievement(string id, int currentSteps)
    {
        if (instance == null || !instance.achievementList.TryGetValue(id, out var entry) || entry.Completed)
        {
            return;
        }
        var service = PlatformServices.Achievements;
        var steps = service.GetStepsToComplete(id);
        if (steps < 1)
        {
            return;
        }
        numOfStepsRequiredToUnlock = steps;
        achievementPercentage = (double)currentSteps / steps * 100.0;
        var percentage = achievementPercentage;
        service.ReportProgress(id, percentage, (success, error) =>
        {
            if (!success)
            {
                Log.Warning("Error Report Achievement:" + id + " Percentage: " + achievementPercentage + " Error: " + error);
            }
        });
    }

    public static void UpdateKillCountAndCharacterAchievements()
    {
        var profile = MyCloudSaveServices.instance;
        if (profile == null)
        {
            return;
        }
        var n = ++profile.numberOfKillsAllTime;
        if (n == 1 || n - lastUpdatedKillCount >= 5)
        {
            lastUpdatedKillCount = n;
            ReportTier(KillTiers, n);
            ReportHeroAchievement();
        }
        profile.SaveData();
    }

    public static void UpdateSaveCountAchievements()
    {
        var profile = MyCloudSaveServices.instance;
        if (profile == null)
        {
            return;
        }
        var n = ++profile.numberOfSavesAllTime;
        if (n == 1 || n - lastUpdatedSaveCount >= 5)
        {
            lastUpdatedSaveCount = n;
            ReportTier(SaveTiers, n);
        }
        profile.SaveData();
    }

    public static void UpdateChampionAchievements()
    {
        var profile = MyCloudSaveServices.instance;
        if (profile == null)
        {
            return;
        }
        var w = ++profile.numberOfWinsInArena;
        ReportTier(ChampionTiers, w);
        profile.SaveData();
    }

    public static void UpdateSuriviorAchievements(int minutes)
    {
        var index = minutes switch
        {
            5 => SURIVIOR_I,
            20 => SURIVIOR_II,
            30 => SURIVIOR_III,
            45 => SURIVIOR_IV,
            60 => SURIVIOR_V,
            _ => -1,
        };
        if (index >= 0)
        {
            ReportAchievement(MyStaticGameObjects.achievementsGlobalID[index], ONESTEP);
        }
    }

    public static void UpdateUltimateAchievements(MyStorageItems.ItemsId itemId)
    {
        var index = itemId switch
        {
            MyStorageItems.ItemsId.DRAGONSWORD => ULTIMATE_SWORD,
            MyStorageItems.ItemsId.DRAGONSTAFF => ULTIMATE_STAFF,
            MyStorageItems.ItemsId.DRAGONBOW => ULTIMATE_BOW,
            MyStorageItems.ItemsId.DRAGONAXE => ULTIMATE_AXE,
            _ => -1,
        };
        if (index >= 0)
        {
            ReportAchievement(MyStaticGameObjects.achievementsGlobalID[index], ONESTEP);
        }
    }

    public static void UpdateStoryAchievements(string questID)
    {
        var index = questID switch
        {
            "WEREWOLFCLAWQUEST" => WEREWOLF_HUNTER,
            "DANGEROUSROAD" => THIEF_HUNTER,
            "DRAGONSTEAK" => MONSTER_HUNTER,
            "BANDITCAMP" => Assassin_HUNTER,
            "DARKKNIGHT" => TRUE_HUNTER,
            _ => -1,
        };
        if (index >= 0)
        {
            ReportAchievement(MyStaticGameObjects.achievementsGlobalID[index], ONESTEP);
        }
    }

    public static void UpdateEndOfStoryAchievements()
    {
        if (MyCharacterSelector.instance == null)
        {
            return;
        }
        var index = MyCharacterSelector.instance.difficultyIndex switch
        {
            0 => END_OF_CHAPTER_1_EASY,
            1 => END_OF_CHAPTER_1_NORMAL,
            2 => END_OF_CHAPTER_1_HARD,
            3 => END_OF_CHAPTER_1_IMPOSSIBLE,
            _ => -1,
        };
        if (index >= 0)
        {
            ReportAchievement(MyStaticGameObjects.achievementsGlobalID[index], ONESTEP);
        }
    }

    /// <summary>
    /// Reports the tier whose window holds <paramref name="count"/>, with the count as its steps, and makes up
    /// every lower tier not completed yet: a window that passed while signed out, or whose report failed,
    /// would otherwise never be granted. Past the last window nothing is reported.
    /// </summary>
    private static void ReportTier((int Upper, int Index)[] tiers, int count)
    {
        if (count > tiers[^1].Upper)
        {
            return;
        }
        for (var i = 0; i < tiers.Length; i++)
        {
            var id = MyStaticGameObjects.achievementsGlobalID[tiers[i].Index];
            if (count <= tiers[i].Upper)
            {
                ReportAchievement(id, count);
                return;
            }
            ReportAchievement(id, PlatformServices.Achievements.GetStepsToComplete(id));
        }
    }

    private static void ReportHeroAchievement()
    {
        if (MyStaticGameObjects.playerKillCount >= 30)
        {
            return;
        }
        var player = MyStaticGameObjects.instance?.companionAndPlayerStats.FirstOrDefault();
        if (player == null)
        {
            return;
        }
        var index = player.weaponType switch
        {
            MyStorageItems.ItemType.SWORD when MyStaticGameObjects.playerKillCount > 20 => GETTINGTOKNOWYOU,
            MyStorageItems.ItemType.AXE when MyStaticGameObjects.playerKillCount > 20 => THUNDERWOAAHHTHUNDER,
            MyStorageItems.ItemType.BOW when MyStaticGameObjects.playerKillCount > 20 => WHEREISTHETARGET,
            MyStorageItems.ItemType.STAFF when MyStaticGameObjects.numberOfTimesReviveTarget > 20 => WHONEEDSAHEALER,
            _ => -1,
        };
        if (index >= 0)
        {
            ReportAchievement(MyStaticGameObjects.achievementsGlobalID[index], ONESTEP);
        }
    }
}
