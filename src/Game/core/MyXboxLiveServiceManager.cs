using System.Globalization;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Services.CloudServices;

namespace Brightmoor;

/// <summary>
/// The console build's twin of the profile service, kept for that build: the same fields and defaults, and a
/// stamp reader. Nothing on this build refers to it and it never touches the cloud store.
/// </summary>
public class MyXboxLiveServiceManager : Behaviour
{
    public const string TimeStampFormat = MyCloudSaveServices.TimeStampFormat;

    public static MyXboxLiveServiceManager? instance;

    static MyXboxLiveServiceManager() => StaticState.OnReset(() => instance = null);

    public int gemAmount = MyCloudSaveServices.DefaultGemAmount;
    public string lastAttackBoost = MyCloudSaveServices.DefaultBoostStamp;
    public string lastDefenseBoost = MyCloudSaveServices.DefaultBoostStamp;
    public string playerInventory = MyCloudSaveServices.EmptyInventory;
    public int attackBoostStack = 1;
    public int defenseBoostStack = 1;
    public GameObject? errorMessagePanel;
    public GameObject? gamerTagImage;
    public bool requestReturned;
    public bool finishedLoadingData;
    public bool isDataSynced;
    public bool isFirstTimeStart;
    public Texture2D? gameerPicSprite;
    public List<string> xboxUserIdList = new();
    public DateTime defaultDateTime = new(2018, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public DateTime lastAttackDateTime;
    public DateTime lastDefenseDateTime;
    public TimeSpan attackTimeDiff;
    public TimeSpan defenseTimeDiff;
    public string currentAttackBoost = "";
    public string currentDefenseBoost = "";
    public int numberOfKillsAllTime;
    public int numberOfSavesAllTime;
    public int numberOfWinsInArena;
    public (float X, float Y, float Width, float Height) rect = (10f, 10f, 300f, 50f);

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

    /// <summary>Reads a stamp as UTC, the form the profile writes; an unreadable one is logged and gives <see cref="defaultDateTime"/>.</summary>
    public DateTime ConvertStampToDateTime(string lastupdateTimeStr)
    {
        if (DateTime.TryParseExact(lastupdateTimeStr, TimeStampFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var parsed))
        {
            return parsed;
        }
        Log.Warning($"The time stamp '{lastupdateTimeStr}' is not of the form {TimeStampFormat}; using {defaultDateTime.ToString("d MMMM yyyy", CultureInfo.InvariantCulture)}.");
        return defaultDateTime;
    }
}
