/*
 * Checks the input service, which turns keyboard, mouse, controller and touch state into named
 * actions. A typical case sets the preferences or devices, creates the service and steps once so
 * that it starts, then changes a device and steps again before reading, since a change reaches the
 * service with a step. The later cases look at what is kept in Preferences: the choice at a first
 * start, custom bindings and damaged values. There, Restart followed by a new service plays the
 * part of the next launch. The input flags and the service instance are static members of
 * MyGamePadMapping, reached here through the static using.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor.Game.Tests.Core;

public sealed class InputServiceTests : GameTestBase
{
    private readonly InputFixture input;

    /// <summary>
    /// Tied to the engine that exists now. Cases that call Restart build another fixture from
    /// Engine afterwards instead of using this one.
    /// </summary>
    public InputServiceTests() => input = new InputFixture(Engine);

    /// <summary>Starts the service with the input type stored as a player would have left it.</summary>
    private MyGamePadMapping StartWith(InputType type, ControllerProfile profile = ControllerProfile.XBOXONE)
    {
        // Both values must be stored before the service starts, because that is when it reads
        // them. No custom table is stored, so the custom profile starts from its defaults.
        Preferences.SetInt("CurrentInputType", (int)type);
        Preferences.SetInt("CurrentControllerProfile", (int)profile);
        var service = input.CreateService();
        Step();
        return service;
    }

    /// <summary>
    /// A record struct compares by value, so one assertion checks the three answers together and a
    /// failure prints them all.
    /// </summary>
    private readonly record struct Reading(bool Down, bool Up, float Axis);

    /// <summary>
    /// Takes the three answers with no step between them, so they describe the same frame.
    /// </summary>
    private static Reading Read(MyGamePadMapping service, ButtonMap action) =>
        new(service.GetButtonDown(action), service.GetButtonUp(action), service.GetAxis(action));

    /// <summary>
    /// For keys, the axis answer follows the press and not the hold: 1 in the first frame, 0 while
    /// held. This also goes for actions named as axes, such as DPADXAXIS on Tab.
    /// </summary>
    [Theory]
    [InlineData(ButtonMap.CONFIRMBUTTON, KeyCode.Return)]
    [InlineData(ButtonMap.CANCELBUTTON, KeyCode.Escape)]
    [InlineData(ButtonMap.ATTACK1BUTTON, KeyCode.Space)]
    [InlineData(ButtonMap.ATTACK3BUTTON, KeyCode.LeftControl)]
    [InlineData(ButtonMap.LEFTTRIGGER, KeyCode.Alpha1)]
    [InlineData(ButtonMap.DPADXAXIS, KeyCode.Tab)]
    [InlineData(ButtonMap.XYAXIS, KeyCode.Minus)]
    public void Keyboard_action_goes_down_for_one_frame_and_up_at_the_release(ButtonMap action, KeyCode key)
    {
        var service = StartWith(InputType.KEYBOARDANDMOUSE);

        input.Devices.Press(key);
        Step();
        var pressed = Read(service, action);
        // A second frame without a device change turns the press into a hold.
        Step();
        var held = Read(service, action);
        input.Devices.Release(key);
        Step();
        var released = Read(service, action);

        Assert.Equal(new Reading(true, false, 1f), pressed);
        Assert.Equal(new Reading(false, false, 0f), held);
        Assert.Equal(new Reading(false, true, 0f), released);
    }

    /// <summary>
    /// The two directions have their own factors: 40 to the right gives 40 * 0.1 * 0.5 = 2, and -30
    /// gives -30 * 0.1 * 0.8 = -2.4.
    /// </summary>
    [Theory]
    [InlineData(ButtonMap.XAXIS2, 40f, 0f, 40f * 0.1f * 0.5f)]
    [InlineData(ButtonMap.YAXIS2, 0f, -30f, -(30f * 0.1f * 0.8f))]
    public void Keyboard_camera_axes_follow_the_mouse_scaled(ButtonMap action, float moveRight, float moveDown, float expected)
    {
        var service = StartWith(InputType.KEYBOARDANDMOUSE);
        // Sets a known starting point and lets a frame pass, so that the jump to it is not counted
        // in the movement measured below.
        input.Devices.MousePosition = new System.Numerics.Vector2(500f, 500f);
        Step();

        input.Devices.MousePosition += new System.Numerics.Vector2(moveRight, moveDown);
        Step();

        Assert.Equal(expected, service.GetAxis(action), 4);
    }

    /// <summary>
    /// The same action sits on different buttons: ATTACK1BUTTON is button 0 for XBOXONE and button
    /// 1 for LOGITECH. The CUSTOM row reads the default custom table, as none has been stored.
    /// </summary>
    [Theory]
    [InlineData(ControllerProfile.XBOXONE, ButtonMap.ATTACK1BUTTON, 0)]
    [InlineData(ControllerProfile.XBOXONE, ButtonMap.PAUSEBUTTON, 7)]
    [InlineData(ControllerProfile.XBOXONE, ButtonMap.ATTACK3BUTTON, 2)]
    [InlineData(ControllerProfile.LOGITECH, ButtonMap.ATTACK1BUTTON, 1)]
    [InlineData(ControllerProfile.LOGITECH, ButtonMap.LEFTTRIGGER, 6)]
    [InlineData(ControllerProfile.CUSTOM, ButtonMap.MENUBUTTON, 8)]
    public void Controller_action_follows_the_profile_binding(ControllerProfile profile, ButtonMap action, int button)
    {
        input.Devices.ConnectController(0, "Pad");
        var service = StartWith(InputType.GAMECONTROLLER, profile);

        input.Devices.SetControllerButton(0, button, true);
        Step();
        var pressed = Read(service, action);
        Step();
        var held = Read(service, action);
        input.Devices.SetControllerButton(0, button, false);
        Step();
        var released = Read(service, action);

        Assert.Equal(new Reading(true, false, 1f), pressed);
        // Unlike a key, a held controller button keeps its axis answer at 1.
        Assert.Equal(new Reading(false, false, 1f), held);
        Assert.Equal(new Reading(false, true, 0f), released);
    }

    /// <summary>
    /// The sign depends on the binding: -1 on axis 1 reads as 1 for the XBOXONE YAXIS, while the
    /// LOGITECH YAXIS2 passes 1 on unchanged. A small deflection of 0.1 reads as 0, so a stick
    /// slightly off its centre moves nothing.
    /// </summary>
    [Theory]
    [InlineData(ControllerProfile.XBOXONE, ButtonMap.XAXIS, 0, 1f, 1f)]
    [InlineData(ControllerProfile.XBOXONE, ButtonMap.YAXIS, 1, -1f, 1f)]
    [InlineData(ControllerProfile.XBOXONE, ButtonMap.XAXIS2, 3, -1f, -1f)]
    [InlineData(ControllerProfile.XBOXONE, ButtonMap.RIGHTTRIGGER, ControllerState.RightTriggerAxis, 1f, 1f)]
    [InlineData(ControllerProfile.XBOXONE, ButtonMap.XAXIS2, 3, 0.1f, 0f)]
    [InlineData(ControllerProfile.LOGITECH, ButtonMap.YAXIS2, 3, 1f, 1f)]
    public void Controller_axis_is_the_raw_binding(ControllerProfile profile, ButtonMap action, int axis, float value, float expected)
    {
        input.Devices.ConnectController(0, "Pad");
        var service = StartWith(InputType.GAMECONTROLLER, profile);

        input.Devices.SetControllerAxis(0, axis, value);
        Step();

        Assert.Equal(expected, service.GetAxis(action), 4);
    }

    /// <summary>
    /// The trigger is an axis, yet it must answer GetButtonDown. It goes from rest to a full pull
    /// within one step, so the press belongs to the frame that is read.
    /// </summary>
    [Fact]
    public void Controller_trigger_counts_as_a_button_once_pulled_halfway()
    {
        input.Devices.ConnectController(0, "Pad");
        var service = StartWith(InputType.GAMECONTROLLER);

        input.Devices.SetControllerAxis(0, ControllerState.LeftTriggerAxis, 1f);
        Step();

        Assert.True(service.GetButtonDown(ButtonMap.LEFTTRIGGER));
    }

    /// <summary>
    /// One on-screen button serves three actions, ATTACK1BUTTON, CONFIRMBUTTON and USEBUTTON; the
    /// other rows show that it does not spill over to the rest.
    /// </summary>
    [Theory]
    [InlineData(ButtonMap.ATTACK1BUTTON, true)]
    [InlineData(ButtonMap.CONFIRMBUTTON, true)]
    [InlineData(ButtonMap.USEBUTTON, true)]
    [InlineData(ButtonMap.CANCELBUTTON, false)]
    [InlineData(ButtonMap.LEFTTRIGGER, false)]
    public void Touch_action_is_held_while_its_on_screen_button_is(ButtonMap action, bool served)
    {
        input.CreateControls();
        var service = StartWith(InputType.TOUCHSCREEN);

        input.Devices.TouchDown(3, InputFixture.AttackButtonAt);
        // Two frames pass before the reading, and GetButtonDown must still be true, whereas for a
        // key it falls back after the first.
        Step(2);

        Assert.Equal(served, service.GetButtonDown(action));
        // Touch buttons leave the axis at 0 even for the actions they serve, where a key or
        // controller button gives 1.
        Assert.Equal(0f, service.GetAxis(action));
    }

    /// <summary>
    /// The answer grows with the distance from the stick's centre: 150 gives 1.1, so -75 gives -75
    /// / 150 * 1.1 = -0.55. A move of -150 in y counts as up and gives a positive value.
    /// </summary>
    [Theory]
    [InlineData(ButtonMap.XAXIS, 150f, 0f, 1.1f)]
    [InlineData(ButtonMap.YAXIS, 0f, -150f, 1.1f)]
    [InlineData(ButtonMap.XAXIS, -75f, 0f, -0.55f)]
    public void Touch_axes_come_from_the_stick_scaled(ButtonMap action, float right, float down, float expected)
    {
        input.CreateControls();
        var service = StartWith(InputType.TOUCHSCREEN);

        input.Devices.TouchDown(1, InputFixture.LeftStickAt);
        // The touch has to land on the stick in a frame of its own; the move in the next frame,
        // with the same finger number, is then a drag of that stick.
        Step();
        input.Devices.TouchMove(1, InputFixture.LeftStickAt + new System.Numerics.Vector2(right, down));
        Step();

        Assert.Equal(expected, service.GetAxis(action), 3);
    }

    /// <summary>
    /// The first known controller in slot order decides. In the last row the unknown pad in slot 0
    /// is passed over and slot 1 gives XBOXONE, although a LOGITECH pad is connected too. With no
    /// known pad, the keyboard is chosen and the profile stays XBOXONE.
    /// </summary>
    [Theory]
    [InlineData(new string[0], InputType.KEYBOARDANDMOUSE, ControllerProfile.XBOXONE)]
    [InlineData(new[] { "Some Other Pad" }, InputType.KEYBOARDANDMOUSE, ControllerProfile.XBOXONE)]
    [InlineData(new[] { XBOX_ONE_CONTROLLER_ID }, InputType.GAMECONTROLLER, ControllerProfile.XBOXONE)]
    [InlineData(new[] { LOGITECH_RUMBLEPAD_ID, XBOX_ONE_CONTROLLER_ID }, InputType.GAMECONTROLLER, ControllerProfile.LOGITECH)]
    [InlineData(new[] { "Some Other Pad", XBOX_ONE_CONTROLLER_ID, LOGITECH_RUMBLEPAD_ID }, InputType.GAMECONTROLLER, ControllerProfile.XBOXONE)]
    public void Desktop_first_start_chooses_by_the_connected_controllers(string[] names, InputType type, ControllerProfile profile)
    {
        for (var slot = 0; slot < names.Length; slot++)
        {
            input.Devices.ConnectController(slot, names[slot]);
        }
        // Lets the connections register before the service starts and looks at the controllers.
        Step();
        // Created directly and not through StartWith, which would store an input type and so spoil
        // the first start.
        var service = input.CreateService();
        Step();

        Assert.Equal(type, service.GetCurrentInputType());
        Assert.Equal(profile, service.GetCurrentProfile());
        // The first start stores what it chose.
        Assert.Equal((int)type, Preferences.GetInt("CurrentInputType", -1));
        // The custom bindings and picture indexes are written at the first start as well, although
        // nobody has customised anything.
        Assert.True(Preferences.HasKey("CustomControllerProfile"));
        Assert.True(Preferences.HasKey("CustomImageIndex"));
    }

    [Theory]
    [InlineData(DeviceType.Console, InputType.GAMECONTROLLER)]
    [InlineData(DeviceType.Handheld, InputType.TOUCHSCREEN)]
    public void Other_devices_choose_their_own_input(DeviceType device, InputType expected)
    {
        // Must be set before the service is created, as the choice is made at its start.
        DeviceInfo.DeviceType = device;
        var service = input.CreateService();
        Step();

        Assert.Equal(expected, service.GetCurrentInputType());
    }

    /// <summary>
    /// Some actions share a button, so binding one writes its partners too. The link works from
    /// either side: setting RIGHTB also sets ESCAPEBUTTON. JUMPBUTTON has no partner and changes
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(ButtonMap.ATTACK1BUTTON, new[] { ButtonMap.ATTACK1BUTTON, ButtonMap.USEBUTTON, ButtonMap.CONFIRMBUTTON })]
    [InlineData(ButtonMap.ATTACK2BUTTON, new[] { ButtonMap.ATTACK2BUTTON, ButtonMap.CANCELBUTTON })]
    [InlineData(ButtonMap.RIGHTB, new[] { ButtonMap.ESCAPEBUTTON, ButtonMap.RIGHTB })]
    [InlineData(ButtonMap.JUMPBUTTON, new[] { ButtonMap.JUMPBUTTON })]
    public void Custom_binding_writes_its_linked_slots_switches_and_is_stored(ButtonMap action, ButtonMap[] linked)
    {
        var service = StartWith(InputType.GAMECONTROLLER);

        // The service starts with XBOXONE here; setting a custom button is by itself enough to
        // switch to CUSTOM.
        service.SetCustomControllerProfileButton(action, "Button3");

        Assert.Equal(ControllerProfile.CUSTOM, service.GetCurrentProfile());
        // Goes through the whole table, so a write to a slot outside the linked group fails as
        // well.
        for (var i = 0; i < buttonImageSize; i++)
        {
            var slot = (ButtonMap)i;
            // For ATTACK2BUTTON, two slots expect Button3 and the others, JUMPBUTTON among them,
            // their default.
            var expected = Array.IndexOf(linked, slot) >= 0 ? "Button3" : DefaultBinding(ControllerProfile.CUSTOM, slot);
            Assert.Equal(expected, service.GetGamePadButtonName(slot));
        }
        // The fallback of -1 is no valid profile, so a missing entry cannot pass as a stored one.
        Assert.Equal((int)ControllerProfile.CUSTOM, Preferences.GetInt("CurrentControllerProfile", -1));

        // The next launch reads the same table back.
        Restart();
        // This service shares nothing with the first but the preferences, so a match proves that
        // the bindings were stored.
        var next = new InputFixture(Engine).CreateService();
        Step();
        Assert.Equal(ControllerProfile.CUSTOM, next.GetCurrentProfile());
        foreach (var slot in linked)
        {
            Assert.Equal("Button3", next.GetGamePadButtonName(slot));
        }
    }

    /// <summary>
    /// The rows damage, in order: the bindings, by a table of five entries; one picture index, 99;
    /// the profile; the input type; both JSON texts; and three values at once. The value 1 is valid
    /// for profile and type and has to survive.
    /// </summary>
    public static TheoryData<string, string, int, int> DamagedPreferences => new()
    {
        // stored custom table, picture indexes, profile, input type
        { "{\"items\":[\"Button1\",\"Button2\",\"Button9\",\"Button5\",\"Button8\"]}", Indexes(0), 1, 1 },
        { Bindings(), Indexes(0, badAt: 4, bad: 99), 1, 1 },
        { Bindings(), Indexes(0), 7, 1 },
        { Bindings(), Indexes(0), 1, 9 },
        { "not json at all", "{\"items\":5}", 1, 1 },
        { "{\"items\":[\"Button1\"]}", Indexes(0, badAt: 0, bad: 99), 7, 1 },
    };

    [Theory]
    [MemberData(nameof(DamagedPreferences))]
    public void Damaged_preferences_start_with_the_defaults_and_are_rewritten(string custom, string indexes, int profile, int type)
    {
        // The bank holds 20 pictures and exists before the service starts, so index 99 can be
        // recognised as out of range while 0 is fine.
        var bank = new GameObject("MyImageBank").AddComponent<MyImageBank>();
        bank.myImageBank = MakeSprites(20);
        Preferences.SetString("CustomControllerProfile", custom);
        Preferences.SetString("CustomImageIndex", indexes);
        Preferences.SetInt("CurrentControllerProfile", profile);
        Preferences.SetInt("CurrentInputType", type);

        var service = input.CreateService();
        Step();

        // Valid numbers run from 0 to 2 for both. Each is judged by itself: a stored profile of 7
        // falls back to XBOXONE while a type of 1 next to it is kept.
        var profileOk = profile is >= 0 and <= 2;
        var typeOk = type is >= 0 and <= 2;
        Assert.Equal(profileOk ? (ControllerProfile)profile : ControllerProfile.XBOXONE, service.GetCurrentProfile());
        Assert.Equal(typeOk ? (InputType)type : InputType.KEYBOARDANDMOUSE, service.GetCurrentInputType());
        for (var i = 0; i < buttonImageSize; i++)
        {
            // A damaged table is replaced as a whole; no usable entries are picked out of it.
            Assert.Equal(DefaultBinding(ControllerProfile.CUSTOM, (ButtonMap)i), service.GetProfileBinding(ControllerProfile.CUSTOM, (ButtonMap)i));
        }
        // Compared as text, so the service must write the same JSON shape, with its items
        // property, that Bindings and Indexes produce.
        Assert.Equal(Bindings(), Preferences.GetString("CustomControllerProfile"));
        Assert.Equal(Indexes(0), Preferences.GetString("CustomImageIndex"));
        Assert.InRange(Preferences.GetInt("CurrentControllerProfile"), 0, 2);
        Assert.InRange(Preferences.GetInt("CurrentInputType"), 0, 2);
        // The repair must leave a message. Which of the two texts appears depends on the kind of
        // damage, so their counts are added.
        Assert.True(CountLines("not used") + CountLines("not one of ours") > 0);

        // And the next launch finds nothing to complain about.
        Restart();
        new InputFixture(Engine).CreateService();
        Step();
        // Proves that the repaired values were stored and not just used. It relies on Restart also
        // starting the line count afresh.
        Assert.Equal(0, CountLines("not used") + CountLines("not one of ours"));
    }

    /// <summary>
    /// Begins with the keyboard in every row, so the first row also covers switching to the type
    /// already in use.
    /// </summary>
    [Theory]
    [InlineData(InputType.KEYBOARDANDMOUSE, true, false, false)]
    [InlineData(InputType.GAMECONTROLLER, false, true, false)]
    [InlineData(InputType.TOUCHSCREEN, false, false, true)]
    public void Switching_input_sets_one_flag_and_shows_the_controls_only_for_touch(InputType type, bool keys, bool controller, bool touch)
    {
        var controls = input.CreateControls();
        var service = StartWith(InputType.KEYBOARDANDMOUSE);

        service.SwitchInputType(type);

        // The three static flags are compared as one tuple, so a flag left on by the previous type
        // fails the case.
        Assert.Equal((keys, controller, touch), (useKeyboardMouse, useController, enableTouchscreen));
        Assert.Equal(touch, controls.Enabled);
        // The canvas is checked apart from the component, because disabling the component alone
        // could leave the controls on screen.
        Assert.Equal(touch, controls.GetComponent<Canvas>()!.Enabled);
    }

    /// <summary>
    /// The enum casts compile for any number, so the service has to refuse 3 and 5 itself.
    /// GAMECONTROLLER and XBOXONE, set by StartWith, must remain.
    /// </summary>
    [Fact]
    public void Switching_to_an_input_type_that_is_not_one_of_ours_changes_nothing()
    {
        var service = StartWith(InputType.GAMECONTROLLER);

        service.SwitchInputType((InputType)3);
        service.SwitchControllerProfile((ControllerProfile)5);

        Assert.Equal((false, true, false), (useKeyboardMouse, useController, enableTouchscreen));
        Assert.Equal(InputType.GAMECONTROLLER, service.GetCurrentInputType());
        Assert.Equal(ControllerProfile.XBOXONE, service.GetCurrentProfile());
    }

    /// <summary>
    /// A number outside the three profiles gives an empty text instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(ControllerProfile.XBOXONE, "Xbox One Controller")]
    [InlineData(ControllerProfile.LOGITECH, "Logitech Controller")]
    [InlineData(ControllerProfile.CUSTOM, "Custom")]
    [InlineData((ControllerProfile)3, "")]
    public void Profile_names(ControllerProfile profile, string name) => Assert.Equal(name, ProfileToString(profile));

    [Fact]
    public void Custom_picture_comes_from_the_sprite_table_and_a_bad_index_is_refused()
    {
        var bank = new GameObject("MyImageBank").AddComponent<MyImageBank>();
        bank.myImageBank = MakeSprites(20);
        var service = StartWith(InputType.GAMECONTROLLER);

        // Pictures follow the same links as bindings: setting ATTACK2BUTTON gives CANCELBUTTON
        // picture 15 too.
        service.SetCustomControllerProfileButtonImage(ButtonMap.ATTACK2BUTTON, 15);
        // The first index past the end: a table of 20 ends at 19. The call must leave the old
        // index 0 in place and log one line.
        service.SetCustomControllerProfileButtonImage(ButtonMap.JUMPBUTTON, 20);

        Assert.Same(bank.myImageBank[15], service.custombuttonImage[(int)ButtonMap.CANCELBUTTON]);
        Assert.Equal(15, service.customButtonImageIndex[(int)ButtonMap.ATTACK2BUTTON]);
        Assert.Equal(0, service.customButtonImageIndex[(int)ButtonMap.JUMPBUTTON]);
        Assert.Equal(1, CountLines("is not in the sprite table of 20"));
    }

    [Fact]
    public void A_second_service_destroys_itself_and_the_first_keeps_answering()
    {
        var first = StartWith(InputType.KEYBOARDANDMOUSE);
        var second = input.CreateService();
        Step();

        // Passes whether the service removes just its component or the whole object; what matters
        // is that the first one stays the instance.
        Assert.True(second.IsDestroyed || second.GameObject.IsDestroyed);
        Assert.Same(first, MyGamePadMappingInstance);
    }

    /// <summary>
    /// The default custom table as it is stored. It serves both as undamaged input and as the text
    /// expected after a repair.
    /// </summary>
    private static string Bindings()
    {
        var table = new string[buttonImageSize];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = DefaultBinding(ControllerProfile.CUSTOM, (ButtonMap)i);
        }
        return System.Text.Json.JsonSerializer.Serialize(new { items = table });
    }

    /// <summary>
    /// The stored form of the picture indexes, with one entry spoilt on request: Indexes(0, badAt:
    /// 4, bad: 99) gives 0, 0, 0, 0, 99 and zeros to the end. With badAt left at -1 the table stays
    /// whole.
    /// </summary>
    private static string Indexes(int value, int badAt = -1, int bad = 0)
    {
        var table = new int[buttonImageSize];
        Array.Fill(table, value);
        if (badAt >= 0)
        {
            table[badAt] = bad;
        }
        return System.Text.Json.JsonSerializer.Serialize(new { items = table });
    }

    /// <summary>
    /// Makes a separate sprite and texture for each index, so that Assert.Same can tell one picture
    /// from another. A count of 20 gives the valid indexes 0 to 19.
    /// </summary>
    private static Sprite[] MakeSprites(int count)
    {
        var sprites = new Sprite[count];
        for (var i = 0; i < count; i++)
        {
            sprites[i] = Sprite.Create(new Texture2D(4, 4, $"Picture{i}"));
        }
        return sprites;
    }
}
