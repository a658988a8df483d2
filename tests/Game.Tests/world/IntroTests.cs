/*
 * Plays the whole intro through a fixture and checks what the player saw and what state the game
 * is left in. BuildTown sets the scene with a hero and three companions, PlayIntro starts the
 * sequence, and PlayUntil steps frames until the director object switches itself off, which is the
 * sign that the intro has ended. The first test compares the recorded lines, the fighting
 * distances and the opening and closing of the light band. The second test reads the flags,
 * colliders, animators, camera and clock after control has gone back to gameplay.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;

namespace Brightmoor.Game.Tests.World;

/// <summary>The intro played through with every line acknowledged: what is said, how the fight is staged, and the hand-back.</summary>
public sealed class IntroTests : IntroFixture
{
    /// <summary>
    /// Builds the expected dialogue as "speaker|text". Only the names vary, so a line belongs to a
    /// slot and not to a character: with MageCompanion in slot 1, "Peace" asks how to defeat King
    /// Snow, and with WarriorCompanion there, "Knowing" asks it. The order of the array is the
    /// order of speaking.
    /// </summary>
    private static string[] Script(string hero, string slot1, string slot2, string slot3) => new[]
    {
        $"???|{hero}! Wake up! Wake up!",
        "???|Wake up! Wake up! We are under attack!",
        "King Snow|Take them back to my castle!",
        $"{hero}|You! Stop right there. This is the police. uh.. I mean... we are the militia.",
        "King Snow|I would like to see you try and stop me! muahhahahaa...",
        $"{hero}|Lets stop him!",
        $"{hero}|Argh...! Our weapons are unless against him.",
        "King Snow|You will never defeat me!",
        "Garrow|Hey! Wake Up! Wake Up!",
        $"{hero}|Argh...My Head! What happened?",
        "Quillan|You got knocked out by King Snow. He took the villager back to his castle!",
        $"{slot2}|We have to save them.",
        $"{slot1}|Yeah, I know, but how do we defeat King Snow? Our weapons cannot hurt him.",
        "Quillan|There is a legend about four ultimate weapons. These weapons are so powerful that you can defeat anyone with them.",
        $"{slot3}|Legend or not, we will find these weapons and defeat King Snow.",
        $"{hero}|Ok. Let\u2019s find these weapons.",
    };

    /// <summary>
    /// The two rows move the same kinds of fighter between slots, so a name or distance tied to the
    /// wrong slot shows up. ArcherCompanion keeps 30 in slot 2 of the first row and in slot 3 of
    /// the second, while MageCompanion keeps 20 in slot 1.
    /// </summary>
    [Theory]
    [InlineData("PlayerWarrior", "MageCompanion", "ArcherCompanion", "AxemenCompanion", "Knowing", "Peace", "Acadia", "Thunder", 20f, 30f, 2.5f)]
    [InlineData("PlayerMage", "WarriorCompanion", "AxemenCompanion", "ArcherCompanion", "Peace", "Knowing", "Thunder", "Acadia", 2.5f, 2.5f, 30f)]
    public void TheIntroSpeaksItsLinesBySlotStagesTheFightAndHandsTheGameBack(
        string hero, string c1, string c2, string c3, string heroName, string name1, string name2, string name3, float reach1, float reach2, float reach3)
    {
        BuildTown(hero, c1, c2, c3);
        var blink = new List<float>();
        PlayIntro();

        // The callback samples the band's height on frames where the overlay is active, so the
        // list holds the blink without the rest of the intro.
        var frames = PlayUntil(() => !Director.GameObject.ActiveSelf, eachFrame: () =>
        {
            if (Director.lightOverlay!.ActiveSelf)
            {
                blink.Add(Director.lightOverlay.Transform.LocalScale.Y);
            }
        });

        // Repeats the loop's condition because PlayUntil may have run out of frames; the message
        // then gives the last line spoken, which shows where the intro stuck.
        Assert.False(Director.GameObject.ActiveSelf, $"the intro did not end in {frames} frames; last line {Lines.LastOrDefault()}");
        Assert.Equal(Script(heroName, name1, name2, name3), Lines.Select(l => $"{l.Speaker}|{l.Text}"));
        // The hero closes in; ranged fighters and healers keep back, further in slots 2 and 3.
        Assert.Equal(new[] { 2.5f, reach1, reach2, reach3 }, Members().Select(m => m.GetComponent<MyCutSceneCharacters>()!.attackDistance));

        // The first call comes with the eyes shut; then four phases of five frames each, by the overlay's
        // height: open from 0, close, open, close.
        var start = blink.FindIndex(y => y > 0f);
        // FindIndex gives -1 when the band never opened and 0 when it was open in the first
        // sample, so this one check rejects both.
        Assert.True(start > 0, "the light band was open before the blink");
        Assert.All(blink.Take(start), y => Assert.Equal(0f, y, 3));
        var open = new[] { 0.2f, 0.4f, 0.6f, 0.8f, 1f };
        var close = new[] { 0.8f, 0.6f, 0.4f, 0.2f, 0f };
        // The twenty samples must follow one another without a repeated or skipped height. The
        // steps are fifths, which floats cannot hold exactly, hence the comparer.
        Assert.Equal(open.Concat(close).Concat(open).Concat(close), blink.Skip(start).Take(20), new Tolerance());
        // After the second closing the band has to stay shut for as long as the overlay is still
        // sampled.
        Assert.All(blink.Skip(start + 20), y => Assert.Equal(0f, y, 3));
    }

    /// <summary>
    /// Hero first, then slots 1 to 3; the expected distances in the first test rely on this order.
    /// </summary>
    private GameObject[] Members() => new[] { Hub.player!, Hub.companion1!, Hub.companion2!, Hub.companion3! };

    [Fact]
    public void AfterTheHandBackThePartyIsUnderGameplayControlBehindThePausedButtonMap()
    {
        BuildTown("PlayerWarrior", "MageCompanion", "ArcherCompanion", "AxemenCompanion");
        // Turns the cage away from its final pose beforehand, so the identity rotation checked
        // below must come from the intro and not from the starting scene.
        Director.cage!.Transform.Rotation = MathUtil.FromEuler(0f, -100f, 0f);
        PlayIntro();
        PlayUntil(() => !Director.GameObject.ActiveSelf);

        Assert.True(Hub.hasGameStarted);
        // The time scale and the pause flag are compared as a pair, since play waits behind the
        // button map with both set.
        Assert.Equal((0f, true), (Time.TimeScale, Hub.isGamePaused));
        Assert.True(Hub.buttonMap!.ActiveSelf);
        Assert.True(Hero.Enabled);
        Assert.All(new[] { Hub.companion1!, Hub.companion2!, Hub.companion3! }, c => Assert.True(c.GetComponent<MyCompanionNavMeshAgent>()!.Enabled));
        Assert.All(Members(), m => Assert.False(m.GetComponent<MyCutSceneCharacters>()!.Enabled));
        Assert.All(Members(), m => Assert.True(m.GetComponent<Collider>()!.Enabled));
        // A swing cut short as the party was knocked down must not leave its weapon window open: the
        // ferry and the arena would refuse a party that seems to be fighting.
        Assert.All(Members(), m => Assert.False(m.GetComponent<MyCharacterStats>()!.IsWeaponAttacking(), $"{m.Name} still swings"));
        // Reads four animator flags per member. One left on would keep a fighter in a pose from
        // the staged fight after gameplay takes over.
        Assert.All(Members(), m => Assert.Equal(new[] { false, false, false, false }, new[] { "Attack1", "Injured", "Laydown", "GetUp" }.Select(m.GetComponent<Animator>()!.GetBool)));
        Assert.Equal(RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY, Hero.GetComponent<Rigidbody>()!.Constraints);
        Assert.Equal(MyCutSceneScript.CastleCagePosition, Director.cage.Transform.Position);
        Assert.True(MathUtil.Angle(Quaternion.Identity, Director.cage.Transform.Rotation) < 0.01f);
        // ActiveInHierarchy also depends on the parents, so a cage still hanging under the
        // switched-off director would fail here.
        Assert.True(Director.cage.ActiveInHierarchy, "the cage went off with the director");
        Assert.All(Pushers, p => Assert.False(p.ActiveSelf));
        Assert.True(Hub.spawn!.ActiveSelf && Hub.npc!.ActiveSelf && Hub.hpPanel!.ActiveSelf && Director.mainQuestPanel!.ActiveSelf);
        Assert.True(Hero.cameraObject!.ActiveSelf);
        Assert.False(Director.cutSceneCamera!.ActiveSelf);
        Assert.Same(Hero.cameraObject, Hub.camera);
        // The run's clock starts at the hand-back, after the whole intro.
        Assert.Equal(Time.Now, MyStaticGameObjects.gamestartTime, 3);
        // Rules out a clock taken at the start of the scene, because the intro alone lasts longer
        // than 30 seconds.
        Assert.True(MyStaticGameObjects.gamestartTime > 30f);
        Assert.False(Spawner.hasGameEnded);
        Assert.False(Director.villager4!.GetComponent<MyCutSceneCharacters>()!.startedCoroutine);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0f, -85f, 0f), Director.villager4.Transform.Rotation) < 0.01f);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0f, -128f, 0f), Director.villager5!.Transform.Rotation) < 0.01f);
    }

    private sealed class Tolerance : IEqualityComparer<float>
    {
        /// <summary>
        /// Two heights match when they differ by less than 0.001, far below the 0.2 between blink
        /// steps, so neighbouring steps cannot be confused.
        /// </summary>
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, and a constant is
        /// the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
