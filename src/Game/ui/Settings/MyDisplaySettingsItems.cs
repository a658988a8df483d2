/*
 * Builds a row of buttons for one settings group and applies, highlights and stores the player's
 * choice. Start picks the captions by settingsType, CreateButton makes the buttons from a
 * template, and Highlight lights those matching the current state. A click goes through Clicked,
 * which updates the button states, calls Apply for the chosen caption and then saves. The position
 * of a button ties everything together: buttons, the captions and, for resolutions, _resolutions
 * must stay in the same order. The lists and the bloom flag are static, so they are shared between
 * groups.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor.UI.Settings;

/// <summary>
/// One group of buttons in the settings window: resolution, quality, anti-aliasing, vsync with bloom or
/// controller profile. A click applies the choice at once, lights its button and saves the graphics choices.
/// </summary>
public class MyDisplaySettingsItems : Behaviour
{
    public enum SettingsType
    {
        Resolution = 0,
        Quality = 1,
        AntiAliasing = 2,
        VsyncAndBloom = 3,
        ControllerProfiles = 4,
    }

    public enum ScreenRatio
    {
        FourByThree,
        SixteenByNine,
    }

    public const string ButtonTemplateName = "GenericButton";
    public const string VsyncTag = "vsync";
    public const string BloomTag = "bloom";

    /// <summary>
    /// Holds the bloom choice between cameras: MyChangeResolution sets it from the stored value, a
    /// click changes it, and SetBloomFX passes it to the main camera.
    /// </summary>
    public static bool bloomFXEnabled;
    public static List<string> resolutions = new();
    /// <summary>
    /// The position is the quality level, so "High" is level 3; Apply finds the level by caption
    /// and Start highlights by level, and reordering would break both.
    /// </summary>
    public static string[] qualityList = { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" };
    public static string[] antiAliasing = { "Off", "2X", "4X", "8X" };
    /// <summary>
    /// The first three positions equal the VSyncCount they stand for, and positions 3 and 4 are
    /// bloom. Start, CreateButton and the caption cases in Apply rely on this layout.
    /// </summary>
    public static string[] vsyncAndBloom = { "Auto", "60FPS", "30FPS", "Bloom On", "Bloom Off" };
    public static List<string> controllerProfileList = new();
    public static Color defaultColor = new(1f, 1f, 1f, 1f);
    public static Color highLightColor = new(1f, 0.83f, 0.37f, 1f);
    public static Color defaultTextColor = new(0.55f, 0.55f, 0.55f, 1f);
    public static Color highLightTextColor = new(0.196f, 0.196f, 0.196f, 1f);
    public static System.Numerics.Vector3 defaultScale = System.Numerics.Vector3.One;
    /// <summary>
    /// Runs parallel to the resolutions captions: entry i holds the size that button i applies and
    /// saves.
    /// </summary>
    public static Resolution[] _resolutions = Array.Empty<Resolution>();
    public static int BUTTON_HIGHLIGHT_STATE = 1;
    public static int BUTTON_DEFAULT_STATE = 0;

    static MyDisplaySettingsItems() => StaticState.OnReset(() =>
    {
        bloomFXEnabled = false;
        resolutions = new List<string>();
        controllerProfileList = new List<string>();
        _resolutions = Array.Empty<Resolution>();
    });

    public SettingsType settingsType;
    /// <summary>
    /// One slot per caption, in caption order; a slot is null where no button could be made, so
    /// code walking the array must check for it.
    /// </summary>
    public GameObject?[] buttons = Array.Empty<GameObject?>();
    public Transform? buttonContainerTransform;

    // The built-in tables, for a display that reports no modes: 4:3 first, 16:9 second.
    public Size[][] displayResolution =
    {
        new Size[] { new(640, 480), new(800, 600), new(1024, 768), new(1280, 1024), new(1400, 1050), new(1600, 1200) },
        new Size[] { new(640, 360), new(854, 480), new(1280, 720), new(1920, 1080), new(2560, 1440) },
    };

    /// <summary>
    /// Position of the last button clicked in this group, -1 until then. SaveGraphicSettings stores
    /// a width and height only once this is set.
    /// </summary>
    public int currentIndex = -1;
    /// <summary>
    /// Position of the current screen size in _resolutions, used for the first highlight; clicks
    /// are recorded in currentIndex instead.
    /// </summary>
    public int _currentResolutionIndex = -1;

    private GameObject? buttonTemplate;

    public readonly record struct Size(int width, int height);

    protected override void Start()
    {
        buttonContainerTransform = Transform.Find("Panel");
        // Loaded before the switch because CreateButton depends on it; without a template the
        // buttons array ends up empty and Highlight does nothing.
        buttonTemplate = Resources.Load<GameObject>(ButtonTemplateName);
        if (buttonTemplate == null)
        {
            Log.Error($"The button template '{ButtonTemplateName}' is missing; the {settingsType} group shows no buttons.");
        }
        switch (settingsType)
        {
            case SettingsType.Resolution:
                StartResolutionGroup();
                break;
            case SettingsType.Quality:
                CreateButton(qualityList);
                Highlight(QualitySettings.GetQualityLevel());
                break;
            case SettingsType.AntiAliasing:
                CreateButton(antiAliasing);
                // Translates the sample count into a button position: 4 samples light position 2,
                // "4X". Any other count gives -1, which lights no button.
                Highlight(QualitySettings.AntiAliasing switch { 0 => 0, 2 => 1, 4 => 2, 8 => 3, _ => -1 });
                break;
            case SettingsType.VsyncAndBloom:
                CreateButton(vsyncAndBloom);
                // This group holds two independent choices, so two buttons are lit: a count of 1
                // with bloom off lights "60FPS" and "Bloom Off".
                Highlight(QualitySettings.VSyncCount);
                Highlight(bloomFXEnabled ? 3 : 4);
                break;
            case SettingsType.ControllerProfiles:
                Log.Info("create controller Buttons");
                controllerProfileList = Enum.GetValues<MyGamePadMapping.ControllerProfile>().Select(MyGamePadMapping.ProfileToString).ToList();
                CreateButton(controllerProfileList);
                if (MyGamePadMapping.MyGamePadMappingInstance is { } mapping)
                {
                    // The profile's numeric value is used as the button position, so the enum's
                    // values must count up from 0 without gaps for the right button to light.
                    Highlight((int)mapping.GetCurrentProfile());
                }
                break;
        }
    }

    /// <summary>
    /// Fills resolutions and _resolutions side by side, from the display's own modes or else from a
    /// built-in table, and notes where the current screen size sits. Both branches must add to the
    /// two lists in the same order.
    /// </summary>
    private void StartResolutionGroup()
    {
        _currentResolutionIndex = -1;
        resolutions.Clear();
        _resolutions = Screen.Resolutions ?? Array.Empty<Resolution>();
        Log.Info("ScreenRatio: " + GetRatio(Screen.Width, Screen.Height));
        if (_resolutions.Length == 0)
        {
            // Only an exact "4:3" picks the first table. A 1280 x 800 screen reduces to "8:5" and
            // so gets the 16:9 sizes.
            var table = GetRatio(Screen.Width, Screen.Height) == "4:3" ? displayResolution[0] : displayResolution[1];
            var offered = new Resolution[table.Length];
            for (var i = 0; i < table.Length; i++)
            {
                resolutions.Add(table[i].width + "x" + table[i].height);
                offered[i] = new Resolution(table[i].width, table[i].height, 60);
                if (table[i].width == Screen.Width && table[i].height == Screen.Height)
                {
                    _currentResolutionIndex = i;
                }
            }
            _resolutions = offered;
        }
        else
        {
            if (_resolutions.Length > 6)
            {
                // Keeps the last six modes: of ten reported, positions 4 to 9 remain and become
                // positions 0 to 5.
                _resolutions = _resolutions[^6..];
            }
            for (var i = 0; i < _resolutions.Length; i++)
            {
                resolutions.Add(_resolutions[i].Width + "x" + _resolutions[i].Height);
                if (_resolutions[i].Width == Screen.Width && _resolutions[i].Height == Screen.Height)
                {
                    _currentResolutionIndex = i;
                }
            }
        }
        // Has to run before the buttons are made, since it may replace the first caption and set
        // the index that Highlight uses.
        ValidateScreenIndex();
        CreateButton(resolutions);
        Highlight(_currentResolutionIndex);
    }

    /// <summary>The width to height ratio in lowest terms, "16:9" for 1920 x 1080.</summary>
    public static string GetRatio(int width, int height)
    {
        // Euclid's algorithm finds the greatest common divisor: 1920 and 1080 go to 1080 and 840,
        // 840 and 240, 240 and 120, then 120 and 0. Dividing by 120 gives 16:9.
        var a = Math.Abs(width);
        var b = Math.Abs(height);
        while (b != 0)
        {
            (a, b) = (b, a % b);
        }
        // A zero-sized screen has no ratio to reduce; show it as it is rather than divide by zero.
        return a == 0 ? width + ":" + height : width / a + ":" + height / a;
    }

    /// <summary>A screen size the list does not hold takes the place of its first entry, so the current size can be chosen.</summary>
    public void ValidateScreenIndex()
    {
        if (_currentResolutionIndex >= 0)
        {
            return;
        }
        var current = Screen.Width + "x" + Screen.Height;
        if (_resolutions.Length == 0)
        {
            _resolutions = new[] { new Resolution(Screen.Width, Screen.Height, 60) };
            resolutions.Clear();
            resolutions.Add(current);
        }
        else
        {
            // With six modes or fewer this is still the array that Screen.Resolutions returned, so
            // the replacement is written into a copy.
            _resolutions = (Resolution[])_resolutions.Clone();
            _resolutions[0] = new Resolution(Screen.Width, Screen.Height, 60);
            if (resolutions.Count == 0)
            {
                resolutions.Add(current);
            }
            else
            {
                resolutions[0] = current;
            }
        }
        // The caption was just written at position 0, so the search finds it there.
        _currentResolutionIndex = Math.Max(0, resolutions.IndexOf(current));
    }

    /// <summary>
    /// Makes one button per caption under the "Panel" child, or under this object if there is none,
    /// and replaces the buttons array. Colours start in the default state; callers highlight
    /// afterwards.
    /// </summary>
    public void CreateButton(IReadOnlyList<string> captions)
    {
        var created = new List<GameObject?>(captions.Count);
        for (var i = 0; buttonTemplate != null && i < captions.Count; i++)
        {
            var button = Prefabs.Instantiate(buttonTemplate, buttonContainerTransform ?? Transform, false);
            if (button == null)
            {
                // Keeps the buttons in caption order, so an index still names its choice.
                created.Add(null);
                continue;
            }
            button.Name = captions[i];
            button.Transform.LocalScale = defaultScale;
            if (button.GetComponent<Image>() is { } image)
            {
                image.Color = defaultColor;
            }
            if (button.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } text)
            {
                text.Content = captions[i];
                text.Color = defaultTextColor;
            }
            if (settingsType == SettingsType.VsyncAndBloom)
            {
                // The tag splits the group in two, so that Clicked can unlight the other vsync
                // buttons without touching the bloom pair.
                button.Tag = i <= 2 ? VsyncTag : BloomTag;
            }
            var trigger = button.GetComponent<EventTrigger>() ?? button.AddComponent<EventTrigger>();
            var clicked = button;
            // The handler passes the button object itself, and Clicked finds its position by
            // comparing it with the array.
            trigger.AddListener(EventTriggerType.PointerClick, (PointerEventData data) => Clicked(clicked, data));
            created.Add(button);
        }
        buttons = created.ToArray();
    }

    /// <summary>
    /// Recolours the button's image and its "Text" child, each only if present. Any state other
    /// than BUTTON_HIGHLIGHT_STATE gives the default colours.
    /// </summary>
    public static void SetButtonState(GameObject? button, int state)
    {
        if (button == null)
        {
            return;
        }
        var on = state == BUTTON_HIGHLIGHT_STATE;
        if (button.GetComponent<Image>() is { } image)
        {
            image.Color = on ? highLightColor : defaultColor;
        }
        if (button.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } text)
        {
            text.Color = on ? highLightTextColor : defaultTextColor;
        }
    }

    /// <summary>A click on one of the group's buttons, as the pointer reports it.</summary>
    public void OnMouseClicked(PointerEventData eventData) => Clicked(eventData.PointerPress ?? eventData.RawPointerPress, eventData);

    private void Clicked(GameObject? clicked, PointerEventData? eventData)
    {
        _ = eventData;
        if (clicked == null)
        {
            return;
        }
        for (var i = 0; i < buttons.Length; i++)
        {
            var button = buttons[i];
            if (button == null)
            {
                continue;
            }
            if (button == clicked)
            {
                SetButtonState(button, BUTTON_HIGHLIGHT_STATE);
                // Set before Apply, because the resolution case saves at once and takes the width
                // and height from this position.
                currentIndex = i;
                Apply(button.Name, i);
            }
            else if (settingsType != SettingsType.VsyncAndBloom || button.Tag == clicked.Tag)
            {
                SetButtonState(button, BUTTON_DEFAULT_STATE);
            }
        }
        // Comes after the loop, so the values Apply has just put into QualitySettings and
        // bloomFXEnabled are the ones stored.
        SaveGraphicSettings();
        Log.Info(clicked.Name);
    }

    /// <summary>
    /// Puts one choice into effect. Resolution works by position, the other groups by caption, so
    /// renaming a caption in the tables means changing its case here as well.
    /// </summary>
    private void Apply(string caption, int index)
    {
        switch (settingsType)
        {
            case SettingsType.Resolution:
                // Stored before the title scene is reloaded, so the choice does not depend on this
                // object outliving the reload.
                SaveGraphicSettings();
                // Must come before the reload is scheduled, or it would stop that too. It also
                // ends a startup resolution change still waiting for its frames, which could
                // otherwise set the older size over this one.
                Scheduler.StopAll();
                if (index < _resolutions.Length)
                {
                    Screen.SetResolution(_resolutions[index].Width, _resolutions[index].Height, true);
                }
                if (MyLoadingScreen.instance is { } loader)
                {
                    Scheduler.Run(loader.ReloadScene(MyLoadingScreen.SceneIndex.TitleScene));
                }
                else
                {
                    Log.Warning("No scene loader to rebuild the title at the new size.");
                }
                break;
            case SettingsType.Quality:
                var level = Array.IndexOf(qualityList, caption);
                // A caption missing from qualityList gives -1 and leaves the level unchanged.
                if (level >= 0)
                {
                    QualitySettings.SetQualityLevel(level, true);
                }
                break;
            case SettingsType.AntiAliasing:
                switch (caption)
                {
                    case "Off": QualitySettings.AntiAliasing = 0; break;
                    case "2X": QualitySettings.AntiAliasing = 2; break;
                    case "4X": QualitySettings.AntiAliasing = 4; break;
                    case "8X": QualitySettings.AntiAliasing = 8; break;
                }
                break;
            case SettingsType.VsyncAndBloom:
                switch (caption)
                {
                    case "Auto": QualitySettings.VSyncCount = 0; break;
                    case "60FPS": QualitySettings.VSyncCount = 1; break;
                    case "30FPS": QualitySettings.VSyncCount = 2; break;
                    case "Bloom On":
                        bloomFXEnabled = true;
                        SetBloomFX();
                        break;
                    case "Bloom Off":
                        bloomFXEnabled = false;
                        SetBloomFX();
                        break;
                }
                break;
            case SettingsType.ControllerProfiles:
                if (MySettingsMenu.instance is { } menu)
                {
                    menu.GameControllerProfileButtonPressed(caption);
                }
                else
                {
                    Log.Warning($"No settings window to take the profile '{caption}'.");
                }
                break;
        }
    }

    /// <summary>
    /// Stores the values now in force, not the button states, so a click in one group writes the
    /// quality, vsync, anti-aliasing and bloom keys together. MyChangeResolution reads the same
    /// keys at the next start.
    /// </summary>
    public void SaveGraphicSettings()
    {
        Preferences.SetInt(MyChangeResolution.AntiAliasingKey, QualitySettings.AntiAliasing);
        Preferences.SetInt(MyChangeResolution.VsyncKey, QualitySettings.VSyncCount);
        Preferences.SetInt(MyChangeResolution.QualityKey, QualitySettings.GetQualityLevel());
        Preferences.SetInt(MyChangeResolution.BloomKey, bloomFXEnabled ? 1 : 0);
        // Size is stored by the resolution group alone, and after a click there; choosing a
        // quality level leaves the saved width and height untouched.
        if (settingsType == SettingsType.Resolution && currentIndex >= 0 && currentIndex < _resolutions.Length)
        {
            Preferences.SetInt(MyChangeResolution.WidthKey, _resolutions[currentIndex].Width);
            Preferences.SetInt(MyChangeResolution.HeightKey, _resolutions[currentIndex].Height);
        }
        Preferences.Save();
    }

    public void SetBloomFX()
    {
        // Without a main camera that carries MyCameraSettings nothing is applied here, but
        // bloomFXEnabled keeps the choice and is still saved.
        if (Camera.Main is { } camera && camera.GameObject.GetComponent<MyCameraSettings>() is { } settings)
        {
            settings.SetBloomFX(bloomFXEnabled);
        }
    }

    /// <summary>
    /// Lights a button without darkening the others, which lets Start light two in the mixed group.
    /// A position outside the array, such as -1, is ignored.
    /// </summary>
    private void Highlight(int index)
    {
        if (index >= 0 && index < buttons.Length)
        {
            SetButtonState(buttons[index], BUTTON_HIGHLIGHT_STATE);
        }
    }
}
