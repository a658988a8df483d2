/*
 * Drives the hero through a simulated controller and checks what the stepped frames leave behind.
 * A test builds its scene objects and a hero with MakeHero, sets buttons or axes through Tap,
 * Button or Input.Devices, and runs frames with Step, because a held input does nothing until a
 * frame reads it. Results are read from the hero, its Animator, the shared Hub and static state
 * such as the attack counter attackProform. Values that a later step would change are copied to
 * locals first. The potion target test instead calls the hero's methods directly and steps no
 * frame of its own.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;

namespace Brightmoor.Game.Tests.Combat;

/// <summary>The hero's frame: windows and what gates them, death, the melee combo, potions and the healer target, the end-of-game confirm and aiming.</summary>
public sealed class PlayerControllerTests : CombatTestBase
{
    /// <summary>
    /// The window put up before the key is pressed. Show turns the value into the matching panel;
    /// Nothing matches no case there, so the scene stays as it was built.
    /// </summary>
    public enum Open
    {
        Nothing,
        PauseMenu,
        Dialog,
        FoundItem,
        ButtonMap,
        Store,
    }

    /// <summary>
    /// The single outcome a key press is reduced to, found by comparing the windows before and
    /// after the tap. Two outcomes at once cannot be expressed, so the order of the checks in the
    /// test decides which is reported.
    /// </summary>
    public enum Effect
    {
        None,
        ButtonMapShown,
        ButtonMapHidden,
        MenuShown,
        StoreOpened,
        StoreClosed,
        ChestOpened,
    }

    /// <summary>
    /// The store's own object has to start switched off, because the window test reads StoreOpened
    /// and StoreClosed from a change in its ActiveSelf.
    /// </summary>
    private MyIAPManager MakeStore()
    {
        var store = new GameObject("IAPManager").AddComponent<MyIAPManager>();
        store.itemWindowPanel = new GameObject("ItemWindow");
        store.itemWindowPanel.SetActive(false);
        store.gemStoreWindowPanel = new GameObject("GemWindow");
        store.gemStoreWindowPanel.SetActive(false);
        store.GameObject.SetActive(false);
        Hub.iAPManager = store;
        return store;
    }

    /// <summary>
    /// The store is opened through its own ToggleItemStore, which must also activate the store's
    /// object: the StoreClosed row depends on ActiveSelf being true before the tap. The other
    /// windows are plain panels of the Hub.
    /// </summary>
    private void Show(Open open, MyIAPManager store)
    {
        switch (open)
        {
            case Open.PauseMenu:
                Hub.menuPanel!.SetActive(true);
                break;
            case Open.Dialog:
                Hub.dialogWindow!.SetActive(true);
                break;
            case Open.FoundItem:
                Hub.foundItemOverlay!.SetActive(true);
                break;
            case Open.ButtonMap:
                Hub.buttonMap!.SetActive(true);
                break;
            case Open.Store:
                store.ToggleItemStore(true);
                break;
        }
    }

    /// <summary>
    /// With nothing open, all four keys tried here act. Under an open window the rows expect no
    /// effect, except from the key that closes it: B for the button map and Start for the store.
    /// </summary>
    [Theory]
    [InlineData(Open.Nothing, PadLeftShoulder, Effect.ButtonMapShown)]
    [InlineData(Open.Nothing, PadBack, Effect.MenuShown)]
    [InlineData(Open.Nothing, PadStart, Effect.StoreOpened)]
    [InlineData(Open.Nothing, PadA, Effect.ChestOpened)]
    [InlineData(Open.PauseMenu, PadLeftShoulder, Effect.None)]
    [InlineData(Open.PauseMenu, PadStart, Effect.None)]
    [InlineData(Open.PauseMenu, PadA, Effect.None)]
    [InlineData(Open.Dialog, PadBack, Effect.None)]
    [InlineData(Open.FoundItem, PadStart, Effect.None)]
    [InlineData(Open.ButtonMap, PadStart, Effect.None)]
    [InlineData(Open.ButtonMap, PadBack, Effect.None)]
    [InlineData(Open.ButtonMap, PadA, Effect.None)]
    [InlineData(Open.ButtonMap, PadB, Effect.ButtonMapHidden)]
    [InlineData(Open.Store, PadStart, Effect.StoreClosed)]
    [InlineData(Open.Store, PadLeftShoulder, Effect.None)]
    [InlineData(Open.Store, PadBack, Effect.None)]
    public void WhatIsOpenDecidesWhichWindowKeysAct(Open open, int button, Effect expected)
    {
        var store = MakeStore();
        MakeHero();
        var chest = new GameObject("Chest").AddComponent<MyStorageController>();
        // A acts on whatever storage this static field names, so the chest needs no position near
        // the hero. Its playedSoundFx flag then serves as the sign that it was opened.
        MyStorageController.currentStorage = chest.GameObject;
        Show(open, store);
        // Taken after Show, so the opened window counts as the starting state. With the store open
        // this is (false, false, true), and Start turns it into (false, false, false), which reads
        // as StoreClosed.
        var before = (Hub.buttonMap!.ActiveSelf, Hub.menuPanel!.ActiveSelf, store.GameObject.ActiveSelf);
        Step();

        Tap(button);

        var after = (Hub.buttonMap.ActiveSelf, Hub.menuPanel.ActiveSelf, store.GameObject.ActiveSelf);
        // The first difference found wins, the chest before the windows. A menu change reads as
        // MenuShown in either direction, so a row that closes the menu would need an effect of its
        // own.
        var effect =
            chest.playedSoundFx ? Effect.ChestOpened :
            after.Item1 != before.Item1 ? (after.Item1 ? Effect.ButtonMapShown : Effect.ButtonMapHidden) :
            after.Item2 != before.Item2 ? Effect.MenuShown :
            after.Item3 != before.Item3 ? (after.Item3 ? Effect.StoreOpened : Effect.StoreClosed) :
            Effect.None;
        Assert.Equal(expected, effect);
        // Showing the panel is not enough: opening the menu must also set the pause flag and stop
        // game time.
        if (expected == Effect.MenuShown)
        {
            Assert.True(Hub.isGamePaused);
            Assert.Equal(0f, Time.TimeScale);
        }
    }

    [Fact]
    public void WithoutAHubTheWindowKeysDoNothingAndTheHeroStillFights()
    {
        var hero = MakeHero();
        // The hero is built while the Hub exists and loses it afterwards, so its frames have to
        // cope with a Hub that disappears in the middle of play.
        EngineObject.Destroy(Hub.GameObject);
        Step(30);

        foreach (var button in new[] { PadLeftShoulder, PadBack, PadStart, PadB })
        {
            Tap(button);
        }
        Tap(PadA);
        hero.TakesDamage(50);
        Step(30);

        // Written with == so that an equality operator declared on the type can decide, which
        // Assert.Null would bypass.
        Assert.True(MyStaticGameObjects.instance == null);
        // B is cancel and the second attack as well: two attacks counted.
        Assert.Equal(2, MyStaticGameObjects.attackProform);
        Assert.Equal(65, hero.hp);
        Assert.Equal(0, CountLines("Exception"));
    }

    [Fact]
    public void LeavingTheArenaWorksWithThePauseMenuOpenAndFrozenHeroesDoNotAttack()
    {
        var hero = MakeHero();
        var arena = new GameObject("ArenaNPC").AddComponent<MyVillagerController>();
        Hub.arenaNPC = arena.GameObject;
        // The open menu and the frozen movement apply together. A must still reach the arena exit,
        // while the attack it would otherwise start stays uncounted.
        Hub.menuPanel!.SetActive(true);
        MyVillagerController.playerIsInArena = true;
        MyCharacterController.frezeeMovement = true;

        Input.Devices.SetControllerAxis(0, ControllerState.LeftTriggerAxis, 1f);
        Input.Devices.SetControllerAxis(0, ControllerState.RightTriggerAxis, 1f);
        // Button is used here and not Tap, so A is still down when isButtonPressed is checked: the
        // flag must stay false even during the press.
        Button(PadA, true);
        Step();

        Assert.True(arena.exitArena);
        Assert.Equal(0, MyStaticGameObjects.attackProform);
        Assert.False(hero.isButtonPressed);
    }

    [Fact]
    public void WhileDeadNothingButDyingHappensAndTheFirstLivingFrameClearsIt()
    {
        MakeProfile(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        var hero = MakeHero(setUp: h => h.myItemsInventory.Add(new Item(MyStorageItems.ItemsId.POTION, MyStorageItems.ItemType.CONSUMABLE, 5, "Potion", "", 0, 3)));
        var animator = hero.GetComponent<Animator>()!;
        // The buff is started before the fatal blow so that the first dead frame has something to
        // clear.
        hero.StartAttackBuff(10);
        hero.TakesDamage(1000);
        // Read before any frame runs, which shows that TakesDamage switches the overlay on itself
        // and does not leave it to the next frame.
        var overlayAtDeath = Hub.damageOverlay!.Enabled;
        Step();
        var buffAfterFirstDeadFrame = hero.hasAttackBuff;

        // An attack, a potion pull and the button map key are tried in turn while the hero is
        // dead. None may leave a trace: the attack count stays 0, the three potions remain and the
        // map stays hidden.
        Tap(PadA);
        Input.Devices.SetControllerAxis(0, ControllerState.LeftTriggerAxis, 1f);
        Tap(PadLeftShoulder);
        Input.Devices.SetControllerAxis(0, ControllerState.LeftTriggerAxis, -1f);
        Step(60);

        Assert.True(overlayAtDeath);
        Assert.False(buffAfterFirstDeadFrame);
        Assert.True(animator.GetBool("Die"));
        Assert.True(hero.inDeathTimeout);
        Assert.Equal(0, MyStaticGameObjects.attackProform);
        Assert.Equal(3, hero.myItemsInventory[0].amount);
        Assert.False(Hub.buttonMap!.ActiveSelf);
        Assert.True(Hub.damageOverlay.Enabled);

        // Hit points are raised directly, without a revive call, so the next frame alone has to
        // notice the change and clear Die, isDead and the overlay.
        hero.hp = 50;
        Step();

        Assert.False(animator.GetBool("Die"));
        Assert.False(hero.isDead);
        Assert.False(Hub.damageOverlay.Enabled);
        // The death timeout is not expected to end in that same frame; 240 frames, four seconds at
        // 1/60 s, are allowed for it.
        Step(4 * 60);
        Assert.False(hero.inDeathTimeout);
    }

    // The party fights on while the hero is down; the menu key still pauses it, as long as nothing else is up.
    [Theory]
    [InlineData(Open.Nothing, true)]
    [InlineData(Open.Dialog, false)]
    [InlineData(Open.FoundItem, false)]
    [InlineData(Open.ButtonMap, false)]
    [InlineData(Open.Store, false)]
    public void WhileTheHeroIsDownTheMenuKeyStillPausesTheGame(Open open, bool opens)
    {
        var store = MakeStore();
        var hero = MakeHero();
        hero.TakesDamage(1000);
        // The hero has been down for half a second before the window opens, so the key is handled
        // by an ordinary dead frame and not by the frame of the blow.
        Step(30);
        Show(open, store);

        Tap(PadBack);

        Assert.Equal(opens, Hub.menuPanel!.ActiveSelf);
        if (opens)
        {
            Assert.True(Hub.isGamePaused);
            Assert.Equal(0f, Time.TimeScale);
        }
        // Opening the menu revives nobody: the hero stays down behind it.
        Assert.True(hero.isDead);
        Assert.True(hero.GetComponent<Animator>()!.GetBool("Die"));
    }

    /// <summary>
    /// A quick second press while standing is not counted as an attack, so the count stays at 1
    /// until the third press plays the combo and makes it 2. A moving or late second press counts
    /// at once, giving 2, and the third press then adds nothing and plays no combo.
    /// </summary>
    [Theory]
    // second press after (frames), moving during it, attacks counted after the second and the third press, combo played
    [InlineData(12, false, 1, 2, true)]
    [InlineData(12, true, 2, 2, false)]
    [InlineData(24, false, 2, 2, false)]
    public void ASecondPressStandingStillArmsTheComboAndAThirdPlaysIt(int secondAfter, bool moving, int countedAfterSecond, int counted, bool combo)
    {
        var hero = MakeHero();
        var animator = hero.GetComponent<Animator>()!;
        // Within the first 0.3 s of a scene a press cannot start the chain.
        Step(30);

        Tap(PadA);
        // The 2 taken off allows for the frames Tap itself uses, so 12 becomes Step(10). The
        // moving row steps once more with the stick pushed, which puts its second press one frame
        // later.
        Step(secondAfter - 2);
        if (moving)
        {
            Input.Devices.SetControllerAxis(0, 0, 1f);
            Step();
        }
        Tap(PadA);
        // The stick is centred before the third press, so movement affects the second press alone.
        Input.Devices.SetControllerAxis(0, 0, 0f);
        var afterSecond = MyStaticGameObjects.attackProform;
        Step(4);
        Tap(PadA);

        Assert.Equal(countedAfterSecond, afterSecond);
        Assert.Equal(counted, MyStaticGameObjects.attackProform);
        Assert.Equal(combo, animator.GetBool("Combo1"));
        Assert.Equal(combo, animator.GetBool("InCombo"));
        Assert.True(hero.proformAttack);
    }

    [Theory]
    [InlineData(PadB, MyCompanionRangeWeapon.ArrowType.Magic, "Attack2Toggle", MyCharacterController.HealerSpell.AttackBuff)]
    [InlineData(PadX, MyCompanionRangeWeapon.ArrowType.Fire, "Attack3Toggle", MyCharacterController.HealerSpell.Regen)]
    [InlineData(PadY, MyCompanionRangeWeapon.ArrowType.Poison, "Attack4Toggle", MyCharacterController.HealerSpell.DefenseBuff)]
    [InlineData(PadA, MyCompanionRangeWeapon.ArrowType.Lightning, "Attack1Toggle", MyCharacterController.HealerSpell.Heal)]
    public void EachAttackButtonChoosesTheArrowTheToggleOrTheSpell(int button, MyCompanionRangeWeapon.ArrowType arrow, string toggle, MyCharacterController.HealerSpell spell)
    {
        // Both heroes read the same controller, so one press shows both meanings of the button:
        // the toggle on the fighter and the spell on the healer. The arrow type changes on both.
        var fighter = MakeHero();
        var healer = MakeHero("PlayerMage", healer: true);
        // Starts from a spell other than the expected one, Regen for the Heal row and Heal for the
        // others, so a button that changes nothing fails.
        healer.healerSpell = spell == MyCharacterController.HealerSpell.Heal ? MyCharacterController.HealerSpell.Regen : MyCharacterController.HealerSpell.Heal;

        Button(button, true);
        Step();

        Assert.Equal((arrow, arrow), (fighter.arrowType, healer.arrowType));
        Assert.True(fighter.GetComponent<Animator>()!.GetBool(toggle));
        Assert.Equal(spell, healer.healerSpell);
        // The healer casts with Attack1 whichever of the four buttons is used, and the flag drops
        // again in the frame after the release.
        Assert.True(healer.GetComponent<Animator>()!.GetBool("Attack1"));
        Button(button, false);
        Step();
        Assert.False(healer.GetComponent<Animator>()!.GetBool("Attack1"));
    }

    [Fact]
    public void AHeldTriggerDrinksOnePotionUntilBothTriggersAreLetGo()
    {
        MakeProfile(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        var hero = MakeHero(setUp: h => h.myItemsInventory.Add(new Item(MyStorageItems.ItemsId.POTION, MyStorageItems.ItemType.CONSUMABLE, 5, "Potion", "", 0, 2)));
        // Starting at 1 shows the full effect of a potion: 1 becomes 101, a gain of 100. The
        // second would reach 201 but ends at 105, the most this hero can have.
        hero.hp = 1;

        Input.Devices.SetControllerAxis(0, ControllerState.LeftTriggerAxis, 1f);
        // Ten frames with the trigger held must cost one potion; drinking again in any of them
        // would leave an amount of 0.
        Step(10);
        var held = (hero.hp, hero.myItemsInventory[0].amount);
        // A released trigger rests at -1, not 0. One frame there is enough to let the next pull
        // drink again.
        Input.Devices.SetControllerAxis(0, ControllerState.LeftTriggerAxis, -1f);
        Step();
        Input.Devices.SetControllerAxis(0, ControllerState.LeftTriggerAxis, 1f);
        Step(3);

        Assert.Equal((101, 1), held);
        Assert.Equal((105, 0), (hero.hp, hero.myItemsInventory[0].amount));
    }

    /// <summary>
    /// A healing potion needs a living target and a revive potion a dead one; a mismatch leaves the
    /// amount and the target untouched. On a match, 40 rises to 105 and not 140, because the gain
    /// of 100 is cut at the maximum, and a dead friend returns with 50.
    /// </summary>
    [Theory]
    // target dead, potion kind, consumed, hit points after
    [InlineData(false, MyStorageItems.ItemsId.REVIVEPOTION, false, 40)]
    [InlineData(true, MyStorageItems.ItemsId.POTION, false, 0)]
    [InlineData(true, MyStorageItems.ItemsId.REVIVEPOTION, true, 50)]
    [InlineData(false, MyStorageItems.ItemsId.POTION, true, 105)]
    public void PotionsGoToTheHealerTargetOnlyWhenTheyCanHelp(bool dead, MyStorageItems.ItemsId kind, bool consumed, int hpAfter)
    {
        var hero = MakeHero(setUp: h => h.myItemsInventory.Add(new Item(kind, MyStorageItems.ItemType.CONSUMABLE, 5, "", "", 0, 1)));
        var friend = MakeMember("Companion1");
        friend.hp = dead ? 0 : 40;
        hero.SwitchHealerTarget(friend.GameObject);

        if (kind == MyStorageItems.ItemsId.POTION)
        {
            hero.UsePotion();
        }
        else
        {
            hero.UseRevivePotion();
        }

        Assert.Equal(consumed ? 0 : 1, hero.myItemsInventory[0].amount);
        Assert.Equal(hpAfter, friend.hp);
        Assert.Equal(consumed, hero.itemUsed);
    }

    [Fact]
    public void TheDpadStepsTheHealerTargetRoundThePartyOnePushAtATime()
    {
        var hero = MakeHero("PlayerMage", healer: true);
        var panel = new GameObject("Panel").AddComponent<MyCharacterPanel>();
        panel.targetGlowGameObject = new GameObject("Arrow");
        hero.myCharacterPanel = panel;
        // The three Hub slots filled from this array give the order of the round, and the healer
        // itself is the fourth stop.
        var members = new[] { MakeMember("Companion1"), MakeMember("Companion2"), MakeMember("Companion3") };
        Hub.companion1 = members[0].GameObject;
        Hub.companion2 = members[1].GameObject;
        Hub.companion3 = members[2].GameObject;
        var seen = new List<string>();

        for (var i = 0; i < 4; i++)
        {
            // The button stays down for three frames to show that holding it moves the target by
            // one place, and the frame after the release lets the next push count.
            Button(PadDpadRight, true);
            Step(3);
            seen.Add(hero.healerTarget!.Name);
            Button(PadDpadRight, false);
            Step();
        }
        // Button 14 steps the other way: the fourth push ended on PlayerMage, so this one goes
        // back to Companion3.
        Button(14, true);
        Step();
        seen.Add(hero.healerTarget!.Name);

        Assert.Equal(new[] { "Companion1", "Companion2", "Companion3", "PlayerMage", "Companion3" }, seen);
        Assert.False(panel.targetGlowGameObject.ActiveSelf);
    }

    /// <summary>
    /// Survival mode and an open revive offer each block the return on their own; the first row has
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void AfterTheStoryEndsConfirmGoesBackToTheTitleOnce(bool survival, bool reviveOfferOpen, int returns)
    {
        var hero = MakeHero(setUp: h => h.myVillagerController = new GameObject("Villager").AddComponent<MyVillagerController>());
        hero.myVillagerController!.isSurviorMode = survival;
        var spawner = new GameObject("Spawner").AddComponent<MyMonsterSpawner>();
        spawner.hasGameEnded = true;
        spawner.retryScreenOpen = reviveOfferOpen;
        hero.hp = 0;
        Step();

        // The second press shows that the return starts once. With no scene loader present, an
        // attempt logs the line counted below, so a repeated one would raise the count to 2.
        Tap(PadA);
        Tap(PadA);

        Assert.Equal(returns, CountLines("There is no scene loader to go back to the title with."));
        Assert.Equal(returns == 1, Hub.returnToMainMenu);
    }

    [Fact]
    public void TheCrosshairPitchStaysWithinItsRangeAndTheHeroTurnsWithTheLookStick()
    {
        var crosshair = new GameObject("Crosshair");
        var hero = MakeHero("PlayerArcher", archer: true, setUp: h => h.crosshair = crosshair);

        // The stick is held until the pitch rests on its limit, 20 one way and -10 the other,
        // which is why the two values can be compared exactly.
        Input.Devices.SetControllerAxis(0, 4, 1f);
        Step(120);
        var down = hero.crossHairDirection.X;
        Input.Devices.SetControllerAxis(0, 4, -1f);
        Step(240);
        var up = hero.crossHairDirection.X;
        Input.Devices.SetControllerAxis(0, 4, 0f);
        // One second of full sideways look turns the hero by about 90 degrees. The angle builds up
        // frame by frame, so it is compared without decimals.
        Input.Devices.SetControllerAxis(0, 3, 1f);
        Step(60);

        Assert.Equal((20f, -10f), (down, up));
        Assert.Equal(90f, hero.playerDirection.Y, 0);
        Assert.Equal(90f, MathUtil.WrapDegrees(hero.Transform.EulerAngles.Y), 0);
    }

    [Fact]
    public void TheHeroWalksInItsOwnFrameAtItsSpeed()
    {
        var hero = MakeHero();
        // Facing 90 degrees turns the hero's forward from z to x, so a walk that ignored the
        // facing would show up in Z.
        hero.playerDirection = hero.crossHairDirection = new Vector3(0f, 90f, 0f);
        var animator = hero.GetComponent<Animator>()!;

        // On axis 1, -1 means forward. Sixty frames are one second, so a speed of 4.5 units per
        // second ends at x = 4.5.
        Input.Devices.SetControllerAxis(0, 1, -1f);
        Step(60);
        var running = animator.GetBool("RunForward");
        Input.Devices.SetControllerAxis(0, 1, 0f);
        Step();

        Assert.True(running);
        Assert.False(animator.GetBool("RunForward"));
        Assert.Equal(4.5f, hero.Transform.Position.X, 1);
        Assert.Equal(0f, hero.Transform.Position.Z, 1);
    }
}
