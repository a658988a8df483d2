/*
 * Turns an action number into a key, a controller binding or a touch control through tables with
 * one slot per action. Awake claims the static instance and Init builds the tables; Start then
 * picks an input from the device and lets LoadSettings lay the stored choices over it.
 * SwitchInputType sets three static flags, which the reading methods test in the order keyboard,
 * controller, touch, and SwitchControllerProfile points the live binding table at one profile's
 * table. Both redraw the registered pictures but store nothing themselves; SaveSettings does that.
 */
using System.Text.Json;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>
/// The one place game actions are read. Ask <see cref="GetButtonDown"/>, <see cref="GetButtonUp"/> or
/// <see cref="GetAxis"/> with a <see cref="ButtonMap"/> action; the answer comes from the keyboard and mouse,
/// a controller through its binding profile, or the on-screen touch controls, whichever is chosen. The
/// choice, the chosen profile and the player's own profile with its pictures live in the preferences.
/// </summary>
public class MyGamePadMapping : Behaviour
{
    /// <summary>
    /// The numbers are slot positions in the key, binding and picture tables and in the stored
    /// lists, so they must stay contiguous from 0. JUMPBUTTON, for example, is 9, which is LeftAlt
    /// in KeyboardTable and "Button3" in XboxOneTable. A new action needs an entry in each table
    /// and a larger slot count.
    /// </summary>
    public enum ButtonMap
    {
        CONFIRMBUTTON = 0,
        CANCELBUTTON = 1,
        PAUSEBUTTON = 2,
        ESCAPEBUTTON = 3,
        MENUBUTTON = 4,
        USEBUTTON = 5,
        ATTACK1BUTTON = 6,
        ATTACK2BUTTON = 7,
        ATTACK3BUTTON = 8,
        JUMPBUTTON = 9,
        XAXIS = 10,
        YAXIS = 11,
        XAXIS2 = 12,
        YAXIS2 = 13,
        LEFTTRIGGER = 14,
        RIGHTTRIGGER = 15,
        DPADXAXIS = 16,
        DPADYAXIS = 17,
        LEFTB = 18,
        RIGHTB = 19,
        XYAXIS = 20,
        XYAXIS2 = 21,
    }

    /// <summary>
    /// Stored as a number, so renumbering would change what an existing preference means.
    /// IsInputType accepts the span from the first member to the last and must follow any addition.
    /// </summary>
    public enum InputType
    {
        KEYBOARDANDMOUSE = 0,
        GAMECONTROLLER = 1,
        TOUCHSCREEN = 2,
    }

    /// <summary>
    /// The number indexes controllerProfiles and controllerImages, both of length 3, and is stored
    /// as well. A further profile needs longer arrays, tables filled in Init and a wider IsProfile.
    /// </summary>
    public enum ControllerProfile
    {
        XBOXONE = 0,
        LOGITECH = 1,
        CUSTOM = 2,
    }

    /// <summary>The stored form of a table of bindings: {"items":[...]}.</summary>
    public sealed class StringArrayContainer
    {
        /// <summary>
        /// The field name is the JSON property TryReadItems looks up, case included; after a
        /// rename, lists already stored would be refused.
        /// </summary>
        public string[] items;

        public StringArrayContainer(string[] items) => this.items = items;
    }

    /// <summary>The stored form of a table of picture indexes: {"items":[...]}.</summary>
    public sealed class IntegerArrayContainer
    {
        public int[] items;

        public IntegerArrayContainer(int[] items) => this.items = items;
    }

    /// <summary>
    /// ChooseDesktopInput compares the whole name, case included, so a name that differs by one
    /// character picks no profile.
    /// </summary>
    public const string XBOX_ONE_CONTROLLER_ID = "Controller (Xbox One For Windows)";
    public const string PS4_CONTROLLER_ID = "Wireless Controller";
    public const string LOGITECH_RUMBLEPAD_ID = "Logitech RumblePad 2 USB";
    public const string MOUSE_X = "Mouse X";
    public const string MOUSE_Y = "Mouse Y";
    public const string HORIZONTAL = "Horizontal";
    public const string VERTICAL = "Vertical";

    public const string CurrentControllerProfileKey = "CurrentControllerProfile";
    public const string CurrentInputTypeKey = "CurrentInputType";
    public const string CustomControllerProfileKey = "CustomControllerProfile";
    public const string CustomImageIndexKey = "CustomImageIndex";

    public static readonly string ImageBankMissingLine =
        "IMAGE BANK IS NOT AVALIBLE CUSTOM BUTTON IMAGE WILL NOT WORK. THIS SHOULD HAPPEN IN THE EDITOR" + new string('!', 35);

    /// <summary>
    /// Set by the first Awake and cleared by that object's OnDestroy or by the static reset, so
    /// readers must expect null outside that span.
    /// </summary>
    public static MyGamePadMapping? MyGamePadMappingInstance;
    /// <summary>
    /// IsAction, the picture tables and the stored lists are checked against this count. The key
    /// and binding tables have 22 entries of their own, so raising this alone would let an action
    /// past IsAction and off their end.
    /// </summary>
    public static int buttonImageSize = 22;
    /// <summary>
    /// SwitchInputType sets this and the two flags below together, leaving one true. The reading
    /// methods obey the first true one, so setting a single flag by hand can leave an earlier one
    /// in charge.
    /// </summary>
    public static bool useKeyboardMouse;
    public static bool useController = true;
    public static bool enableTouchscreen;
    /// <summary>
    /// After Init this is the custom entry of controllerProfiles itself, not a copy: an element
    /// written here changes the live custom bindings.
    /// </summary>
    public static string[] userCustomButtonMapping = EmptyBindings();

    /// <summary>
    /// Static fields outlive the instance, so the reset puts back the values their initialisers
    /// give. A new static that changes while the game runs needs a line here too.
    /// </summary>
    static MyGamePadMapping() => StaticState.OnReset(() =>
    {
        MyGamePadMappingInstance = null;
        useKeyboardMouse = false;
        useController = true;
        enableTouchscreen = false;
        userCustomButtonMapping = EmptyBindings();
    });

    // Picture tables, 22 each, from scene data.
    public Sprite?[] xboxOnebuttonImage = new Sprite?[22];
    public Sprite?[] ps4buttonImage = new Sprite?[22];
    public Sprite?[] logitechbuttonImage = new Sprite?[22];
    public Sprite?[] custombuttonImage = new Sprite?[22];
    /// <summary>
    /// Position of each slot's picture in the image bank. The scene's values are the defaults until
    /// LoadSettings replaces the array, and they also stand in for stored entries below the first
    /// glyph.
    /// </summary>
    public int[] customButtonImageIndex = new int[22];
    public GameObject? textButton;

    public float mouseXAxisSensitivity = 0.5f;
    public float mouseYAxisSensitivity = 0.8f;
    public float touchScreenAxisSensitivity = 1.1f;

    // Filled at creation from the tables below; not scene data.
    private Sprite?[] buttonImage = new Sprite?[22];
    /// <summary>
    /// Holds empty strings, which controller reads answer with false or 0, until
    /// SwitchControllerProfile points it at a table of controllerProfiles. From then on it is that
    /// same array, so a rebinding written there is read at once.
    /// </summary>
    private string[] buttonMapping = EmptyBindings();
    private KeyCode[] keyButtonMapping = new KeyCode[22];
    private string[][] controllerProfiles = new string[3][];
    private Sprite?[][] controllerImages = new Sprite?[3][];
    private ControllerProfile currentProfile = ControllerProfile.XBOXONE;
    private InputType currentInputType = InputType.KEYBOARDANDMOUSE;

    /// <summary>
    /// The containers expose fields, which the serializer skips by default. Without IncludeFields
    /// the stored text would be {} and the next load would refuse it.
    /// </summary>
    private static readonly JsonSerializerOptions CompactJson = new() { IncludeFields = true, WriteIndented = false };

    /// <summary>
    /// Read by position in ButtonMap order, so a key inserted in the middle would shift each later
    /// action. Entries 3 and 19, ESCAPEBUTTON and RIGHTB, are both CapsLock. XAXIS to YAXIS2 hold
    /// Minus because GetAxis reads those four from named axes instead.
    /// </summary>
    private static readonly KeyCode[] KeyboardTable =
    {
        KeyCode.Return, KeyCode.Escape, KeyCode.I, KeyCode.CapsLock, KeyCode.Q, KeyCode.E, KeyCode.Space,
        KeyCode.LeftShift, KeyCode.LeftControl, KeyCode.LeftAlt, KeyCode.Minus, KeyCode.Minus, KeyCode.Minus,
        KeyCode.Minus, KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Tab, KeyCode.Minus, KeyCode.B, KeyCode.CapsLock,
        KeyCode.Minus, KeyCode.Minus,
    };

    /// <summary>
    /// Slots that LinkedSlots rebinds together start out equal: ATTACK1BUTTON, USEBUTTON and
    /// CONFIRMBUTTON share "Button0", ATTACK2BUTTON and CANCELBUTTON share "Button1", ESCAPEBUTTON
    /// and RIGHTB share "Button5".
    /// </summary>
    private static readonly string[] XboxOneTable =
    {
        "Button0", "Button1", "Button7", "Button5", "Button6", "Button0", "Button0", "Button1", "Button2", "Button3",
        "Horizontal", "Vertical", "Axis4", "Axis5", "Axis9", "Axis10", "Axis6", "Axis7", "Button4", "Button5",
        "Horizontal", "Axis4",
    };

    private static readonly string[] LogitechTable =
    {
        "Button1", "Button2", "Button9", "Button5", "Button8", "Button1", "Button1", "Button2", "Button0", "Button3",
        "Horizontal", "Vertical", "Axis3", "Axis4", "Button6", "Button7", "Axis5", "Axis6", "Button4", "Button5",
        "Horizontal", "Axis3",
    };

    /// <summary>
    /// Matches LogitechTable except in the last two slots. Init clones it, because rebinding writes
    /// into the live table while DefaultBinding must go on returning these values.
    /// </summary>
    private static readonly string[] CustomDefaultTable =
    {
        "Button1", "Button2", "Button9", "Button5", "Button8", "Button1", "Button1", "Button2", "Button0", "Button3",
        "Horizontal", "Vertical", "Axis3", "Axis4", "Button6", "Button7", "Axis5", "Axis6", "Button4", "Button5",
        "XYAxis", "XYAxis2",
    };

    /// <summary>The keyboard key of each action (Minus where an action has no key of its own).</summary>
    public static KeyCode DefaultKey(ButtonMap action) => KeyboardTable[(int)action];

    /// <summary>The binding a built-in profile (or the custom one before the player changes it) gives an action.</summary>
    public static string DefaultBinding(ControllerProfile profile, ButtonMap action) => profile switch
    {
        ControllerProfile.XBOXONE => XboxOneTable[(int)action],
        ControllerProfile.LOGITECH => LogitechTable[(int)action],
        _ => CustomDefaultTable[(int)action],
    };

    /// <summary>
    /// Stricter than the flag the reading methods test: the device must also report touch support,
    /// so without it this is false even after a switch to TOUCHSCREEN.
    /// </summary>
    public static bool TouchScreenInputEnabled() => Input.TouchSupported && enableTouchscreen;

    public static string ProfileToString(ControllerProfile profile) => profile switch
    {
        ControllerProfile.XBOXONE => "Xbox One Controller",
        ControllerProfile.LOGITECH => "Logitech Controller",
        ControllerProfile.CUSTOM => "Custom",
        _ => "",
    };

    /// <summary>
    /// The first instance to wake keeps the role across scene loads. A later one destroys its whole
    /// game object and leaves before Init, which would otherwise point the static
    /// userCustomButtonMapping at the wrong instance's table.
    /// </summary>
    protected override void Awake()
    {
        if (MyGamePadMappingInstance != null && MyGamePadMappingInstance != this)
        {
            Destroy(GameObject);
            return;
        }
        MyGamePadMappingInstance = this;
        Init();
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>
    /// The device picks an input first and LoadSettings runs after it, so a stored choice replaces
    /// the device's, on a console too.
    /// </summary>
    protected override void Start()
    {
        // A duplicate may still reach Start while it waits to be destroyed. It skipped Init, so
        // its profile tables are null and a controller switch would fail on them.
        if (MyGamePadMappingInstance != this)
        {
            return;
        }
        enableTouchscreen = true;
        switch (DeviceInfo.DeviceType)
        {
            case DeviceType.Console:
                enableTouchscreen = false;
                SwitchInputType(InputType.GAMECONTROLLER);
                SwitchControllerProfile(ControllerProfile.XBOXONE);
                break;
            case DeviceType.Handheld:
                // A usable stored type needs no switch here because LoadSettings makes it below;
                // the touch default is for a first start or a stored number out of range.
                if (!HasUsableInputType())
                {
                    SwitchInputType(InputType.TOUCHSCREEN);
                }
                break;
            default:
                if (!HasUsableInputType())
                {
                    ChooseDesktopInput(Input.GetJoystickNames());
                }
                break;
        }
        // False means that none of the profile, custom binding and input type keys exist, so the
        // choice just made is written for the next start to find.
        if (!LoadSettings())
        {
            SaveSettings();
        }
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed by Awake comes through here too and must not clear the surviving
        // instance.
        if (ReferenceEquals(MyGamePadMappingInstance, this))
        {
            MyGamePadMappingInstance = null;
        }
    }

    /// <summary>
    /// The first flag that is true decides alone; a miss there does not fall through to the next
    /// source. A number outside the slots answers false before it can index a table.
    /// </summary>
    public bool GetButtonDown(ButtonMap button)
    {
        if (!IsAction(button))
        {
            return false;
        }
        if (useKeyboardMouse)
        {
            return Input.GetKeyDown(keyButtonMapping[(int)button]);
        }
        if (useController)
        {
            var binding = buttonMapping[(int)button];
            return !string.IsNullOrEmpty(binding) && Input.GetButtonDown(binding);
        }
        if (enableTouchscreen)
        {
            var touchButton = TouchButtonFor(button);
            return touchButton != null && touchButton.OnTouch;
        }
        return false;
    }

    /// <summary>
    /// Must resolve the binding and touch button exactly as GetButtonDown does, or a press could be
    /// seen without its release.
    /// </summary>
    public bool GetButtonUp(ButtonMap button)
    {
        if (!IsAction(button))
        {
            return false;
        }
        if (useKeyboardMouse)
        {
            return Input.GetKeyUp(keyButtonMapping[(int)button]);
        }
        if (useController)
        {
            var binding = buttonMapping[(int)button];
            return !string.IsNullOrEmpty(binding) && Input.GetButtonUp(binding);
        }
        if (enableTouchscreen)
        {
            var touchButton = TouchButtonFor(button);
            return touchButton != null && touchButton.OnTouchRelease;
        }
        return false;
    }

    /// <summary>
    /// Scales differ by source: mouse and touch values are multiplied by their sensitivity,
    /// controller values come raw. YAXIS2 is negated for mouse and touch but not for a controller,
    /// so a Mouse Y of 0.5 gives -0.4 with the default 0.8.
    /// </summary>
    public float GetAxis(ButtonMap button)
    {
        if (!IsAction(button))
        {
            return 0f;
        }
        if (useKeyboardMouse)
        {
            // Actions without a named axis become 1 or 0 from their key: LEFTTRIGGER gives 1 when
            // Alpha1 goes down and 0 while it is merely held.
            return button switch
            {
                ButtonMap.XAXIS => Input.GetAxis(HORIZONTAL),
                ButtonMap.YAXIS => Input.GetAxis(VERTICAL),
                ButtonMap.XAXIS2 => Input.GetAxis(MOUSE_X) * mouseXAxisSensitivity,
                ButtonMap.YAXIS2 => -(Input.GetAxis(MOUSE_Y) * mouseYAxisSensitivity),
                _ => Input.GetKeyDown(keyButtonMapping[(int)button]) ? 1f : 0f,
            };
        }
        if (useController)
        {
            var binding = buttonMapping[(int)button];
            return string.IsNullOrEmpty(binding) ? 0f : Input.GetAxisRaw(binding);
        }
        if (enableTouchscreen)
        {
            var controls = MyMobileTouchScreenController.instance;
            if (controls == null)
            {
                return 0f;
            }
            // Either stick may be missing by itself; its axes then rest at 0 while the other still
            // works.
            var left = controls!.leftJoyStickController;
            var right = controls.rightJoyStickController;
            return button switch
            {
                ButtonMap.XAXIS => left != null ? left!.Horizontal * touchScreenAxisSensitivity : 0f,
                ButtonMap.YAXIS => left != null ? left!.Vertical * touchScreenAxisSensitivity : 0f,
                ButtonMap.XAXIS2 => right != null ? right!.Horizontal * touchScreenAxisSensitivity : 0f,
                ButtonMap.YAXIS2 => right != null ? -right!.Vertical * touchScreenAxisSensitivity : 0f,
                _ => 0f,
            };
        }
        return 0f;
    }

    public InputType GetCurrentInputType() => currentInputType;

    public ControllerProfile GetCurrentProfile() => currentProfile;

    /// <summary>
    /// Hands out the live array, so later picture changes show in it, and writing to it changes the
    /// profile's pictures.
    /// </summary>
    public Sprite?[] GetButtonImages() => controllerImages[(int)currentProfile];

    public string GetGamePadButtonName(ButtonMap button) => IsAction(button) ? buttonMapping[(int)button] : string.Empty;

    /// <summary>The keyboard key an action reads.</summary>
    public KeyCode GetKeyboardKey(ButtonMap button) => IsAction(button) ? keyButtonMapping[(int)button] : KeyCode.None;

    /// <summary>The bindings of a profile as they stand now (the custom one with the player's changes).</summary>
    public string GetProfileBinding(ControllerProfile profile, ButtonMap button) =>
        IsProfile(profile) && IsAction(button) ? controllerProfiles[(int)profile][(int)button] : string.Empty;

    /// <summary>
    /// An unknown number returns before any flag changes. Otherwise the type is set before the
    /// redraws, so code that calls GetCurrentInputType during them gets the new one. A caller that
    /// wants the choice kept must call SaveSettings.
    /// </summary>
    public void SwitchInputType(InputType type)
    {
        Log.Info("Switch to inputType:" + type);
        switch (type)
        {
            case InputType.TOUCHSCREEN:
                useKeyboardMouse = false;
                enableTouchscreen = true;
                useController = false;
                SetTouchControls(true);
                break;
            case InputType.GAMECONTROLLER:
                useKeyboardMouse = false;
                enableTouchscreen = false;
                useController = true;
                // ChooseDesktopInput and LoadSettings may have set just currentProfile, so the
                // live bindings can still belong to another profile; this call brings them in
                // line.
                SwitchControllerProfile(currentProfile);
                SetTouchControls(false);
                break;
            case InputType.KEYBOARDANDMOUSE:
                useKeyboardMouse = true;
                enableTouchscreen = false;
                useController = false;
                SetTouchControls(false);
                break;
            default:
                // Not a kind of input: keeping the one in use is the only answer that still works.
                Log.Warning($"There is no input type {(int)type}; the input stays {currentInputType}.");
                return;
        }
        currentInputType = type;
        RefreshButtonHint();
        RefreshButtons();
    }

    /// <summary>
    /// Changes the controller table whatever input is in use and does not turn the controller on:
    /// with the keyboard chosen, reads keep coming from keys.
    /// </summary>
    public void SwitchControllerProfile(ControllerProfile profile)
    {
        if (!IsProfile(profile))
        {
            Log.Warning($"There is no controller profile {(int)profile}; the profile stays {currentProfile}.");
            return;
        }
        Log.Info("Switch to Controller Profile: " + profile);
        buttonImage = controllerImages[(int)profile];
        buttonMapping = controllerProfiles[(int)profile];
        if (profile == ControllerProfile.CUSTOM)
        {
            userCustomButtonMapping = buttonMapping;
        }
        currentProfile = profile;
        foreach (var binding in buttonMapping)
        {
            Log.Info(binding);
        }
        RefreshButtons();
    }

    /// <summary>
    /// Makes the custom profile current and stores it as well. Binding ATTACK1BUTTON to "Button3"
    /// writes slots 6, 5 and 0. The name should be one Input.HasInput accepts, because one unknown
    /// name makes the next load refuse the whole table.
    /// </summary>
    public void SetCustomControllerProfileButton(ButtonMap button, string binding)
    {
        if (!IsAction(button))
        {
            Log.Warning($"There is no action {(int)button} to bind; the custom profile is unchanged.");
            return;
        }
        if (string.IsNullOrWhiteSpace(binding))
        {
            Log.Warning($"An empty binding for {button} was not taken; the custom profile is unchanged.");
            return;
        }
        var table = controllerProfiles[(int)ControllerProfile.CUSTOM];
        foreach (var slot in LinkedSlots(button))
        {
            table[(int)slot] = binding;
        }
        SwitchControllerProfile(ControllerProfile.CUSTOM);
        SaveSettings();
    }

    /// <summary>
    /// Checks everything before the first write, so a refusal leaves indexes and sprites in step.
    /// Both are written because only the index is stored; the sprite is looked up again at load.
    /// The current profile does not change.
    /// </summary>
    public void SetCustomControllerProfileButtonImage(ButtonMap button, int imageIndex)
    {
        if (!IsAction(button))
        {
            Log.Warning($"There is no action {(int)button} to give a picture; the custom pictures are unchanged.");
            return;
        }
        var bank = MyImageBank.instance;
        if (bank == null)
        {
            Log.Warning(ImageBankMissingLine);
            return;
        }
        var sprites = bank!.myImageBank ?? Array.Empty<Sprite>();
        // A bank without a table counts as length 0 and so refuses every index.
        if ((uint)imageIndex >= (uint)sprites.Length)
        {
            Log.Warning($"Picture {imageIndex} is not in the sprite table of {sprites.Length}; the picture of {button} is unchanged.");
            return;
        }
        foreach (var slot in LinkedSlots(button))
        {
            customButtonImageIndex[(int)slot] = imageIndex;
            custombuttonImage[(int)slot] = sprites[imageIndex];
        }
        controllerImages[(int)ControllerProfile.CUSTOM] = custombuttonImage;
        SaveSettings();
        RefreshButtons();
    }

    /// <summary>
    /// Reads the stored choices. A stored value is taken only when it is whole and in range; anything else
    /// is logged, the default stays, and the defaults are stored again so the next start is clean.
    /// </summary>
    public bool LoadSettings()
    {
        // The first flag reports that a choice was stored, even one refused below; picture indexes
        // do not count towards it. The second asks for a rewrite at the end. Each key is judged
        // separately, so a broken profile does not cost the player a good input type.
        var result = false;
        var rejected = false;

        if (Preferences.HasKey(CustomImageIndexKey))
        {
            if (TryReadIndexes(Preferences.GetString(CustomImageIndexKey), out var indexes, out var why))
            {
                // Below the first glyph is an item picture the picker never offers: earlier starts stored
                // zeros there before any glyph was chosen, and each reads as the action's default glyph.
                for (var slot = 0; slot < indexes.Length && slot < customButtonImageIndex.Length; slot++)
                {
                    if (indexes[slot] < MyButtonImageSelector.FirstGlyph)
                    {
                        indexes[slot] = customButtonImageIndex[slot];
                    }
                }
                // Assigned before the refresh, which reads this field. Without an image bank no
                // picture changes, but the indexes are kept and stored again by SaveSettings.
                customButtonImageIndex = indexes;
                RefreshCustomButtonImage();
            }
            else
            {
                Log.Warning($"The stored custom button pictures were not used ({why}); the default pictures stay.");
                rejected = true;
            }
        }

        if (Preferences.HasKey(CustomControllerProfileKey))
        {
            if (TryReadBindings(Preferences.GetString(CustomControllerProfileKey), out var bindings, out var why))
            {
                // This is a new array, so each holder of the old one must be pointed at it: the
                // profile table, the static alias and, when the custom profile is in use, the live
                // mapping.
                controllerProfiles[(int)ControllerProfile.CUSTOM] = bindings;
                userCustomButtonMapping = bindings;
                if (currentProfile == ControllerProfile.CUSTOM)
                {
                    buttonMapping = bindings;
                }
            }
            else
            {
                Log.Warning($"The stored custom controller profile was not used ({why}); the default bindings stay.");
                rejected = true;
            }
            result = true;
        }

        if (Preferences.HasKey(CurrentControllerProfileKey))
        {
            // Read before the input type because a switch to GAMECONTROLLER applies
            // currentProfile; in the other order the previous profile would be applied first.
            var stored = Preferences.GetInt(CurrentControllerProfileKey);
            if (IsProfile((ControllerProfile)stored))
            {
                currentProfile = (ControllerProfile)stored;
                Log.Info("Loaded Profile Index : " + currentProfile);
            }
            else
            {
                Log.Warning($"The stored controller profile {stored} is not one of ours; the profile stays {currentProfile}.");
                rejected = true;
            }
            result = true;
        }

        if (Preferences.HasKey(CurrentInputTypeKey))
        {
            var stored = Preferences.GetInt(CurrentInputTypeKey);
            if (IsInputType((InputType)stored))
            {
                SwitchInputType((InputType)stored);
                Log.Info("Loaded InputType Index : " + (InputType)stored);
            }
            else
            {
                Log.Warning($"The stored input type {stored} is not one of ours; the input stays {currentInputType}.");
                rejected = true;
            }
            result = true;
        }

        if (useController && !ReferenceEquals(buttonMapping, controllerProfiles[(int)currentProfile]))
        {
            // The profile read above must reach the controller even when no input type was stored.
            SwitchControllerProfile(currentProfile);
        }

        // Overwrites refused values with those in use. A stored input type of 7 on a desktop with
        // no known controller ends as 0, KEYBOARDANDMOUSE.
        if (rejected)
        {
            SaveSettings();
        }
        return result;
    }

    /// <summary>
    /// Once the input type is stored, HasUsableInputType answers true, so later desktop and
    /// handheld starts no longer choose by device.
    /// </summary>
    public void SaveSettings()
    {
        Preferences.SetInt(CurrentControllerProfileKey, (int)currentProfile);
        Preferences.SetInt(CurrentInputTypeKey, (int)currentInputType);
        Preferences.SetString(CustomImageIndexKey, JsonSerializer.Serialize(new IntegerArrayContainer(customButtonImageIndex), CompactJson));
        Preferences.SetString(CustomControllerProfileKey,
            JsonSerializer.Serialize(new StringArrayContainer(controllerProfiles[(int)ControllerProfile.CUSTOM]), CompactJson));
        Preferences.Save();
    }

    /// <summary>
    /// Turns the indexes back into sprites; a bad index keeps that slot's picture and the loop goes
    /// on. It needs a full-length index array, which Init and TryReadItems ensure.
    /// </summary>
    public void RefreshCustomButtonImage()
    {
        var bank = MyImageBank.instance;
        if (bank == null)
        {
            Log.Warning(ImageBankMissingLine);
            return;
        }
        var sprites = bank!.myImageBank ?? Array.Empty<Sprite>();
        var custom = controllerImages[(int)ControllerProfile.CUSTOM];
        for (var slot = 0; slot < buttonImageSize; slot++)
        {
            var imageIndex = customButtonImageIndex[slot];
            if ((uint)imageIndex >= (uint)sprites.Length)
            {
                Log.Warning($"Picture {imageIndex} of {(ButtonMap)slot} is not in the sprite table of {sprites.Length}; its picture is unchanged.");
                continue;
            }
            custombuttonImage[slot] = sprites[imageIndex];
            custom[slot] = sprites[imageIndex];
        }
    }

    /// <summary>
    /// A panel that throws is logged and the rest still refresh. Count is read again on each pass,
    /// so a list that shrinks during a refresh is not indexed past its end.
    /// </summary>
    public void RefreshButtonHint()
    {
        var hints = MyButtonHintController.myButtonHintControllers;
        for (var i = 0; i < hints.Count; i++)
        {
            var hint = hints[i];
            if (hint == null)
            {
                continue;
            }
            try
            {
                hint.RefreshImages();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Refreshing the hint panel '{hint.Name}'");
            }
        }
    }

    /// <summary>
    /// SwitchControllerProfile calls this too, so a switch to the controller runs it twice, the
    /// second time with the new input type in place.
    /// </summary>
    public void RefreshButtons()
    {
        var images = MyGamePadButtonImage.myGamePadButtonImages;
        for (var i = 0; i < images.Count; i++)
        {
            var image = images[i];
            if (image == null)
            {
                continue;
            }
            try
            {
                image.GetButtonImage();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Refreshing the button picture '{image.Name}'");
            }
        }
    }

    /// <summary>Desktop start with nothing stored: the first known controller in the list picks its profile, else the keyboard.</summary>
    internal void ChooseDesktopInput(string[] controllerNames)
    {
        // The order of the list decides, not the order of the tests: a RumblePad listed before an
        // Xbox One controller gives LOGITECH. The profile is set first because SwitchInputType
        // applies it.
        foreach (var name in controllerNames)
        {
            if (name == XBOX_ONE_CONTROLLER_ID)
            {
                currentProfile = ControllerProfile.XBOXONE;
                SwitchInputType(InputType.GAMECONTROLLER);
                return;
            }
            if (name == LOGITECH_RUMBLEPAD_ID)
            {
                currentProfile = ControllerProfile.LOGITECH;
                SwitchInputType(InputType.GAMECONTROLLER);
                return;
            }
        }
        SwitchInputType(InputType.KEYBOARDANDMOUSE);
    }

    /// <summary>
    /// The picture tables are made whole before they go into controllerImages, since Whole may
    /// return a new array and the field and the profile must share the same one.
    /// </summary>
    private void Init()
    {
        keyButtonMapping = (KeyCode[])KeyboardTable.Clone();
        controllerProfiles[(int)ControllerProfile.XBOXONE] = (string[])XboxOneTable.Clone();
        controllerProfiles[(int)ControllerProfile.LOGITECH] = (string[])LogitechTable.Clone();
        controllerProfiles[(int)ControllerProfile.CUSTOM] = (string[])CustomDefaultTable.Clone();
        userCustomButtonMapping = controllerProfiles[(int)ControllerProfile.CUSTOM];

        // Scene data may carry short or missing tables; every slot is indexed, so they are made whole here.
        xboxOnebuttonImage = Whole(xboxOnebuttonImage, nameof(xboxOnebuttonImage));
        logitechbuttonImage = Whole(logitechbuttonImage, nameof(logitechbuttonImage));
        custombuttonImage = Whole(custombuttonImage, nameof(custombuttonImage));
        if (customButtonImageIndex is null || customButtonImageIndex.Length != buttonImageSize)
        {
            Log.Warning($"The custom picture indexes hold {customButtonImageIndex?.Length ?? 0} entries, not {buttonImageSize}; they start at 0.");
            customButtonImageIndex = new int[buttonImageSize];
        }
        controllerImages[(int)ControllerProfile.XBOXONE] = xboxOnebuttonImage;
        controllerImages[(int)ControllerProfile.LOGITECH] = logitechbuttonImage;
        controllerImages[(int)ControllerProfile.CUSTOM] = custombuttonImage;
        buttonImage = xboxOnebuttonImage;
    }

    /// <summary>
    /// Returns the given array itself when its length fits, otherwise a new one that the caller
    /// must keep: 18 pictures give those 18 and four nulls, 30 give the first 22.
    /// </summary>
    private Sprite?[] Whole(Sprite?[]? table, string name)
    {
        if (table is not null && table.Length == buttonImageSize)
        {
            return table;
        }
        Log.Warning($"The picture table {name} holds {table?.Length ?? 0} entries, not {buttonImageSize}; the missing pictures are empty.");
        var whole = new Sprite?[buttonImageSize];
        if (table is not null)
        {
            Array.Copy(table, whole, Math.Min(table.Length, buttonImageSize));
        }
        return whole;
    }

    private bool HasUsableInputType()
    {
        if (!Preferences.HasKey(CurrentInputTypeKey))
        {
            return false;
        }
        // A stored type that is not one of ours counts as none, so the device still chooses; loading logs it.
        return IsInputType((InputType)Preferences.GetInt(CurrentInputTypeKey));
    }

    /// <summary>
    /// One touch button can serve several actions, so a touch on button2 answers for CONFIRMBUTTON,
    /// USEBUTTON and ATTACK1BUTTON alike. The grouping is separate from LinkedSlots: ESCAPEBUTTON
    /// goes with LEFTB here but with RIGHTB there. Axes and triggers have no button and give null,
    /// which callers read as not pressed.
    /// </summary>
    private static MySimpleButtonController? TouchButtonFor(ButtonMap button)
    {
        var controls = MyMobileTouchScreenController.instance;
        if (controls == null)
        {
            return null;
        }
        var c = controls!;
        var touchButton = button switch
        {
            ButtonMap.CONFIRMBUTTON or ButtonMap.USEBUTTON or ButtonMap.ATTACK1BUTTON => c.button2,
            ButtonMap.CANCELBUTTON or ButtonMap.ATTACK2BUTTON => c.button1,
            ButtonMap.PAUSEBUTTON => c.buttonPause,
            ButtonMap.ESCAPEBUTTON or ButtonMap.LEFTB => c.buttonEscape,
            ButtonMap.MENUBUTTON => c.buttonMenu,
            ButtonMap.ATTACK3BUTTON => c.button5,
            ButtonMap.JUMPBUTTON => c.button6,
            ButtonMap.RIGHTB => c.button3,
            _ => null,
        };
        return touchButton != null ? touchButton : null;
    }

    /// <summary>
    /// ESCAPEBUTTON and RIGHTB carry each other, but the attack links run one way: binding
    /// CONFIRMBUTTON changes its own slot alone. The named arrays are shared between calls, so
    /// callers must only read them.
    /// </summary>
    private static ButtonMap[] LinkedSlots(ButtonMap button) => button switch
    {
        ButtonMap.ESCAPEBUTTON or ButtonMap.RIGHTB => EscapeSlots,
        ButtonMap.ATTACK1BUTTON => Attack1Slots,
        ButtonMap.ATTACK2BUTTON => Attack2Slots,
        _ => new[] { button },
    };

    private static readonly ButtonMap[] EscapeSlots = { ButtonMap.ESCAPEBUTTON, ButtonMap.RIGHTB };
    private static readonly ButtonMap[] Attack1Slots = { ButtonMap.ATTACK1BUTTON, ButtonMap.USEBUTTON, ButtonMap.CONFIRMBUTTON };
    private static readonly ButtonMap[] Attack2Slots = { ButtonMap.ATTACK2BUTTON, ButtonMap.CANCELBUTTON };

    /// <summary>
    /// Without a touch controller the input switch still goes through; touch reads then answer
    /// false or 0.
    /// </summary>
    private void SetTouchControls(bool on)
    {
        var controls = MyMobileTouchScreenController.instance;
        if (controls != null)
        {
            controls!.Enabled = on;
        }
    }

    /// <summary>
    /// The cast turns a negative number into a huge one, so one comparison covers both ends: 21
    /// passes, 22 and -1 do not.
    /// </summary>
    private static bool IsAction(ButtonMap button) => (uint)button < (uint)buttonImageSize;

    private static bool IsProfile(ControllerProfile profile) => profile is >= ControllerProfile.XBOXONE and <= ControllerProfile.CUSTOM;

    private static bool IsInputType(InputType type) => type is >= InputType.KEYBOARDANDMOUSE and <= InputType.TOUCHSCREEN;

    /// <summary>
    /// A new string array holds nulls, while GetGamePadButtonName hands these entries out as
    /// non-null strings, hence the fill.
    /// </summary>
    private static string[] EmptyBindings()
    {
        var table = new string[22];
        Array.Fill(table, string.Empty);
        return table;
    }

    /// <summary>
    /// All or nothing: one bad entry refuses the list, so stored bindings are never mixed with
    /// defaults. The result is assigned last and stays empty on failure.
    /// </summary>
    private static bool TryReadBindings(string json, out string[] bindings, out string why)
    {
        bindings = Array.Empty<string>();
        if (!TryReadItems(json, out var items, out why))
        {
            return false;
        }
        var table = new string[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            // The kind is tested first because GetString throws on a number or an object.
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
            {
                why = $"entry {i} is not a binding name";
                return false;
            }
            table[i] = item.GetString()!;
            if (!Input.HasInput(table[i]))
            {
                why = $"entry {i}, \"{table[i]}\", is not an input the game knows";
                return false;
            }
        }
        bindings = table;
        return true;
    }

    private static bool TryReadIndexes(string json, out int[] indexes, out string why)
    {
        indexes = Array.Empty<int>();
        if (!TryReadItems(json, out var items, out why))
        {
            return false;
        }
        var bank = MyImageBank.instance;
        // -1 means there is no sprite table to check against. With 60 sprites, 59 passes and 60 is
        // refused; without a table any non-negative index passes.
        var bankSize = bank != null && bank!.myImageBank is not null ? bank.myImageBank.Length : -1;
        var table = new int[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            // TryGetInt32 throws on anything but a number, so the kind comes first; it answers
            // false for 1.5 or a value too large for an int.
            if (items[i].ValueKind != JsonValueKind.Number || !items[i].TryGetInt32(out var value) || value < 0)
            {
                why = $"entry {i} is not a picture index";
                return false;
            }
            // Without the sprite table the upper end cannot be checked yet; the refresh checks it when it uses one.
            if (bankSize >= 0 && value >= bankSize)
            {
                why = $"entry {i}, {value}, is outside the sprite table of {bankSize}";
                return false;
            }
            table[i] = value;
        }
        indexes = table;
        return true;
    }

    /// <summary>
    /// Success guarantees one entry per slot, so callers need no length check of their own. On
    /// failure the last parameter carries the reason for the log.
    /// </summary>
    private static bool TryReadItems(string json, out JsonElement[] items, out string why)
    {
        items = Array.Empty<JsonElement>();
        try
        {
            using var document = JsonDocument.Parse(json);
            // TryGetProperty throws on anything but an object, such as a bare list, so the root's
            // kind must be tested before it.
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("items", out var array)
                || array.ValueKind != JsonValueKind.Array)
            {
                why = "it has no \"items\" list";
                return false;
            }
            var length = array.GetArrayLength();
            if (length != buttonImageSize)
            {
                why = $"it holds {length} entries, not {buttonImageSize}";
                return false;
            }
            items = new JsonElement[length];
            var i = 0;
            foreach (var item in array.EnumerateArray())
            {
                // The document is disposed on return and its elements become unreadable with it; a
                // clone outlives it.
                items[i++] = item.Clone();
            }
            why = string.Empty;
            return true;
        }
        catch (JsonException exception)
        {
            why = $"it is not readable: {exception.Message}";
            return false;
        }
    }
}
