/*
 * Maps label keys to display text through one dictionary per language, indexed by the Language
 * values. Awake claims the static slot and builds the dictionaries, Start selects English, and
 * SetLocale changes the selection afterwards. MyLocatizationText reads the slot in its own Start
 * and replaces its key with what GetTranslation returns.
 */
using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>
/// Turns the few label keys of the controller screens into English; a key without an entry comes back as
/// it is, so a label never shows empty. Kept for the whole run; a later copy removes itself.
/// </summary>
public class MyLocalizationWordBank : Behaviour
{
    /// <summary>
    /// The numbers are positions in languageBank, so a further language also needs a longer array,
    /// both in the field and in Awake.
    /// </summary>
    public enum Language
    {
        en_us = 0,
        zh_cn = 1,
        zh_hk = 2,
    }

    public static MyLocalizationWordBank? instance;

    static MyLocalizationWordBank() => StaticState.OnReset(() => instance = null);

    public Dictionary<string, string>[] languageBank = new Dictionary<string, string>[3];
    public int localeIndex;
    public Language currentLanguage;

    private static readonly (string Key, string Text)[] English =
    {
        ("character-movement", "Character Movement"),
        ("horizontal-movement", "Horizontal Movement"),
        ("vertical-movement", "Vertical Movement"),
        ("left-right-rotation", "Left/Right Rotation"),
        ("up-down-rotation", "Up/Down Rotation"),
        ("attack1-use", "Attack1/Use"),
        ("attack2-cancel", "Attack2/Cancel"),
        ("attack3", "Attack3"),
        ("attack4", "Attack4"),
        ("menu", "Menu"),
        ("follow-player", "Follow Player"),
        ("change-target", "Change Target"),
        ("store", "Store"),
        ("use-Potion", "Use Potion"),
        ("use-Revive-Potion", "Use Revive Potion"),
        ("menu-commands", "Menu and Commands"),
        ("button-layout", "Button Layout"),
        ("please-restart-the-game-for-the-changes-to-take-affect", "Please restart the game for the changes to take affect."),
    };

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        // Every slot gets a real dictionary, but only the English one is filled below. With zh_cn
        // chosen, "menu" misses in the empty table 1 and comes back as "menu".
        languageBank = new Dictionary<string, string>[3];
        for (var i = 0; i < languageBank.Length; i++)
        {
            languageBank[i] = new Dictionary<string, string>(StringComparer.Ordinal);
        }
        foreach (var (key, text) in English)
        {
            languageBank[(int)Language.en_us][key] = text;
        }
    }

    protected override void Start()
    {
        localeIndex = 0;
        currentLanguage = Language.en_us;
    }

    protected override void OnDestroy()
    {
        // A copy turned away in Awake must not empty the slot that the first bank still holds.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void SetLocale(Language language)
    {
        localeIndex = (int)language;
        currentLanguage = language;
    }

    public string GetTranslation(string textId)
    {
        if (textId is null)
        {
            return string.Empty;
        }
        // Keys match by exact case: in English "use-Potion" gives "Use Potion", while "use-potion"
        // comes back unchanged. An index outside the array counts as having no table.
        var table = localeIndex >= 0 && localeIndex < languageBank.Length ? languageBank[localeIndex] : null;
        return table is not null && table.TryGetValue(textId, out var text) ? text : textId;
    }
}
