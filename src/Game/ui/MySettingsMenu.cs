using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using Brightmoor.UI.Settings;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor;

/// <summary>
/// The settings window: the three input-type toggles, kept exclusive and in step with the input service,
/// the controller-profile choice and the restart message.
/// </summary>
public class MySettingsMenu : Behaviour
{
    public enum ScreenRatio
    {
        FourByThree,
        SixteenByNine,
    }

    public static MySettingsMenu? instance;

    static MySettingsMenu() => StaticState.OnReset(() => instance = null);

    public Toggle? useKeyboardMouseToggle;
    public Toggle? useGameControllerToggle;
    public Toggle? useOnScreenGamepageToggle;
    public Dropdown? controllerProfileDropdown;
    public Dropdown? screenResolutionDropdown;
    public Dropdown? graphicQualityDropdown;
    public Slider? antilAliasingSilder;
    public Slider? vSyncSlider;
    public GameObject? controllerProfileUserInputBlock;
    public GameObject? myCustomGameControllerProfile;
    public GameObject? messagePanel;

    public Resolution[] _resolutions = Array.Empty<Resolution>();
    public int _currentResolutionIndex;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        Listen(useKeyboardMouseToggle, InputType.KEYBOARDANDMOUSE);
        Listen(useGameControllerToggle, InputType.GAMECONTROLLER);
        Listen(useOnScreenGamepageToggle, InputType.TOUCHSCREEN);
        if (controllerProfileDropdown is { } profiles)
        {
            // The drop-down's options are the profile captions, in the profiles' order.
            profiles.OnValueChanged.AddListener(index =>
            {
                if (index >= 0 && index < profiles.Options.Count)
                {
                    GameControllerProfileButtonPressed(profiles.Options[index].Text);
                }
            });
        }
        if (DeviceInfo.DeviceType == DeviceType.Desktop)
        {
            RefreshToggles();
        }
        else if (useKeyboardMouseToggle != null)
        {
            useKeyboardMouseToggle.Interactable = false;
        }
        if (!Input.TouchSupported && useOnScreenGamepageToggle is { } onScreen)
        {
            onScreen.Interactable = false;
            onScreen.SetIsOnWithoutNotify(false);
        }
    }

    protected override void OnEnable()
    {
        if (controllerProfileDropdown != null && MyGamePadMappingInstance is { } mapping)
        {
            controllerProfileDropdown.SetValueWithoutNotify((int)mapping.GetCurrentProfile());
        }
        RefreshToggles();
    }

    private void Listen(Toggle? toggle, InputType type)
    {
        toggle?.OnValueChanged.AddListener(on =>
        {
            if (on && MyGamePadMappingInstance is { } mapping)
            {
                mapping.SwitchInputType(type);
                mapping.SaveSettings();
            }
            RefreshToggles();
        });
    }

    public void RefreshToggles()
    {
        var type = MyGamePadMappingInstance is { } mapping ? mapping.GetCurrentInputType() : InputType.KEYBOARDANDMOUSE;
        useKeyboardMouseToggle?.SetIsOnWithoutNotify(type == InputType.KEYBOARDANDMOUSE);
        useGameControllerToggle?.SetIsOnWithoutNotify(type == InputType.GAMECONTROLLER);
        useOnScreenGamepageToggle?.SetIsOnWithoutNotify(type == InputType.TOUCHSCREEN);
        var controller = type == InputType.GAMECONTROLLER;
        if (controllerProfileDropdown != null)
        {
            controllerProfileDropdown.Interactable = controller;
        }
        controllerProfileUserInputBlock?.SetActive(!controller);
        if (useGameControllerToggle != null)
        {
            useGameControllerToggle.Interactable = Input.GetJoystickNames().Any(name => !string.IsNullOrEmpty(name));
        }
    }

    public void GameControllerProfileButtonPressed(string caption)
    {
        Log.Info("GameController: " + caption);
        var mapping = MyGamePadMappingInstance;
        if (mapping == null)
        {
            Log.Warning("No input service to switch the controller profile.");
            return;
        }
        foreach (var profile in new[] { ControllerProfile.XBOXONE, ControllerProfile.LOGITECH, ControllerProfile.CUSTOM })
        {
            if (caption != ProfileToString(profile))
            {
                continue;
            }
            mapping.SwitchControllerProfile(profile);
            if (profile == ControllerProfile.CUSTOM)
            {
                myCustomGameControllerProfile?.SetActive(true);
            }
        }
        mapping.SaveSettings();
    }

    /// <summary>
    /// Saves the choices of the drop-downs and sliders. Only what is there and in range is written; a key
    /// without its control keeps its stored value.
    /// </summary>
    public void SaveGraphicSettings()
    {
        if (antilAliasingSilder != null)
        {
            Preferences.SetInt(MyChangeResolution.AntiAliasingKey, (int)antilAliasingSilder.Value);
        }
        else
        {
            Log.Warning("The settings window has no anti-aliasing slider; anti-aliasing is not saved.");
        }
        if (vSyncSlider != null)
        {
            Preferences.SetInt(MyChangeResolution.VsyncKey, (int)vSyncSlider.Value);
        }
        else
        {
            Log.Warning("The settings window has no vsync slider; vsync is not saved.");
        }
        if (graphicQualityDropdown != null)
        {
            Preferences.SetInt(MyChangeResolution.QualityKey, graphicQualityDropdown.Value);
        }
        else
        {
            Log.Warning("The settings window has no quality drop-down; the quality level is not saved.");
        }
        var chosen = screenResolutionDropdown?.Value ?? -1;
        if (chosen >= 0 && chosen < _resolutions.Length)
        {
            Preferences.SetInt(MyChangeResolution.WidthKey, _resolutions[chosen].Width);
            Preferences.SetInt(MyChangeResolution.HeightKey, _resolutions[chosen].Height);
        }
        else
        {
            Log.Warning($"Resolution entry {chosen} is not among the {_resolutions.Length} offered; the resolution is not saved.");
        }
        Preferences.Save();
    }

    public void ShowMessage() => messagePanel?.SetActive(true);

    public void HideMessage() => messagePanel?.SetActive(false);

    public void CloseWindow() => HideMessage();
}
