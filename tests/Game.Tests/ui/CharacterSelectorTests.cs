/*
 * Checks the hero table: its quarter turns, its two positions and the difficulty steps with their
 * label. MakeSelector supplies a table that has already woken at its rest spot, and each test then
 * calls it directly. Hero names, positions and labels are right as soon as a call returns, whereas
 * the rotation is given 120 frames to catch up before an angle is measured.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Game.Tests.ui;

public sealed class CharacterSelectorTests : GameTestBase
{
    private MyCharacterSelector MakeSelector(Vector3 rest)
    {
        // As scene data does: the fields are set before the table wakes, wherever the scene put it.
        var table = new GameObject("CharacterSelector");
        table.SetActive(false);
        // Deliberately not a rest spot used by the tests, so a table found at its start location
        // must have been moved there on waking.
        table.Transform.Position = new Vector3(5f, 5f, 5f);
        var selector = table.AddComponent<MyCharacterSelector>();
        selector.startLocation = rest;
        table.SetActive(true);
        Step();
        return selector;
    }

    /// <summary>
    /// Twice the arccosine of the dot product is the angle between the rotations, here in degrees.
    /// The absolute value is needed because a quaternion and its negative are the same rotation,
    /// and the clamp stops a rounded value just above 1 from giving NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void Quarter_turns_step_the_heroes_round_and_four_of_them_come_back_to_the_start_facing()
    {
        var selector = MakeSelector(new Vector3(0f, -10f, 0f));
        var start = selector.Transform.Rotation;

        // One step back and one forward cancel out, so the four steps that follow make a net 360
        // degrees and end on Knowing, the hero the table started with.
        Assert.Equal("Thunder", selector.SelectPrevious());
        Assert.Equal("Knowing", selector.SelectNext());
        var names = Enumerable.Range(0, 4).Select(_ => selector.SelectNext()).ToArray();
        Step(1, 0.02f);
        Assert.Equal(new[] { "Peace", "Acadia", "Thunder", "Knowing" }, names);
        Step(120);
        Assert.True(AngleBetween(start, selector.Transform.Rotation) < 0.01f);

        // One more turn must measure 90 degrees. This shows that the near-zero angle above came
        // from a full circle and not from a table that never moved.
        selector.SelectNext();
        Step(120);
        Assert.InRange(AngleBetween(start, selector.Transform.Rotation), 89.9f, 90.1f);
    }

    [Fact]
    public void The_rest_spot_is_the_scenes_and_showing_then_hiding_puts_the_table_back_there_at_once()
    {
        var rest = new Vector3(1f, -12f, 2f);
        var selector = MakeSelector(rest);
        Assert.Equal(rest, selector.Transform.Position);

        selector.ShowCharacters();
        Assert.Equal(selector.selectorLocation, selector.Transform.Position);
        selector.HideCharacters();
        Assert.Equal(rest, selector.Transform.Position);
    }

    /// <summary>
    /// The index runs from 0 to 3: stepping on from 3 gives 0 and stepping back from 0 gives 3. The
    /// last row is a plain step, and a reset goes to 1, Normal, from any of them.
    /// </summary>
    [Theory]
    [InlineData(3, true, 0, "Easy")]
    [InlineData(0, false, 3, "Impossible")]
    [InlineData(1, true, 2, "Hard")]
    public void Difficulty_steps_wrap_both_ways_and_the_label_follows(int from, bool next, int to, string name)
    {
        var selector = MakeSelector(Vector3.Zero);
        var label = new GameObject("Label").AddComponent<Engine.UI.Text>();
        selector.difficultyText = label;
        selector.difficultyIndex = from;

        if (next)
        {
            selector.SelectNextDifficulty();
        }
        else
        {
            selector.SelectPreviousDifficulty();
        }

        Assert.Equal(to, selector.difficultyIndex);
        Assert.Equal("Difficulty: " + name, label.Content);
        selector.ResetDifficultyText();
        Assert.Equal((1, "Difficulty: Normal"), (selector.difficultyIndex, label.Content));
    }
}
