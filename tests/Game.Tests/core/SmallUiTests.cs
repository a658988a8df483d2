/*
 * Runs three small visual behaviours frame by frame: a blinker, an image rotator and a texture
 * roller. Each test builds its objects by hand, sets the public fields, advances the engine with
 * Step and then reads public state back. The expected values follow from the number of frames
 * stepped, so an extra or missing Step changes the result.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor.Game.Tests;

public class SmallUiTests : ItemsTestBase
{
    [Fact]
    public void BlinkListKeepsItsSizeAndOneRoutineThroughRepeatedEnables()
    {
        var root = new GameObject("Highlight");
        root.AddComponent<Image>();
        for (var i = 0; i < 2; i++)
        {
            var child = new GameObject($"Piece {i}");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<Image>();
        }
        var blink = root.AddComponent<MyBlinkyUI>();
        Step();
        // Both counts are baselines taken after one frame. A graphics list that is filled again on
        // enable, or a routine left running on disable, then shows up as growth over the ten
        // rounds.
        var natural = blink.maskableGraphics.Count;
        var routines = Scheduler.Count;

        for (var i = 0; i < 10; i++)
        {
            blink.Enabled = false;
            blink.Enabled = true;
            Step();
        }

        Assert.Equal(natural, blink.maskableGraphics.Count);
        Assert.Equal(routines, Scheduler.Count);
    }

    [Fact]
    public void BlinkStaggersTheAlphasOfItsGraphics()
    {
        var root = new GameObject("Highlight");
        var images = new List<Image> { root.AddComponent<Image>() };
        for (var i = 0; i < 2; i++)
        {
            var child = new GameObject($"Piece {i}");
            child.Transform.SetParent(root.Transform, false);
            images.Add(child.AddComponent<Image>());
        }
        root.AddComponent<MyBlinkyUI>();

        Step(6);

        Assert.True(images.Select(i => i.Color.A).Distinct().Count() > 1);
    }

    [Fact]
    public void SpinnerTurnsTwoDegreesAFrameAndWrapsAtAFullTurn()
    {
        var image = new GameObject("Wheel");
        var spinner = new GameObject("Spinner").AddComponent<MyImageRotator>();
        spinner.image = image;
        Step();
        // The first step runs inside the call; each frame then takes one more.
        spinner.RotateImage();

        // The direct call turns the wheel to -2, and 178 frames bring it to 179 steps, or -358.
        // One more step makes a full turn, which has to read as 0 and not -360.
        Step(178);
        Assert.Equal(-358f, spinner.rotation.Z, 3);
        Step();
        Assert.Equal(0f, spinner.rotation.Z, 3);
    }

    /// <summary>
    /// At 0.5 a frame with a limit of 2, frame 4 stands exactly on the limit and stays at 2, frame
    /// 5 would pass it and reads 0, and frame 6 gives 0.5. Rocking with a limit of 1 goes 0.5, 1,
    /// 1.5, so it overshoots once before frame 4 brings it back to 1.
    /// </summary>
    [Theory]
    // Scrolling wraps to the start once past the limit.
    [InlineData(false, 0f, 0.5f, 2f, 5, 0f)]
    [InlineData(false, 0f, 0.5f, 2f, 6, 0.5f)]
    [InlineData(false, 0f, 0.5f, 2f, 4, 2f)]
    // Rocking turns back at the limit and comes down again.
    [InlineData(true, 0f, 0.5f, 1f, 3, 1.5f)]
    [InlineData(true, 0f, 0.5f, 1f, 4, 1f)]
    public void TextureRollerScrollsOrRocks(bool rock, float moveX, float moveY, float limitY, int frames, float expectedY)
    {
        var material = new Material(Shader.Find("Standard"));
        var roller = new GameObject("Water").AddComponent<MyTextureRoller>();
        roller.theMaterial = material;
        roller.moveX = moveX;
        roller.moveY = moveY;
        roller.limitX = 10f;
        roller.limitY = limitY;
        roller.rockIt = rock;
        roller.startOffset = Vector2.Zero;

        Step(frames);

        Assert.Equal(expectedY, material.MainTextureOffset.Y, 3);
    }
}
