using System.Collections;
using System.Globalization;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.NativeServices.CloudStore;
using Brightmoor.Platform.NativeServices.GameService;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor.Services.CloudServices;

/// <summary>
/// The player profile for the whole run: nine values kept in the cloud key-value store after sign-in.
/// Everyone reads and changes the fields on <see cref="instance"/> and calls <see cref="SaveData"/> when a
/// change must reach the store.
/// </summary>
public class MyCloudSaveServices : Behaviour
{
    public const string c_saveGemAmount = "GemAmount";
    public const string c_saveLastDefenseBoostTime = "DefenseBoostTime";
    public const string c_saveLastAttackBoostTime = "AttackBoostTime";
    public const string c_saveLastDefenseBoostStack = "DefenseBoostStack";
    public const string c_saveLastAttackBoostStack = "AttackBoostStack";
    public const string c_saveInventory = "PlayerInventory";
    public const string c_numberOfSavesAllTime = "NumberOfSavesAllTime";
    public const string c_numberOfKillsAllTime = "NumberOfKillsAllTime";
    public const string c_numberOfWinsInArena = "NumberOfWinsInArena";

    /// <summary>The stamp form: year to seconds, then four digits of the second, always in UTC.</summary>
    public const string TimeStampFormat = "yyyyMMddHHmmssffff";

    public const int DefaultGemAmount = 100;
    public const string DefaultBoostStamp = "201801220219049075";
    public const string EmptyInventory = "empty";

    public const string ErrorMessagePanelTag = "ErrorMessagePanel";
    public const string FirstTimeStartKey = "isFirstTimeStart";

    /// <summary>"ResetData" and 91 hyphens: one line of 100 characters that stands out in the log.</summary>
    public static readonly string ResetDataLine = "ResetData" + new string('-', 91);

    public static MyCloudSaveServices? instance;

    /// <summary>The clock for boost ages and new stamps; tests set their own.</summary>
    internal static TimeProvider Clock = TimeProvider.System;

    static MyCloudSaveServices() => StaticState.OnReset(() =>
    {
        instance = null;
        Clock = TimeProvider.System;
    });

    public int gemAmount = DefaultGemAmount;
    public string lastAttackBoost = DefaultBoostStamp;
    public string lastDefenseBoost = DefaultBoostStamp;
    public string playerInventory = EmptyInventory;
    public int attackBoostStack = 1;
    public int defenseBoostStack = 1;
    public GameObject? errorMessagePanel;
    public GameObject? gamerTagImage;
    public bool requestReturned;
    public bool finishedLoadingData;
    public bool isDataSynced;
    public bool isFirstTimeStart;
    // A picture of the signed-in player; nothing fetches one on this build.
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

    // Saves stay off until a load has read the store: before that the fields hold defaults, and writing them
    // would wipe a stored profile.
    private bool profileRead;
    private ICloudKeyValueStore? subscribedStore;
    private readonly CloudStoreValue[] saveBatch = new CloudStoreValue[9];

    /// <summary>A stamp of the current moment, in the profile's form, for a boost bought now.</summary>
    public static string TimeStampNow() =>
        Clock.GetUtcNow().UtcDateTime.ToString(TimeStampFormat, CultureInfo.InvariantCulture);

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

    protected override void OnEnable()
    {
        try
        {
            subscribedStore = PlatformServices.CloudStore;
            subscribedStore.SynchroniseFinished += OnKeyValueStoreDidSynchronise;
        }
        catch (Exception exception)
        {
            Log.Error($"The profile could not listen to the cloud store: {exception.Message}");
        }
    }

    protected override void OnDisable()
    {
        if (subscribedStore is not null)
        {
            subscribedStore.SynchroniseFinished -= OnKeyValueStoreDidSynchronise;
            subscribedStore = null;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void SignIn(bool refreshUser)
    {
        try
        {
            var user = PlatformServices.GameService.LocalUser;
            if (user is null)
            {
                requestReturned = true;
                Log.Error("Sign-In Failed with error the game service has no local user.");
                return;
            }
            user.Authenticate(OnAuthenticated);
        }
        catch (Exception exception)
        {
            requestReturned = true;
            Log.Error(exception.Message);
        }
    }

    private void OnAuthenticated(bool success, string error)
    {
        try
        {
            if (!success)
            {
                Log.Warning("Sign-In Failed with error " + error);
                return;
            }
            Log.Info("Sign-In Successfully");
            Log.Info("Local User Details : " + PlatformServices.GameService.LocalUser?.Description);
            InitGameSaveData();
            HideErrorPanel();
        }
        catch (Exception exception)
        {
            Log.Error(exception.Message);
        }
        finally
        {
            requestReturned = true;
        }
    }

    public void InitGameSaveData() => Scheduler.Run(InitCloudServices());

    public IEnumerator InitCloudServices()
    {
        var store = PlatformServices.CloudStore;
        store.Initialise();
        while (!store.IsInitialised)
        {
            yield return Scheduler.NextFrame;
        }
        yield return Scheduler.NextFrame;
        LoadData();
    }

    /// <summary>
    /// Reads the nine keys. A store without any of them is a first start: the defaults, and the reset line.
    /// Otherwise each field whose key is missing, blank or of the wrong kind takes its own default and the
    /// others keep what was read, so one bad value never costs the gems or the lifetime counts.
    /// </summary>
    public void LoadData()
    {
        try
        {
            isFirstTimeStart = !Preferences.HasKey(FirstTimeStartKey);
            var store = PlatformServices.CloudStore;
            // The title may load a player who is already signed in without starting the store itself.
            store.Initialise();
            if (!store.IsInitialised)
            {
                Log.Error("The profile could not be read: the cloud store is not available. It keeps its defaults and is not saved this run until a load succeeds.");
                isDataSynced = false;
                profileRead = false;
                ResetToData();
                finishedLoadingData = true;
                return;
            }

            if (!HasAnyProfileKey(store))
            {
                isDataSynced = false;
                ResetToData();
                profileRead = true;
                finishedLoadingData = true;
                return;
            }

            var usable = true;
            gemAmount = ReadInt(store, c_saveGemAmount, DefaultGemAmount, ref usable);
            lastDefenseBoost = ReadText(store, c_saveLastDefenseBoostTime, DefaultBoostStamp, ref usable);
            lastAttackBoost = ReadText(store, c_saveLastAttackBoostTime, DefaultBoostStamp, ref usable);
            defenseBoostStack = ReadInt(store, c_saveLastDefenseBoostStack, 1, ref usable);
            attackBoostStack = ReadInt(store, c_saveLastAttackBoostStack, 1, ref usable);
            playerInventory = ReadText(store, c_saveInventory, EmptyInventory, ref usable);
            numberOfKillsAllTime = ReadInt(store, c_numberOfKillsAllTime, 0, ref usable);
            numberOfSavesAllTime = ReadInt(store, c_numberOfSavesAllTime, 0, ref usable);
            numberOfWinsInArena = ReadInt(store, c_numberOfWinsInArena, 0, ref usable);
            isDataSynced = usable;
            profileRead = true;
            finishedLoadingData = true;
        }
        catch (Exception exception)
        {
            isDataSynced = false;
            profileRead = false;
            Log.Error(exception.Message);
            ResetToData();
            finishedLoadingData = true;
        }
    }

    /// <summary>
    /// Writes the nine keys together: they reach the store's storage in one write that lands whole or not at
    /// all. Before a load has read the store nothing is written.
    /// </summary>
    public void SaveData()
    {
        if (!profileRead)
        {
            Log.Warning("SaveData was called before the profile was loaded; nothing was written, so the stored profile stays as it was.");
            return;
        }
        try
        {
            saveBatch[0] = CloudStoreValue.FromInteger(c_saveGemAmount, gemAmount);
            saveBatch[1] = CloudStoreValue.FromText(c_saveLastDefenseBoostTime, lastDefenseBoost ?? "");
            saveBatch[2] = CloudStoreValue.FromText(c_saveLastAttackBoostTime, lastAttackBoost ?? "");
            saveBatch[3] = CloudStoreValue.FromInteger(c_saveLastDefenseBoostStack, defenseBoostStack);
            saveBatch[4] = CloudStoreValue.FromInteger(c_saveLastAttackBoostStack, attackBoostStack);
            saveBatch[5] = CloudStoreValue.FromText(c_saveInventory, playerInventory ?? "");
            saveBatch[6] = CloudStoreValue.FromInteger(c_numberOfSavesAllTime, numberOfSavesAllTime);
            saveBatch[7] = CloudStoreValue.FromInteger(c_numberOfKillsAllTime, numberOfKillsAllTime);
            saveBatch[8] = CloudStoreValue.FromInteger(c_numberOfWinsInArena, numberOfWinsInArena);
            if (!PlatformServices.CloudStore.SetValues(saveBatch))
            {
                Log.Error("The profile was not saved: the cloud store refused the write. The values stay in memory.");
            }
        }
        catch (Exception exception)
        {
            Log.Error(exception.Message);
        }
    }

    public void ResetToData()
    {
        Log.Info(ResetDataLine);
        gemAmount = DefaultGemAmount;
        lastAttackBoost = DefaultBoostStamp;
        lastDefenseBoost = DefaultBoostStamp;
        playerInventory = EmptyInventory;
        attackBoostStack = 1;
        defenseBoostStack = 1;
        numberOfKillsAllTime = 0;
        numberOfSavesAllTime = 0;
        numberOfWinsInArena = 0;
    }

    public void HideErrorPanel()
    {
        if (errorMessagePanel == null)
        {
            errorMessagePanel = GameObject.FindWithTag(ErrorMessagePanelTag);
        }
        if (errorMessagePanel == null)
        {
            return;
        }
        errorMessagePanel.SetActive(false);
    }

    public TimeSpan GetLastAttackBoostTimeSpan()
    {
        var stamp = lastAttackBoost ?? "";
        if (!string.Equals(stamp, currentAttackBoost, StringComparison.Ordinal))
        {
            currentAttackBoost = stamp;
            lastAttackDateTime = ParseStamp(stamp, defaultDateTime);
        }
        attackTimeDiff = Clock.GetUtcNow().UtcDateTime - lastAttackDateTime;
        return attackTimeDiff;
    }

    public TimeSpan GetLastDefenseBoostTimeSpan()
    {
        var stamp = lastDefenseBoost ?? "";
        if (!string.Equals(stamp, currentDefenseBoost, StringComparison.Ordinal))
        {
            currentDefenseBoost = stamp;
            lastDefenseDateTime = ParseStamp(stamp, defaultDateTime);
        }
        defenseTimeDiff = Clock.GetUtcNow().UtcDateTime - lastDefenseDateTime;
        return defenseTimeDiff;
    }

    public void OnKeyValueStoreDidSynchronise(bool success)
    {
        if (success)
        {
            Log.Info("Successfully synchronised in-memory keys and values.");
        }
        else
        {
            Log.Warning("Failed to synchronise in-memory keys and values.");
        }
    }

    /// <summary>Nothing to delete on this build: the profile lives on until overwritten.</summary>
    public void DeleteData()
    {
    }

    /// <summary>Parses a stamp in the profile's form as UTC; an unreadable one is logged and gives <paramref name="fallback"/>.</summary>
    internal static DateTime ParseStamp(string stamp, DateTime fallback)
    {
        if (DateTime.TryParseExact(stamp, TimeStampFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var parsed))
        {
            return parsed;
        }
        Log.Warning($"The boost time stamp '{stamp}' is not of the form {TimeStampFormat}; the boost counts as bought on {fallback:d MMMM yyyy}, long expired.");
        return fallback;
    }

    private static bool HasAnyProfileKey(ICloudKeyValueStore store) =>
        store.HasKey(c_saveGemAmount) || store.HasKey(c_saveLastDefenseBoostTime) || store.HasKey(c_saveLastAttackBoostTime)
        || store.HasKey(c_saveLastDefenseBoostStack) || store.HasKey(c_saveLastAttackBoostStack) || store.HasKey(c_saveInventory)
        || store.HasKey(c_numberOfSavesAllTime) || store.HasKey(c_numberOfKillsAllTime) || store.HasKey(c_numberOfWinsInArena);

    private static int ReadInt(ICloudKeyValueStore store, string key, int fallback, ref bool usable)
    {
        if (store.TryGetLong(key, out var value))
        {
            // Stored sign-extended from 32 bits; read back as the low 32 bits.
            return unchecked((int)value);
        }
        usable = false;
        Log.Warning($"The stored profile's '{key}' is {(store.HasKey(key) ? "not a number" : "missing")}; it takes its default {fallback.ToString(CultureInfo.InvariantCulture)}, the other values stay as read.");
        return fallback;
    }

    private static string ReadText(ICloudKeyValueStore store, string key, string fallback, ref bool usable)
    {
        if (store.TryGetString(key, out var value) && !string.IsNullOrWhiteSpace(value))
        {
            return value;
        }
        usable = false;
        var problem = value is not null ? "blank" : store.HasKey(key) ? "not a text" : "missing";
        Log.Warning($"The stored profile's '{key}' is {problem}; it takes its default \"{fallback}\", the other values stay as read.");
        return fallback;
    }
}
