/*
 * Checks the text scripts that play keyboard, mouse, touch and controller input into the engine
 * frame by frame. The playing tests parse a script, wrap it in an InputScriptPlayer, set that as
 * Engine.InputSource and call Step to run frames; then they read the static input API, the log or
 * the player's Failure. A line carries a frame number from 1 up, or +N counted from the line
 * before. The wait, goto, fight and face steps last until they are done or reach a limit, so a +N
 * line after one counts from its end. Nested behaviours and steering classes play the part of game
 * code.
 */
using Brightmoor.Engine.Input;
using InputApi = Brightmoor.Engine.Input.Input;

namespace Brightmoor.Engine.Tests;

public sealed class InputScriptTests : EngineTestBase
{
    /// <summary>Walks along x at 6 units a second on "Horizontal", like a player would.</summary>
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// A default frame lasts 1/60 s, so one held frame moves the walker 0.1 units and a
        /// distance can be read back as a count of frames. The raw axis gives full speed from the
        /// first held frame, without the glide of GetAxis.
        /// </summary>
        protected override void Update() =>
            Transform.Position += new System.Numerics.Vector3(InputApi.GetAxisRaw("Horizontal") * 6f * Time.DeltaTime, 0f, 0f);
    }

    /// <summary>
    /// +10 after 10 means frame 20, so the right arrow is held in frames 10 to 19; +5 after 31
    /// means 36, so the stick is left in frames 31 to 35. Ten frames right less five left leaves
    /// five frames of 0.1, or 0.5 units.
    /// </summary>
    [Fact]
    public void A_script_file_drives_a_scene_with_keys_and_a_controller()
    {
        // A fresh GUID in the name keeps overlapping runs from sharing one file.
        var path = Path.Combine(Path.GetTempPath(), $"brightmoor-input-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, """
            # walk right for ten frames on the keyboard
            10 key down RightArrow
            +10 key up RightArrow
            30 pad 0 connect Test Pad   # names may have spaces
            31 pad 0 axis 0 -1.0
            +5 pad 0 axis 0 0
            40 key down Space
            """);
        try
        {
            var player = new InputScriptPlayer(InputScript.Load(path));
            Engine.InputSource = player;
            var walker = new GameObject("Walker").AddComponent<Walker>();
            var jumpFrames = new List<int>();
            // Runs well past the last line at frame 40, where Space stays down, so a press
            // reported more than once would show up in jumpFrames.
            for (var frame = 1; frame <= 60; frame++)
            {
                Step();
                if (InputApi.GetButtonDown("Jump"))
                {
                    jumpFrames.Add(Time.FrameCount);
                }
            }

            // Ten frames right at full speed, five frames left at full speed.
            Assert.Equal(5 * 6f * Frame, walker.Transform.Position.X, 4);
            // The # remark after the name is cut off, while the space inside the name is kept.
            Assert.Equal(new[] { "Test Pad" }, InputApi.GetJoystickNames());
            Assert.Equal(new[] { 40 }, jumpFrames);
            Assert.True(player.IsFinished);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Step(2) plays frames 1 and 2 and each later Step one more, so a press or release, which
    /// shows for one frame, is read in the frame of its own line. The mouse position set in frame 1
    /// still holds in frame 2.
    /// </summary>
    [Fact]
    public void Mouse_touch_and_text_lines_reach_the_input()
    {
        var script = InputScript.Parse("""
            1 mouse move 640 360
            2 mouse down Left
            2 touch 3 down 10 20
            3 mouse up left
            3 text hello there
            4 mouse scroll 1.5
            """);
        Engine.InputSource = new InputScriptPlayer(script);
        Step(2);
        Assert.Equal(new System.Numerics.Vector2(640, 360), InputApi.MousePosition);
        Assert.True(InputApi.GetMouseButtonDown(MouseButton.Left));
        // 0 is the place in the touch list, not the finger, which the script numbered 3.
        Assert.Equal(TouchPhase.Began, InputApi.GetTouch(0).Phase);
        Step();
        // The press was written 'Left' and the release 'left', so button names have to match
        // whatever their case.
        Assert.True(InputApi.GetMouseButtonUp(MouseButton.Left));
        Assert.Equal("hello there", Engine.InputState.TypedText);
        Step();
        Assert.Equal(1.5f, InputApi.MouseScroll);
    }

    /// <summary>
    /// The quit is asked for in the frame of its line, neither while parsing nor in the two frames
    /// before.
    /// </summary>
    [Fact]
    public void A_quit_line_asks_the_application_to_close()
    {
        Engine.InputSource = new InputScriptPlayer(InputScript.Parse("3 quit"));
        Step(2);
        Assert.False(Application.IsQuitRequested);
        Step();
        Assert.True(Application.IsQuitRequested);
    }

    /// <summary>
    /// The bad line sits between two good ones, so one error and two events show that parsing goes
    /// on after it. Neither 'soon' nor 0 passes as a limit, and a screenshot name may hold no
    /// folder part.
    /// </summary>
    [Theory]
    [InlineData("ten key down Space", "is not a frame number")]
    [InlineData("0 key down Space", "frame numbers start at 1")]
    [InlineData("5 key down Spcae", "unknown key 'Spcae'")]
    [InlineData("5 key press Space", "a key goes 'down', 'up' or 'tap'")]
    [InlineData("5 mouse move 10", "two numbers")]
    [InlineData("5 mouse down Thumb", "Left, Right or Middle")]
    [InlineData("5 pad 7 button 0 down", "a slot from 0 to 3")]
    [InlineData("5 pad 0 button 25 down", "an index from 0 to 19")]
    [InlineData("5 pad 0 axis 1 lots", "a value from -1 to 1")]
    [InlineData("5 joystick 0 axis 1 1", "unknown device 'joystick'")]
    [InlineData("5", "a device")]
    [InlineData("5 wait", "write 'wait LIMIT TEXT'")]
    [InlineData("5 wait soon Loaded", "write 'wait LIMIT TEXT'")]
    [InlineData("5 wait 0 Loaded", "write 'wait LIMIT TEXT'")]
    [InlineData("5 goto 600", "write 'goto LIMIT NAME'")]
    [InlineData("5 fight none", "write 'fight LIMIT'")]
    [InlineData("5 screenshot ../../etc/town.png", "is not a plain file name")]
    [InlineData("5 screenshot town.bmp", "is not a plain file name")]
    [InlineData("5 screenshot .png", "is not a plain file name")]
    public void A_line_that_cannot_be_read_is_logged_with_its_number_and_skipped(string badLine, string reason)
    {
        var script = InputScript.Parse($"1 key down A\n{badLine}\n9 key up A", "test.txt");
        Assert.Equal(1, script.ErrorCount);
        Assert.Equal(2, script.EventCount);
        Assert.True(LogLines.Contains("Input script 'test.txt' line 2:"));
        // The whole log goes along as the failure message, so a changed wording can be seen at
        // once.
        Assert.True(LogLines.Contains(reason), string.Join('\n', LogLines.Lines));
    }

    /// <summary>
    /// Load does not throw for a missing file: the caller gets a script with no events, and the log
    /// tells the cause.
    /// </summary>
    [Fact]
    public void A_missing_script_file_gives_an_empty_script_and_a_log_line()
    {
        var script = InputScript.Load(Path.Combine(Path.GetTempPath(), "no-such-brightmoor-script.txt"));
        Assert.Equal(0, script.EventCount);
        Assert.True(LogLines.Contains("could not be read"));
    }

    /// <summary>
    /// The script name and the quoted line are both written with their control characters as
    /// escapes, so the newline in the name comes out as a backslash and an n. Otherwise one message
    /// could spread over two log lines.
    /// </summary>
    [Fact]
    public void A_line_that_cannot_be_read_is_logged_with_its_control_characters_escaped()
    {
        var script = InputScript.Parse("5 key down Ri\u001b[2Jght\0\r\n", "walk\nERROR forged.txt");

        Assert.Equal(1, script.ErrorCount);
        // Fails unless the log holds exactly one line, then hands that line back.
        var line = Assert.Single(LogLines.Lines);
        Assert.Contains("'walk\\nERROR forged.txt' line 1", line, StringComparison.Ordinal);
        Assert.Contains("Ri\\u001B[2Jght\\0", line, StringComparison.Ordinal);
        Assert.DoesNotContain(line, char.IsControl);
    }

    /// <summary>Logs a line on the frames it is told to, from its Update, as game code would.</summary>
    private sealed class Announcer : Behaviour
    {
        /// <summary>
        /// Keyed by Time.FrameCount and filled before stepping. Input for a frame is read before
        /// Update logs the line, so a waiting script sees it one frame later.
        /// </summary>
        public Dictionary<int, string> Lines { get; } = new();

        protected override void Update()
        {
            if (Lines.TryGetValue(Time.FrameCount, out var line))
            {
                Diagnostics.Log.Info(line);
            }
        }
    }

    /// <summary>
    /// Steps the given number of frames and returns those in which Jump went down. It notes
    /// Time.FrameCount, not the loop counter, so the numbers stay right when frames have already
    /// run before the call.
    /// </summary>
    private List<int> FramesWithJumpPressed(int frames)
    {
        var pressed = new List<int>();
        for (var frame = 1; frame <= frames; frame++)
        {
            Step();
            if (InputApi.GetButtonDown("Jump"))
            {
                pressed.Add(Time.FrameCount);
            }
        }
        return pressed;
    }

    /// <summary>
    /// The wait starts in frame 5. A line logged in 20 is seen in 21, and +3 gives 24; one logged
    /// in 2 is already there, so 5 + 3 gives 8. The logged text is longer than the awaited one, so
    /// containing it is enough.
    /// </summary>
    [Theory]
    // The line comes after the wait starts: the next lines count from the frame it is seen (the frame after it is logged).
    [InlineData(20, 24)]
    // The line came before the wait's own frame, after the script began: the wait ends on its own frame.
    [InlineData(2, 8)]
    public void Lines_after_a_wait_count_from_the_frame_the_awaited_log_line_is_seen(int loggedAt, int expectedJump)
    {
        Engine.InputSource = new InputScriptPlayer(InputScript.Parse("""
            5 wait 100 The arena is ready
            +3 key down Space
            +1 key up Space
            """));
        new GameObject("Announcer").AddComponent<Announcer>().Lines[loggedAt] = "The arena is ready (frame noted).";

        Assert.Equal([expectedJump], FramesWithJumpPressed(40));
    }

    /// <summary>
    /// A wait uses up the log line that ends it. Both waits are written for frame 1, but the second
    /// gets its turn only when the first ends; if the line from frame 3 counted twice, the jump
    /// would come in frame 5 instead of 12.
    /// </summary>
    [Fact]
    public void A_second_wait_for_the_same_text_needs_a_new_line()
    {
        var player = new InputScriptPlayer(InputScript.Parse("""
            1 wait 100 Loaded: Arena
            1 wait 100 Loaded: Arena
            +1 key tap Space
            """));
        Engine.InputSource = player;
        var announcer = new GameObject("Announcer").AddComponent<Announcer>();
        announcer.Lines[3] = "Loaded: Arena";
        announcer.Lines[10] = "Loaded: Arena";

        // The first wait ends at frame 4 on the first line; the second ignores it and ends at 11 on the next.
        Assert.Equal([12], FramesWithJumpPressed(20));
        Assert.True(player.IsFinished);
        Assert.Null(player.Failure);
    }

    [Fact]
    public void A_wait_past_its_limit_fails_the_run_with_its_line_and_quits()
    {
        var player = new InputScriptPlayer(InputScript.Parse("""
            # the title never comes
            2 wait 30 Loaded: Title
            +1 key tap Space
            """, "title.txt"));
        Engine.InputSource = player;

        Assert.Empty(FramesWithJumpPressed(60));
        Assert.True(Application.IsQuitRequested);
        Assert.True(player.IsFinished);
        Assert.StartsWith("line 2 at frame 32:", player.Failure);
        Assert.True(LogLines.Contains("Input script 'title.txt' line 2 at frame 32: waited 30 frames for a log line containing \"Loaded: Title\"; none came; the run stops."),
            string.Join('\n', LogLines.Lines));
    }

    /// <summary>Holds the right arrow until the walker is past x = 1.05, as a goto would walk to an object.</summary>
    private sealed class WalkRight(Transform walker) : IScriptSteering
    {
        /// <summary>
        /// One entry for each call, which lets the test check that framesSoFar starts at 0 and goes
        /// up by one.
        /// </summary>
        public List<(string Verb, string Target, int FramesSoFar)> Calls { get; } = [];

        /// <summary>
        /// Asked before the walker moves in that frame, so a key pressed here already counts for
        /// it. The mark of 1.05 lies between two steps of 0.1, so float rounding cannot shift the
        /// frame in which it is passed.
        /// </summary>
        public SteeringResult Steer(string verb, string target, int framesSoFar, ScriptedInput input)
        {
            Calls.Add((verb, target, framesSoFar));
            if (walker.Position.X > 1.05f)
            {
                return SteeringResult.Done;
            }
            input.Press(KeyCode.RightArrow);
            return SteeringResult.Running;
        }
    }

    /// <summary>
    /// Steer is called twelve times, in frames 3 to 14: eleven calls hold the arrow and the twelfth
    /// returns Done. Letting go of the arrow is left to the player, as WalkRight never releases it.
    /// </summary>
    [Fact]
    public void A_steering_step_drives_until_done_lets_go_and_the_next_lines_count_from_its_end()
    {
        var walker = new GameObject("Walker").AddComponent<Walker>();
        var steering = new WalkRight(walker.Transform);
        var player = new InputScriptPlayer(InputScript.Parse("""
            3 goto 100 Town Gate
            +2 key down Space
            """)) { Steering = steering };
        Engine.InputSource = player;

        var jumps = FramesWithJumpPressed(30);

        // 6 m/s: past 1.05 m after 11 frames held (frames 3 to 13); seen done on frame 14, Space two frames later.
        Assert.Equal([16], jumps);
        Assert.Equal(("goto", "Town Gate", 0), steering.Calls[0]);
        Assert.Equal(Enumerable.Range(0, steering.Calls.Count), steering.Calls.Select(call => call.FramesSoFar));
        Assert.False(InputApi.GetKey(KeyCode.RightArrow));
        Assert.InRange(walker.Transform.Position.X, 1f, 1.2f);
    }

    /// <summary>A fight whose field is always clear: it says done at once, every frame.</summary>
    private sealed class AlwaysClear : IScriptSteering
    {
        public int Calls { get; private set; }

        public SteeringResult Steer(string verb, string target, int framesSoFar, ScriptedInput input)
        {
            Calls++;
            // The text after a fight's limit is the log line to wait for, not a target, so the
            // target arrives empty.
            Assert.Equal(("fight", ""), (verb, target));
            input.Press(KeyCode.LeftArrow);
            return SteeringResult.Done;
        }
    }

    /// <summary>
    /// With a text, Done does not end the fight; the log line or the limit does. Steer is asked in
    /// frames 2 to 10, nine times. The line logged after frame 10 is seen in 11, and the tap
    /// follows in 12.
    /// </summary>
    [Fact]
    public void A_fight_with_a_text_fights_through_lulls_until_its_log_line_comes()
    {
        var steering = new AlwaysClear();
        var player = new InputScriptPlayer(InputScript.Parse("""
            2 fight 100 Quest progress: 40/40
            +1 key tap Space
            """)) { Steering = steering };
        Engine.InputSource = player;

        Step(10);
        Assert.Equal(9, steering.Calls);
        Assert.True(InputApi.GetKey(KeyCode.LeftArrow));
        Brightmoor.Engine.Diagnostics.Log.Info("Quest progress: 40/40 Werewolf Claw");

        // Seen on the next frame: the steering is not asked again, everything is let go, Space a frame on.
        var jumps = FramesWithJumpPressed(5);
        Assert.Equal(9, steering.Calls);
        Assert.False(InputApi.GetKey(KeyCode.LeftArrow));
        Assert.Single(jumps);
        Assert.Null(player.Failure);
    }

    /// <summary>Never done; says what it sees when asked, if it was given something to say.</summary>
    private sealed class Stubborn(string situation = "") : IScriptSteering
    {
        public SteeringResult Steer(string verb, string target, int framesSoFar, ScriptedInput input)
        {
            input.Press(KeyCode.LeftArrow);
            return SteeringResult.Running;
        }

        /// <summary>
        /// Added to the failure text after a semicolon when the limit runs out; an empty one adds
        /// nothing. The other steering classes here leave it out, so the interface must have a
        /// default.
        /// </summary>
        public string Situation() => situation;
    }

    private sealed class Failing : IScriptSteering
    {
        /// <summary>
        /// The reason handed to Fail becomes the failure text, after the line and frame.
        /// </summary>
        public SteeringResult Steer(string verb, string target, int framesSoFar, ScriptedInput input) =>
            SteeringResult.Fail("no path to Cave Mouth");
    }

    private sealed class Throwing : IScriptSteering
    {
        /// <summary>
        /// The exception's own message does not reach Failure, which says only that the steering
        /// failed.
        /// </summary>
        public SteeringResult Steer(string verb, string target, int framesSoFar, ScriptedInput input) =>
            throw new InvalidOperationException("hero missing");
    }

    /// <summary>
    /// Rows hold a script step, its steering and the exact failure text. A limit of 20 from frame 2
    /// runs out in frame 21, the twentieth frame of the step, whereas a plain wait gives up at its
    /// start plus its limit. Failures that need no waiting come in frame 2 itself.
    /// </summary>
    public static TheoryData<string, IScriptSteering?, string> SteeringFailures => new()
    {
        { "2 fight 20", new Stubborn(), "line 1 at frame 21: fight did not finish within 20 frames" },
        { "2 goto 20 Bram", new Stubborn("the pause menu is up"), "line 1 at frame 21: goto Bram did not finish within 20 frames; the pause menu is up" },
        { "2 fight 20 King beaten", new Stubborn("no foe about"), "line 1 at frame 21: fought 20 frames for a log line containing \"King beaten\"; none came; no foe about" },
        { "2 fight 20 Tournament over", new AlwaysClear(), "line 1 at frame 21: fought 20 frames for a log line containing \"Tournament over\"; none came" },
        { "2 goto 50 Cave Mouth", new Failing(), "line 1 at frame 2: no path to Cave Mouth" },
        { "2 face 50 Bram", null, "line 1 at frame 2: 'face' needs the game's steering, and this run has none" },
        { "2 face 50 Bram", new Throwing(), "line 1 at frame 2: the steering failed" },
    };

    /// <summary>
    /// LeftArrow is checked because Stubborn and AlwaysClear press it on each call and never
    /// release it, so only the player can have let it go. The tap after the failed step must not be
    /// played.
    /// </summary>
    [Theory]
    [MemberData(nameof(SteeringFailures))]
    public void A_steering_step_that_cannot_finish_fails_the_run_lets_go_and_quits(string step, IScriptSteering? steering, string failure)
    {
        var player = new InputScriptPlayer(InputScript.Parse(step + "\n+1 key tap Space")) { Steering = steering };
        Engine.InputSource = player;

        Assert.Empty(FramesWithJumpPressed(40));
        Assert.Equal(failure, player.Failure);
        Assert.True(Application.IsQuitRequested);
        Assert.False(InputApi.GetKey(KeyCode.LeftArrow));
        Assert.True(LogLines.Contains(failure + "; the run stops."), string.Join('\n', LogLines.Lines));
    }

    /// <summary>
    /// ScreenshotFolder is static, so it belongs to no single player. The new folder name means
    /// that the folder can exist afterwards only if the script line had it made.
    /// </summary>
    [Fact]
    public void A_screenshot_line_asks_for_a_picture_inside_the_screenshot_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"brightmoor-shots-{Guid.NewGuid():N}");
        InputScriptPlayer.ScreenshotFolder = folder;
        try
        {
            Engine.InputSource = new InputScriptPlayer(InputScript.Parse("2 screenshot town.png"));
            Step(2);

            // No window in this test, so the picture is refused and said so; the folder was made for it.
            Assert.True(Directory.Exists(folder));
            Assert.True(LogLines.Contains("Input script line 1: no picture for 'town.png' (there is no screen to capture)."),
                string.Join('\n', LogLines.Lines));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
