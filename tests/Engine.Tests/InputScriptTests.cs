using Brightmoor.Engine.Input;
using InputApi = Brightmoor.Engine.Input.Input;

namespace Brightmoor.Engine.Tests;

public sealed class InputScriptTests : EngineTestBase
{
    /// <summary>Walks along x at 6 units a second on "Horizontal", like a player would.</summary>
    private sealed class Walker : Behaviour
    {
        protected override void Update() =>
            Transform.Position += new System.Numerics.Vector3(InputApi.GetAxisRaw("Horizontal") * 6f * Time.DeltaTime, 0f, 0f);
    }

    [Fact]
    public void A_script_file_drives_a_scene_with_keys_and_a_controller()
    {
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
            Assert.Equal(new[] { "Test Pad" }, InputApi.GetJoystickNames());
            Assert.Equal(new[] { 40 }, jumpFrames);
            Assert.True(player.IsFinished);
        }
        finally
        {
            File.Delete(path);
        }
    }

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
        Assert.Equal(TouchPhase.Began, InputApi.GetTouch(0).Phase);
        Step();
        Assert.True(InputApi.GetMouseButtonUp(MouseButton.Left));
        Assert.Equal("hello there", Engine.InputState.TypedText);
        Step();
        Assert.Equal(1.5f, InputApi.MouseScroll);
    }

    [Fact]
    public void A_quit_line_asks_the_application_to_close()
    {
        Engine.InputSource = new InputScriptPlayer(InputScript.Parse("3 quit"));
        Step(2);
        Assert.False(Application.IsQuitRequested);
        Step();
        Assert.True(Application.IsQuitRequested);
    }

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
    public void A_line_that_cannot_be_read_is_logged_with_its_number_and_skipped(string badLine, string reason)
    {
        var script = InputScript.Parse($"1 key down A\n{badLine}\n9 key up A", "test.txt");
        Assert.Equal(1, script.ErrorCount);
        Assert.Equal(2, script.EventCount);
        Assert.True(LogLines.Contains("Input script 'test.txt' line 2:"));
        Assert.True(LogLines.Contains(reason), string.Join('\n', LogLines.Lines));
    }

    [Fact]
    public void A_missing_script_file_gives_an_empty_script_and_a_log_line()
    {
        var script = InputScript.Load(Path.Combine(Path.GetTempPath(), "no-such-brightmoor-script.txt"));
        Assert.Equal(0, script.EventCount);
        Assert.True(LogLines.Contains("could not be read"));
    }

    [Fact]
    public void A_line_that_cannot_be_read_is_logged_with_its_control_characters_escaped()
    {
        var script = InputScript.Parse("5 key down Ri\u001b[2Jght\0\r\n", "walk\nERROR forged.txt");

        Assert.Equal(1, script.ErrorCount);
        var line = Assert.Single(LogLines.Lines);
        Assert.Contains("'walk\\nERROR forged.txt' line 1", line, StringComparison.Ordinal);
        Assert.Contains("Ri\\u001B[2Jght\\0", line, StringComparison.Ordinal);
        Assert.DoesNotContain(line, char.IsControl);
    }
}
