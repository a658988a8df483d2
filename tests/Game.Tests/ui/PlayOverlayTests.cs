/*
 * Checks how the dialog box and the found-item pop-up open, which input closes them, and what they
 * leave behind in sound, cursor and answer. Tests begin with StartBox, which builds the party
 * interface and then the box. ShowDialog is a routine, so it has to be run by the Scheduler and
 * moves on only while Step passes frames. Its result lands in the static dialogAnswer, and Open
 * tells whether the box is still up.
 */
using Brightmoor.Content;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;
using static Brightmoor.MyGamePadMapping;
using static Brightmoor.MyStorageItems;

namespace Brightmoor.Game.Tests.UI;

/// <summary>The dialog box and the found-item pop-up as the play scenes' content builds them, answered with the pad, keys and mouse.</summary>
public sealed class PlayOverlayTests : PartyInterfaceFixture
{
    /// <summary>
    /// Set by StartBox, so a test has to call that before it touches the box.
    /// </summary>
    private MyDialogWindowManager Box = null!;

    private void StartBox()
    {
        Start();
        // Start supplies four other clips but not this one, and the tests listen for it by name.
        // Its 2205 samples at 22050 a second make a tenth of a second.
        Music.dialogOpenFx = AudioClip.Create("dialogOpenFx", 2205, 1, 22050, () => new float[2205]);
        Box = PlayOverlaysContent.DialogWindow(Hub.dialogWindow!);
        Step();
    }

    /// <summary>Opens the box the way conversations do: from a handler that runs when the confirm button comes up.</summary>
    private RoutineHandle? OpenOnConfirmRelease(bool question)
    {
        // Filled in by the lambda while Tap passes its frames, which is why it is checked only
        // afterwards; a null here would mean that the release never reached the opener.
        RoutineHandle? handle = null;
        var opener = new GameObject("Opener").AddComponent<Opener>();
        opener.open = () => handle = Scheduler.Run(Box.ShowDialog("Garrow", "Hey! Wake Up!", null, question));
        Tap(PadA);
        Assert.NotNull(handle);
        return handle;
    }

    private bool Open => Hub.dialogWindow!.ActiveSelf;

    /// <summary>
    /// Turns a name from the theory's table into input, so the cases stay plain data. An unknown
    /// name does nothing.
    /// </summary>
    private void Release(string what)
    {
        switch (what)
        {
            case "yes": Tap(PadA); break;
            case "no": Tap(PadB); break;
            case "both":
                // Both buttons go down together and come up together, so the box meets the two
                // releases in one frame. Two taps in a row would let the first one answer alone.
                Button(PadA, true);
                Button(PadB, true);
                Step();
                Button(PadA, false);
                Button(PadB, false);
                Step();
                break;
            case "mouse":
                // The button is held for one frame, so the box sees a press and then a separate
                // release.
                Input.Devices.Press(MouseButton.Left);
                Step();
                Input.Devices.Release(MouseButton.Left);
                Step();
                break;
        }
    }

    /// <summary>
    /// A question closes on yes or no, and yes wins when both come up together; a plain mouse click
    /// away from its buttons does nothing. A statement closes on the confirm button or a click but
    /// ignores the cancel button, and its answer stays false.
    /// </summary>
    [Theory]
    [InlineData(true, "yes", true, true)]
    [InlineData(true, "no", true, false)]
    [InlineData(true, "both", true, true)]
    [InlineData(true, "mouse", false, false)]
    [InlineData(false, "yes", true, false)]
    [InlineData(false, "mouse", true, false)]
    [InlineData(false, "no", false, false)]
    public void TheBoxClosesOnlyOnItsOwnAnswersAndAfterItsOpeningFrame(bool question, string release, bool closes, bool answer)
    {
        StartBox();
        OpenOnConfirmRelease(question);
        Assert.True(Open);
        Assert.Equal("dialogOpenFx", Heard());
        Assert.Equal("Hey! Wake Up!", Box.dialogText!.Content);
        Assert.Equal("Garrow", Box.nameText!.Content);
        // The release that opened the box did not also answer it.
        Step(30);
        Assert.True(Open);

        Release(release);
        // The box closes only after a short delay, so some frames must pass before an open box can
        // count as a refusal.
        Step(20);

        Assert.Equal(!closes, Open);
        // False stands for a refusal, a statement and a question still waiting alike, so it has to
        // be read together with whether the box is open.
        Assert.Equal(answer, MyDialogWindowManager.dialogAnswer);
        if (closes)
        {
            Assert.Equal("dialogCloseFx", Heard());
            Assert.True(MyStaticGameObjects.cursorLocked);
        }
        else
        {
            // A question frees the cursor for its buttons; a statement never does.
            Assert.Equal(!question, MyStaticGameObjects.cursorLocked);
        }
    }

    /// <summary>
    /// The second value is the expected wait in seconds: 0.1 after a question and 0.2 after a
    /// statement.
    /// </summary>
    [Theory]
    [InlineData(true, 0.1f)]
    [InlineData(false, 0.2f)]
    public void TheCloseWaitsCountGameTimeSoAPausedGameKeepsTheBoxOpen(bool question, float delay)
    {
        StartBox();
        Scheduler.Run(Box.ShowDialog("Quillan", "Paused?", null, question));
        Step();
        // Time is stopped before the answer, so the whole close delay falls into the pause and 120
        // frames don't use up any of it.
        Time.TimeScale = 0f;
        Release("yes");
        Step(120);
        Assert.True(Open);

        Time.TimeScale = 1f;
        var frames = 0;
        // The limit of 60 frames turns a box that never closes into a failed check instead of an
        // endless loop.
        while (Open && frames < 60)
        {
            Step();
            frames++;
        }

        Assert.False(Open);
        // Frames times the frame length gives the measured wait. One frame less or two more are
        // accepted, because the delay can only end on a frame.
        Assert.InRange(frames * Frame, delay - Frame, delay + 2 * Frame);
    }

    [Theory]
    [InlineData(InputType.KEYBOARDANDMOUSE, "Keyboard")]
    [InlineData(InputType.GAMECONTROLLER, "Controller")]
    [InlineData(InputType.TOUCHSCREEN, "Touch")]
    public void TheHintsOfTheInputInUseShowTheAnswersOfAQuestionOrTheContinueOfAStatement(InputType type, string set)
    {
        StartBox();
        Pad.SwitchInputType(type);
        Step();
        // Each set lists its hints in the order yes, no, continue, which the check below relies
        // on.
        var sets = new Dictionary<string, GameObject?[]>
        {
            ["Keyboard"] = new[] { Box.yesKeyboard, Box.noKeyboard, Box.continuekeyboard },
            ["Controller"] = new[] { Box.yesImage, Box.noImage, Box.continueImage },
            ["Touch"] = new[] { Box.yesTouchscreen, Box.noTouchscreen, Box.continueTouchscreen },
        };

        foreach (var question in new[] { true, false })
        {
            // Ends the previous round's dialog routine first, so that two of them never work on
            // the same box.
            Scheduler.StopAll();
            Scheduler.Run(Box.ShowDialog("King Snow", "Yield?", null, question));
            Step();
            // For a question the pattern is shown, shown, hidden; for a statement it is hidden,
            // hidden, shown.
            Assert.Equal(new[] { question, question, !question }, sets[set].Select(o => o!.ActiveSelf));
        }
        // The other two sets were left as the content built them, hidden.
        Assert.All(sets.Where(s => s.Key != set).SelectMany(s => s.Value), o => Assert.False(o!.ActiveSelf));
    }

    /// <summary>
    /// The first five rows pass names that differ from the text, one of them empty, to show that
    /// these ids bring their own wording. For the two potions the name passed in has to appear at
    /// the end of the sentence.
    /// </summary>
    public static TheoryData<ItemsId, string, string> FoundItems => new()
    {
        { ItemsId.DRAGONSWORD, "Odd Name", "You obtained an ultimate weapon; Dragon Sword. According to the Legend, this sword is forged with the heart of a dragon, and can slay all foes in its path." },
        { ItemsId.DRAGONSTAFF, "", "You obtained an ultimate weapon; Dragon Staff. It was once owned by the most powerful magician. It triples the magical power of the person who uses it." },
        { ItemsId.DRAGONBOW, "Bow", "You obtained an ultimate weapon; Dragon Bow. It is made with the lightest and strongest metal, making it the most accurate and deadly bow ever." },
        { ItemsId.DRAGONAXE, "Axe", "You obtained an ultimate weapon; Dragon Axe. It was forged by the most famous blacksmith in the kingdom with the hardest metal, making it the most powerful axe in the kingdom." },
        { ItemsId.WEREWOLFCLAW, "Claw", "You obtained a quest item; Werewolf Claw." },
        { ItemsId.POTION, "Potion", "You obtained an item Potion" },
        { ItemsId.REVIVEPOTION, "Revive Potion", "You obtained an item Revive Potion" },
    };

    [Theory]
    [MemberData(nameof(FoundItems))]
    public void TheFoundItemPopUpShowsTheFixedTextWhateverTheNameElseTheItemsName(ItemsId id, string name, string text)
    {
        StartBox();
        var panel = PlayOverlaysContent.FoundItem(Hub.foundItemOverlay!);
        // Locked first, so the free cursor seen after Show is the pop-up's own doing.
        MyStaticGameObjects.LockCursor();

        panel.Show(new Item(id, ItemType.CONSUMABLE, 0, name, "", 1, 1));

        Assert.True(Hub.foundItemOverlay!.ActiveSelf);
        Assert.Equal(text, panel.dialogText!.Content);
        Assert.Same(MyImageBank.instance!.GetSprite(1), panel.itemImage!.Sprite);
        Assert.False(MyStaticGameObjects.cursorLocked);

        Step();
        Tap(PadB);

        Assert.False(Hub.foundItemOverlay.ActiveSelf);
        Assert.True(MyStaticGameObjects.cursorLocked);
        Assert.Equal("dialogCloseFx", Heard());
    }

    /// <summary>
    /// Runs a stored action from its own Update in the frame where the confirm button comes up, so
    /// the box opens during the very release that could also answer it.
    /// </summary>
    private sealed class Opener : Behaviour
    {
        public Action? open;

        protected override void Update()
        {
            if (open is not null && MyGamePadMappingInstance!.GetButtonUp(ButtonMap.CONFIRMBUTTON))
            {
                open();
                // Cleared after the call so that it runs once; otherwise the release that answers
                // the box would open another dialog.
                open = null;
            }
        }
    }
}
