/*
 * Runs the villagers through real conversations: a test asks a villager to act, and the helper
 * Line waits for the dialog box, reads it and answers with a pad button. The cases cover the quest
 * giver, chatter, the ferry in both directions and leaving the arena. Conversations and rides run
 * as routines over many frames, so the tests let time pass before checking the outcome. Static
 * fields such as frezeeMovement, reachedDestination and SpawnMonsterEnable are shared between
 * villagers and boats, and several tests look for values left over from an earlier ride.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;
using static Brightmoor.CharacterStats.MyMonsterNavMeshAgent;
using static Brightmoor.MyStorageItems;

namespace Brightmoor.Game.Tests.World;

/// <summary>The villagers with a real dialog box answered through the controller: the quest giver, the chatter, the ferry and the arena's way out.</summary>
public sealed class VillagerTests : ArenaTestBase
{
    private readonly MyDialogWindowManager box;

    public VillagerTests()
    {
        // The arena scene's own hub gets the item names and quest texts, which the quest lines and
        // prize texts need.
        QuestHub.Fill(Hub);
        box = Hub.dialogWindow!.AddComponent<MyDialogWindowManager>();
        box.dialogText = new GameObject("Line").AddComponent<Text>();
        box.nameText = new GameObject("Name").AddComponent<Text>();
        // The box starts closed, since Line takes an active box as the sign that a line has
        // arrived.
        Hub.dialogWindow.SetActive(false);
    }

    /// <summary>
    /// Villagers get a trigger sphere of radius 2, which decides who is in reach. The default place
    /// lies at (-40, 0, -40), and a test about reach passes its own positions.
    /// </summary>
    private MyVillagerController MakeVillager(MyVillagerController.NPCTYPE kind, string name = "Bram", Vector3? at = null)
    {
        var villager = new GameObject(name);
        villager.Transform.Position = at ?? new Vector3(-40f, 0f, -40f);
        var volume = villager.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 2f;
        var controller = villager.AddComponent<MyVillagerController>();
        controller.npcType = kind;
        controller.npcName = name;
        return controller;
    }

    /// <summary>Waits for the box to show a line, answers it (yes also acknowledges a statement) and waits for it to close.</summary>
    private string Line(bool yes = true)
    {
        // Gives a line up to 600 frames to appear, then fails with a clear message instead of
        // looping for ever.
        for (var i = 0; i < 600 && !Hub.dialogWindow!.ActiveSelf; i++)
        {
            Step();
        }
        Assert.True(Hub.dialogWindow!.ActiveSelf, "no line came");
        // The text is read before the answer, because the box may close or move on to the next
        // line once a button is pressed.
        var text = box.dialogText!.Content;
        Step();
        Tap(yes ? PadA : PadB);
        // Waits at most 120 frames and does not fail if the box stays open, so tests that care
        // check the box themselves.
        for (var i = 0; i < 120 && Hub.dialogWindow.ActiveSelf; i++)
        {
            Step();
        }
        return text;
    }

    /// <summary>
    /// Answers yes to the lines before the last and gives lastAnswer to the final one. Lines(6,
    /// lastAnswer: false) acknowledges five statements and declines the question. ToList makes the
    /// conversation happen at once and not when the result is first read.
    /// </summary>
    private List<string> Lines(int count, bool lastAnswer = true) =>
        Enumerable.Range(0, count).Select(i => Line(i < count - 1 || lastAnswer)).ToList();

    private void Idle(float seconds = 1f) => Seconds(seconds);

    private MyCharacterController Hero()
    {
        var hero = MakeHero();
        // The hub has to point at the hero, as rewards are looked for in this character's
        // inventory afterwards.
        Hub.player = hero.GameObject;
        return hero;
    }

    // ---- the quest giver ----

    [Fact]
    public void A_declined_offer_replays_and_counts_nothing_and_acceptance_sets_the_quest_texts_and_marks()
    {
        // Bram's marks are made by hand, with the exclamation mark off, so the swap on acceptance
        // can be seen. Nothing has been taken yet at this point.
        var manager = QuestHub.Manager(Hub);
        var bram = MakeVillager(MyVillagerController.NPCTYPE.TOWN);
        bram.questionMark = new GameObject("questionMark");
        bram.exclaimationMark = new GameObject("exclaimationMark");
        bram.exclaimationMark.SetActive(false);
        Step();

        bram.ProformNPCAction();
        // A second press straight after the first must not start a second conversation over the
        // one already running.
        bram.ProformNPCAction();
        // The first quest has five dialog lines followed by the question, which makes six. The
        // last one is answered with no.
        var first = Lines(6, lastAnswer: false);
        Assert.Equal("I wish someone would take care of them. I'll even give them 10 x Potion as a reward.", first[3]);
        Assert.Equal("You think you can retrieve 40 Werewolf Claw?", first[5]);
        Assert.Equal("Bram", box.nameText!.Content);
        Idle();
        Assert.False(bram.getQuest);
        // A claw found after declining must not count, because the quest has not been started.
        bram.UpdateItemQuest(new Item { itemId = ItemsId.WEREWOLFCLAW, amount = 1 });
        Assert.False(manager.myQuests[0].started);
        Assert.Equal(0f, ((MyRetrieveItemQuest)manager.myQuests[0]).myQuestItems[0].currentNumberOfObtainedItem);
        Assert.False(Hub.subQuestHeadingText!.ActiveSelf);
        Assert.Equal(0, CountLines("quest is taken"));

        bram.ProformNPCAction();
        // The declined offer comes again from its first line, word for word, and this time the
        // question is answered with yes.
        Assert.Equal(first, Lines(6));
        Idle();
        Assert.True(manager.myQuests[0].started);
        Assert.True(Hub.subQuestHeadingText.ActiveSelf);
        Assert.Equal("retrieved 0 of 40 Werewolf Claw", Hub.subQuestText!.GetComponent<Text>()!.Content);
        Assert.False(bram.questionMark.ActiveSelf);
        Assert.True(bram.exclaimationMark.ActiveSelf);
        Assert.Equal(1, CountLines("Bram's quest is taken: retrieve 40 Werewolf Claw."));

        for (var i = 0; i < 3; i++)
        {
            manager.GetCurrentQuest().UpdateQuest(ItemsId.WEREWOLFCLAW);
        }
        // The progress for three claws is logged once, so one update does not write its line
        // twice.
        Assert.Equal(1, CountLines("Quest progress: retrieved 3 of 40 Werewolf Claw."));
        bram.ProformNPCAction();
        // Asking again during the quest gives a progress line and not the offer, with the counts
        // worded by the quest itself.
        Assert.Equal("Back already? You have retrieved 3 of 40 Werewolf Claw.", Line());
    }

    [Fact]
    public void Hand_ins_give_the_reward_in_order_and_potions_used_between_quests_leave_the_rewards_at_ten()
    {
        var hero = Hero();
        var manager = QuestHub.Manager(Hub);
        var bram = MakeVillager(MyVillagerController.NPCTYPE.TOWN);
        bram.questionMark = new GameObject("questionMark");
        bram.exclaimationMark = new GameObject("exclaimationMark");
        Step();
        var handedIn = new List<string>();

        // Goes through the first three quests: 40 claws, 50 bandits and one steak. Each round
        // takes the quest, completes it and hands it in, which moves the manager on to the next.
        for (var quest = 0; quest < 3; quest++)
        {
            var current = manager.GetCurrentQuest();
            bram.ProformNPCAction();
            // The dialog lines plus the closing question, which Lines answers with yes.
            Lines(current.dialog.Count + 1);
            Idle();
            if (current is MyBountyQuest)
            {
                // Fifty matches the target of the one bounty quest among the first three.
                for (var i = 0; i < 50; i++)
                {
                    current.UpdateQuest(MonsterType.Bandit);
                }
            }
            else
            {
                var wanted = ((MyRetrieveItemQuest)current).myQuestItems[0];
                for (var i = 0; i < wanted.targetNumberOfItem; i++)
                {
                    current.UpdateQuest(wanted.itemsId);
                }
            }
            bram.ProformNPCAction();
            // Keeps the hand-in line, so the wording of the three rewards can be compared at the
            // end. A reward amount changed by drinking would show up here.
            handedIn.Add(Line());
            Idle();
            Assert.False(Hub.subQuestHeadingText!.ActiveSelf);
            // The question mark is back, as Bram has another quest to offer after each of these
            // three.
            Assert.True(bram.questionMark.ActiveSelf);
            Assert.False(bram.exclaimationMark.ActiveSelf);
            // The party drinks some between quests.
            hero.UseItem(ItemsId.POTION);
            hero.UseItem(ItemsId.POTION);
        }

        Assert.Equal(Enumerable.Repeat("Wow! You did it! Here is your 10 x Potion.", 3), handedIn);
        Assert.Equal(3, manager.questIndex);
        // Three rewards of 10 make 30 potions, and two drunk in each of three rounds take away 6,
        // which leaves 24. Summing over the entries makes the check independent of how potions are
        // stacked.
        Assert.Equal(30 - 6, hero.myItemsInventory.Where(i => i.itemId == ItemsId.POTION).Sum(i => i.amount));
        // Drinking must lower the inventory and not the quest's own reward, which would otherwise
        // promise fewer than 10 next time.
        Assert.Equal(10, manager.myQuests[1].rewardItem.amount);
    }

    [Fact]
    public void The_last_hand_in_gives_the_sword_ends_the_chain_and_names_the_king_then_the_giver_thanks()
    {
        var hero = Hero();
        var manager = QuestHub.Manager(Hub);
        // The gate's check answers yes whatever the party carries, so the test need not collect
        // the other dragon weapons first.
        new GameObject("Gate").AddComponent<AllWeaponsHeld>();
        var bram = MakeVillager(MyVillagerController.NPCTYPE.TOWN);
        bram.questionMark = new GameObject("questionMark");
        bram.exclaimationMark = new GameObject("exclaimationMark");
        Step();
        // Jumps to the last quest and marks it started by hand, to spare the test four earlier
        // hand-ins.
        manager.questIndex = 4;
        var last = (MyBountyQuest)manager.GetCurrentQuest();
        last.started = true;
        Hub.subQuestHeadingText!.SetActive(true);
        foreach (var bounty in last.myBounties)
        {
            // Puts each count one short and lets UpdateQuest add the last kill, so completion
            // comes from the quest's own counting: 59 to 60 Dark Knight, then 4 to 5 Succubus.
            bounty.currentkillCount = bounty.targetKillCount - 1;
            last.UpdateQuest(bounty.monsterType);
        }
        Assert.True(last.isCompleted);

        bram.ProformNPCAction();
        Assert.Equal("Wow! You did it! Here is your 1 x Dragon Sword.", Line());
        Idle();
        // With no quest left both marks go out, unlike after earlier hand-ins, where the question
        // mark returns.
        Assert.True(bram.completedAllQuest);
        Assert.False(bram.questionMark.ActiveSelf);
        Assert.False(bram.exclaimationMark.ActiveSelf);
        Assert.False(Hub.subQuestHeadingText.ActiveSelf);
        Assert.Equal("Find and defeat King Snow.", Hub.mainQuestText!.GetComponent<Text>()!.Content);
        Assert.Contains(hero.myItemsInventory, i => i.itemId == ItemsId.DRAGONSWORD);

        bram.ProformNPCAction();
        // Once the chain is finished, asking again gives thanks and not a new offer.
        Assert.Equal("Thank you for your help. Please save the villagers, who have been captured by King Snow.", Line());
    }

    /// <summary>
    /// The rows change one condition at a time. The steak completes quest 2 when it has been
    /// started; the wrong prize, a quest not yet started, or the bandit bounty at index 1 leave the
    /// current quest open.
    /// </summary>
    [Theory]
    // quest index, started, the prize, completed after
    [InlineData(2, true, ItemsId.DRAGONSTEAK, true)]
    [InlineData(2, true, ItemsId.REVIVEPOTION, false)]
    [InlineData(2, false, ItemsId.DRAGONSTEAK, false)]
    [InlineData(1, true, ItemsId.DRAGONSTEAK, false)]
    public void A_prize_counts_once_for_a_started_retrieve_quest_that_names_it(int index, bool started, ItemsId prize, bool completed)
    {
        var manager = QuestHub.Manager(Hub);
        Step();
        manager.questIndex = index;
        manager.GetCurrentQuest().started = started;

        // The villager here is of the arena kind, since that is where prizes are handed out. The
        // amount of 5 is more than the single steak the quest needs.
        MakeVillager(MyVillagerController.NPCTYPE.ARENA).UpdateItemQuest(new Item { itemId = prize, amount = 5 });

        Assert.Equal(completed, manager.GetCurrentQuest().isCompleted);
    }

    [Fact]
    public void A_second_story_run_starts_the_chain_again()
    {
        var manager = QuestHub.Manager(Hub);
        Step();
        // Gives the first run some progress, a started quest and an index of 1, which the next run
        // must not inherit.
        manager.GetCurrentQuest().started = true;
        manager.GetNextQuest();

        Restart();
        var hub = QuestHub.Make();
        var again = QuestHub.Manager(hub);
        Step();

        // The static instance must point to the new manager, or code that goes through it would
        // still see the old chain.
        Assert.Same(again, MyQuestManager.instance);
        Assert.Equal(0, again.questIndex);
        Assert.False(again.GetCurrentQuest().started);
    }

    // ---- reach and chatter ----

    [Fact]
    public void The_villager_entered_last_is_in_reach_and_one_switched_off_leaves_nobody_in_reach()
    {
        // Bram's sphere covers X from -42 to -38 and the townsman's from -39 to -35, so the two
        // overlap between -39 and -38.
        var bram = MakeVillager(MyVillagerController.NPCTYPE.TOWN, "Bram", new Vector3(-40f, 0f, -40f));
        var man = MakeVillager(MyVillagerController.NPCTYPE.TOWNMEN, "Townsman", new Vector3(-37f, 0f, -40f));
        var player = Party[0];
        // At -41 the player is 1 from Bram and 4 from the townsman, so just Bram is in reach.
        player.Transform.Position = new Vector3(-41f, 0f, -40f);
        Step(2);
        Assert.Same(bram, MyVillagerController.nextTothisNPC);

        // At -38.5 both are 1.5 away. The townsman's volume was entered last, so he replaces Bram.
        player.Transform.Position = new Vector3(-38.5f, 0f, -40f);
        Step(2);
        Assert.Same(man, MyVillagerController.nextTothisNPC);
        // Out of the townsman's volume while still in Bram's: nobody.
        player.Transform.Position = new Vector3(-41.5f, 0f, -40f);
        Step(2);
        // Leaving the current villager clears the reference. It does not fall back to Bram,
        // although his centre is 1.5 away, because his volume is not entered anew.
        Assert.Null(MyVillagerController.nextTothisNPC);

        player.Transform.Position = new Vector3(-38.5f, 0f, -40f);
        Step(2);
        man.GameObject.SetActive(false);
        // No frame is stepped in between: switching the villager off must clear the reference at
        // once, or a press could reach someone who is gone.
        Assert.Null(MyVillagerController.nextTothisNPC);
    }

    [Theory]
    [InlineData(MyVillagerController.NPCTYPE.TOWNMEN, 3)]
    [InlineData(MyVillagerController.NPCTYPE.TOWNMEN, 4)]
    [InlineData(MyVillagerController.NPCTYPE.TOWNWOMEN, 3)]
    [InlineData(MyVillagerController.NPCTYPE.TOWNWOMEN, 4)]
    public void Two_quick_presses_give_one_chatter_line_of_the_kind_by_the_draw(MyVillagerController.NPCTYPE kind, int seed)
    {
        var folk = MakeVillager(kind, "Folk");
        Step();
        // Fixes the shared random source just before the press, so the villager's draw can be
        // known in advance.
        RandomSource.SeedShared(seed);
        // A second source with the same seed repeats the draw. An odd number from 0 to 9 picks the
        // first line of the kind and an even one the second, which holds as long as nothing else
        // draws in between.
        var odd = new RandomSource(seed).Range(0, 10) % 2 == 1;
        var expected = (kind, odd) switch
        {
            (MyVillagerController.NPCTYPE.TOWNMEN, true) => "Bram's great grandfather was the greatest swordsman in the world. ",
            (MyVillagerController.NPCTYPE.TOWNMEN, false) => "You should talk to Bram, if you are looking for something to do.",
            (_, true) => "I heard you could win a prize if you win at the Arena.",
            _ => "I don't like the hobbin. But, I hope he is fine. Hobbin is one of the villagers who have been captured.",
        };

        folk.ProformNPCAction();
        Step(20);
        // The second press comes 20 frames after the first, early enough to overlap with it.
        folk.ProformNPCAction();
        // The second wakes while the first one's line is still up.
        Idle(1.5f);
        Assert.Equal(expected, Line());
        Idle(2f);
        // If the second press had merely been delayed, its line would appear within these two
        // seconds.
        Assert.False(Hub.dialogWindow!.ActiveSelf);
        Assert.False(folk.showDialog);
    }

    [Fact]
    public void Chatter_waits_out_a_conversation_that_opened_in_its_first_second()
    {
        var folk = MakeVillager(MyVillagerController.NPCTYPE.TOWNMEN, "Townsman");
        var ferryman = MakeVillager(MyVillagerController.NPCTYPE.ISLANDDOCK, "Mr. Fenwick");
        Step();

        folk.ProformNPCAction();
        Step(10);
        // The ferryman opens his question while the townsman's chatter is still waiting its turn.
        ferryman.ProformNPCAction();
        Idle(1.5f);

        // Text and name must both still be the ferryman's, as chatter written into the open box
        // would replace his question.
        Assert.Equal("Are you traveling to the Arena?", box.dialogText!.Content);
        Assert.Equal("Mr. Fenwick", box.nameText!.Content);
        Line(yes: false);
        Idle(2f);
        // The chatter must not turn up in the two seconds after the ferryman is answered.
        Assert.False(Hub.dialogWindow!.ActiveSelf);
    }

    // ---- the ferry ----

    private (MyVillagerController ferryman, GameObject boat, GameObject[] landings) Ferry(MyVillagerController.NPCTYPE kind)
    {
        // Sets up a ferryman of the given kind with his boat, its seats and the landing marks at
        // both ends, and returns the four landings that this kind sails to.
        var ferryman = MakeVillager(kind, kind == MyVillagerController.NPCTYPE.ISLANDDOCK ? "Mr. Fenwick" : "Ferryman");
        ferryman.overlay = FullScreen("Overlay");
        var boat = new GameObject("boat");
        boat.Transform.Position = new Vector3(-60f, 0f, 0f);
        // A one-state controller is enough here. It carries the two crossing flags the ride sets
        // but no movement, so the tests move the boat and report its arrival themselves.
        var crossings = new AnimatorController("Boat");
        crossings.AddParameter("ToArena", AnimatorControllerParameterType.Bool);
        crossings.AddParameter("ToIsland", AnimatorControllerParameterType.Bool);
        crossings.BaseLayer.AddState("AtTown", new AnimationClip("AtTown"));
        crossings.BaseLayer.DefaultState = "AtTown";
        boat.AddComponent<Animator>().RuntimeAnimatorController = crossings;
        boat.AddComponent<MyBoatController>();
        // The seats are children of the boat, at X -59 to -56, and so travel with it.
        var seats = Enumerable.Range(1, 4).Select(i => Mark("location" + i, new Vector3(-60f + i, 0.5f, 0f), boat.Transform)).ToArray();
        // The arena landings lie far from the boat and the docks, so a party put down at the wrong
        // end is easy to tell.
        var arena = Enumerable.Range(1, 4).Select(i => Mark("arenaLocation" + i, new Vector3(70f + i, 0f, -300f))).ToArray();
        var dock = Enumerable.Range(1, 4).Select(i => Mark("dockLocation" + i, new Vector3(-70f - i, 0f, 0f))).ToArray();
        ferryman.boat = boat;
        (ferryman.location1, ferryman.location2, ferryman.location3, ferryman.location4) = (seats[0], seats[1], seats[2], seats[3]);
        (ferryman.arenaLocation1, ferryman.arenaLocation2, ferryman.arenaLocation3, ferryman.arenaLocation4) = (arena[0], arena[1], arena[2], arena[3]);
        (ferryman.dockLocation1, ferryman.dockLocation2, ferryman.dockLocation3, ferryman.dockLocation4) = (dock[0], dock[1], dock[2], dock[3]);
        Step();
        // From the island dock the ride ends at the arena, and from the arena dock it ends at the
        // town's dock.
        return (ferryman, boat, kind == MyVillagerController.NPCTYPE.ISLANDDOCK ? arena : dock);
    }

    private static GameObject Mark(string name, Vector3 at, Transform? parent = null)
    {
        var mark = new GameObject(name);
        mark.Transform.SetParent(parent, false);
        // Set after the parent, so the given point is a place in the world even for a seat under
        // the moving boat.
        mark.Transform.Position = at;
        return mark;
    }

    /// <summary>
    /// One row has a companion down and the other a companion swinging, so each reason for refusing
    /// is tested without the other.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_ferry_refuses_while_someone_is_down_or_swinging_and_can_be_asked_again_at_once(bool down, bool swinging)
    {
        var (ferryman, _, _) = Ferry(MyVillagerController.NPCTYPE.ISLANDDOCK);
        if (down)
        {
            Party[2].hp = 0;
        }
        Party[1].isWeaponAttacking = swinging;

        ferryman.ProformNPCAction();
        Assert.Equal("You can't travel when you are in a battle or your companion is incapacitatd.", Line());
        // The log says who holds the party back, so a run that is turned away says why.
        var who = Party[down ? 2 : 1].displayName;
        // The log names the member at fault: Party[2] when someone is down, Party[1] when someone
        // is swinging.
        Assert.Equal(1, CountLines($"The ferry waits: {who} is {(down ? "down" : "in the middle of a blow")}."));
        Step(2);
        // The flag must be cleared soon after the refusal, since while it is up the ferryman
        // counts as busy and the next request would be lost.
        Assert.False(ferryman.headingToArena);
        Assert.False(MyCharacterController.frezeeMovement);

        // Removes both obstacles, and the very next request must bring the question.
        Party[2].hp = 50;
        Party[1].isWeaponAttacking = false;
        ferryman.ProformNPCAction();
        Assert.Equal("Are you traveling to the Arena?", Line(yes: false));
        Assert.False(MyCharacterController.frezeeMovement);
        // After a plain no the flag stays up for a moment and is gone within 1.1 seconds, unlike
        // after the refusal above.
        Assert.True(ferryman.headingToArena);
        Idle(1.1f);
        Assert.False(ferryman.headingToArena);
    }

    [Fact]
    public void The_ride_out_seats_the_party_waits_for_the_boat_lands_it_and_leaves_spawning_off_then_the_ride_back_turns_it_on()
    {
        var (ferryman, boat, landings) = Ferry(MyVillagerController.NPCTYPE.ISLANDDOCK);
        var road = new GameObject("ForestRoadSpawnPoint");
        var point = new GameObject("Road point");
        point.Transform.SetParent(road.Transform, false);
        var spawnPoint = point.AddComponent<MySpawnPointProperties>();
        Hub.ForestRoadSpawnPoint = road;
        // The party needs agents here to show that they are off while seated and on again after
        // landing.
        var agents = Party.Select(p => p.GameObject.AddComponent<NavMeshAgent>()).ToArray();
        Step();
        // An arrival left over from a run quit mid-crossing must not land this ride early.
        MyBoatController.reachedDestination = true;
        // Switched on beforehand, so the ride out has something to turn off.
        MySpawnPointProperties.SpawnMonsterEnable = true;

        ferryman.ProformNPCAction();
        Assert.Equal("Are you traveling to the Arena?", Line());
        Step(2);
        Assert.True(MyCharacterController.frezeeMovement);
        // Long enough for the party to be seated and the boat sent off. The ride then waits for
        // the boat to report its arrival.
        Idle(4f);
        Assert.False(MySpawnPointProperties.SpawnMonsterEnable);
        Assert.All(Party, p => Assert.Same(boat.Transform, p.Transform.Parent));
        // An agent left on would steer its member towards the ground and away from the seat.
        Assert.All(agents, a => Assert.False(a.Enabled));
        Assert.Equal(new Vector3(-59f, 0.5f, 0f), Party[0].Transform.Position);
        Assert.True(boat.GetComponent<Animator>()!.GetBool("ToArena"));
        // The stale arrival set above has been cleared, so the ride is really waiting for this
        // boat.
        Assert.False(MyBoatController.reachedDestination);

        // The boat carries them; the party travels with it.
        boat.Transform.Position += new Vector3(0f, 0f, 50f);
        Step();
        // Just the boat was moved, by 50 along Z, so the party has to follow through its parent.
        Assert.Equal(new Vector3(-59f, 0.5f, 50f), Party[0].Transform.Position);
        boat.GetComponent<MyBoatController>()!.StartRowingAnmation();
        // The end of the rowing animation reports the arrival; called by hand, it lets the waiting
        // ride go on to the landing.
        boat.GetComponent<MyBoatController>()!.EndRowingAnimation();
        Idle(4f);

        for (var i = 0; i < 4; i++)
        {
            // The party must be let go from the boat, or the boat's next trip would carry it
            // along.
            Assert.Null(Party[i].Transform.Parent);
            Assert.Equal(landings[i].Transform.Position, Party[i].Transform.Position);
            Assert.True(agents[i].Enabled);
        }
        Assert.False(boat.GetComponent<Animator>()!.GetBool("ToArena"));
        // The arrival flag is cleared after use, so the ride back cannot take it for its own.
        Assert.False(MyBoatController.reachedDestination);
        Assert.False(MyCharacterController.frezeeMovement);
        // Spawning stays off after the ride out and is turned on again by the ride home further
        // down.
        Assert.False(MySpawnPointProperties.SpawnMonsterEnable);
        Assert.Equal(0, MySpawnPointProperties.numberOfMonsterSpawned);
        Idle(2f);
        Assert.False(ferryman.headingToArena);

        // A second ferryman with his own boat handles the way back; his landings are the dock
        // marks.
        var (home, homeBoat, docks) = Ferry(MyVillagerController.NPCTYPE.ARENADOCK);
        home.ProformNPCAction();
        Assert.Equal("Are you traveling to the Island?", Line());
        Idle(4f);
        homeBoat.GetComponent<MyBoatController>()!.EndRowingAnimation();
        Idle(4f);
        Assert.Equal(docks[0].Transform.Position, Party[0].Transform.Position);
        Assert.True(MySpawnPointProperties.SpawnMonsterEnable);
        Assert.False(MyCharacterController.frezeeMovement);
    }

    [Fact]
    public void A_run_quit_mid_ride_leaves_the_next_story_run_free_to_move_and_its_first_ride_waits_for_the_boat()
    {
        var (ferryman, boat, _) = Ferry(MyVillagerController.NPCTYPE.ISLANDDOCK);
        ferryman.ProformNPCAction();
        Line();
        Idle(4f);
        boat.GetComponent<MyBoatController>()!.EndRowingAnimation();
        // Thirty frames after the arrival the landing is still under way, so both static flags are
        // up when the run is cut off.
        Step(30);
        Assert.True(MyCharacterController.frezeeMovement);
        Assert.True(MyBoatController.reachedDestination);

        // Back to the title mid-crossing (every routine stops), then the next story run switches its world on.
        Scheduler.StopAll();
        // The object is off while the component is added, which holds back the component's start
        // until the object is switched on below. This mimics a story world that is built first and
        // activated later.
        var next = new GameObject("boat");
        next.SetActive(false);
        next.AddComponent<MyBoatController>();
        // Building the boat alone must change nothing; the reset belongs to the moment the world
        // is switched on.
        Assert.True(MyCharacterController.frezeeMovement);
        next.SetActive(true);

        // Without this reset the next run would begin frozen, and its first ride would land at
        // once on the old arrival.
        Assert.False(MyCharacterController.frezeeMovement);
        Assert.False(MyBoatController.reachedDestination);
    }

    // ---- the arena ----

    [Theory]
    [InlineData(179, null, ". You didn't win any prize. ")]
    [InlineData(180, ItemsId.DRAGONSTEAK, ". You won the Survivor prize. Here is your prize a 1 x Dragon Steak. ")]
    [InlineData(299, ItemsId.DRAGONSTEAK, ". You won the Survivor prize. Here is your prize a 1 x Dragon Steak. ")]
    [InlineData(300, ItemsId.REVIVEPOTION, ". You won third place. Here is your prize a 5 x Revive Potion. ")]
    [InlineData(419, ItemsId.REVIVEPOTION, ". You won third place. Here is your prize a 5 x Revive Potion. ")]
    [InlineData(420, ItemsId.POTION, ". You won second place. Here is your prize 10 X Potions. ")]
    [InlineData(599, ItemsId.POTION, ". You won second place. Here is your prize 10 X Potions. ")]
    [InlineData(600, ItemsId.DRAGONSTAFF, ". You won first place. Here is your prize 1 x Dragon Staff. ")]
    public void Prizes_follow_the_time_spent(int seconds, ItemsId? item, string text)
    {
        // The extra 0.9 seconds shows that parts of a second do not lift a time to the next prize:
        // 179.9 seconds still wins nothing. The steps lie at 180, 300, 420 and 600 seconds, with
        // rows on both sides of the first four bands.
        var (prize, words) = MyVillagerController.Prize(Hub, TimeSpan.FromSeconds(seconds + 0.9));

        Assert.Equal(text, words);
        Assert.Equal(item, prize?.itemId);
        // No prize counts as amount 0, and prizes other than the two kinds of potion come as a
        // single item.
        Assert.Equal(item switch { ItemsId.POTION => 10, ItemsId.REVIVEPOTION => 5, null => 0, _ => 1 }, prize?.amount ?? 0);
    }

    [Fact]
    public void One_exit_restores_the_party_and_the_world_and_gives_the_steak_to_the_steak_quest()
    {
        var hero = Hero();
        var manager = QuestHub.Manager(Hub);
        var master = MakeVillager(MyVillagerController.NPCTYPE.ARENA, "Arena Master");
        // The master takes over the arena objects the base scene built for its own villager, so
        // that both refer to the same timer, overlay and spawn points.
        master.overlay = Villager.overlay;
        master.arenaTimer = Villager.arenaTimer;
        master.arenaTimerText = Villager.arenaTimerText;
        master.playerArenaStartLocation = Villager.playerArenaStartLocation;
        master.arenaSpawnPoints = Villager.arenaSpawnPoints;
        master.islands = new GameObject("islands");
        master.arenaIsland = new GameObject("arenaIsland");
        master.arenaGround = new GameObject("arenaGround");
        master.arenaGround.SetActive(false);
        Hub.townArea = new GameObject("townArea");
        Hub.arenaNPC = master.GameObject;
        Step();
        // Makes the steak quest the current one and starts it, so that the prize has a quest to
        // count for.
        manager.questIndex = 2;
        manager.GetCurrentQuest().started = true;
        // The place from which the party goes in is where the way out must bring it back to.
        var before = hero.Transform.Position;

        master.ProformNPCAction();
        // Takes the master through his eight lines, saying yes to the question among them.
        Lines(8);
        // The way out asked while the party is still being let in does nothing.
        for (var i = 0; i < 300 && !MyVillagerController.playerIsInArena; i++)
        {
            Step();
        }
        master.ExitArena();
        // playerIsInArena is already set at this point but enterArena has not finished, and an
        // exit begun now would run against the entry.
        Assert.False(master.exitArena);
        Idle(4f);
        Assert.True(master.arenaTimer!.ActiveSelf);
        Assert.False(Hub.townArea.ActiveSelf);
        Assert.False(master.enterArena);
        Assert.False(MyCharacterController.frezeeMovement);

        // Together with the earlier waits this passes 180 seconds but stays under 240, which gives
        // the steak prize and a time that begins with 00:03.
        Idle(200f);
        // A minus sign would mean that the clock had been counting from the wrong end.
        Assert.DoesNotContain("-", master.arenaTimerText!.Content);
        // Caught mid-swing by the way out, whose warp skips the swing's end.
        hero.TurnOnWeaponAttack();
        master.ExitArena();
        // The second request, made at once, must not start another exit, which would bring another
        // line and another prize.
        master.ExitArena();
        Assert.True(master.exitArena);
        Assert.False(master.arenaTimer.ActiveSelf);
        var line = Line();
        Assert.StartsWith("Your time is 00:03:", line);
        Assert.EndsWith(". You won the Survivor prize. Here is your prize a 1 x Dragon Steak. ", line);
        Idle();

        Assert.False(MyVillagerController.playerIsInArena);
        Assert.Equal(before, hero.Transform.Position);
        Assert.Equal(hero.GetMaxHP(), hero.hp);
        // The swing begun before the exit has to be ended by the exit itself, as its animation no
        // longer gets the chance.
        Assert.False(hero.IsWeaponAttacking(), "the party is left swinging, and the ferry will not take it");
        Assert.True(Hub.townArea.ActiveSelf);
        Assert.True(master.islands.ActiveSelf);
        Assert.False(master.arenaGround.ActiveSelf);
        Assert.False(MySpawnPointProperties.SpawnMonsterEnable);
        Assert.All(master.arenaSpawnPoints!.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Contains(hero.myItemsInventory, i => i.itemId == ItemsId.DRAGONSTEAK);
        // The prize reaches the quest as well as the inventory, through the same route as the
        // prize test further up.
        Assert.True(manager.GetCurrentQuest().isCompleted);
        // The box is closed a second after the one answer, so the doubled request did not queue a
        // second result line.
        Assert.False(Hub.dialogWindow!.ActiveSelf);
    }
}

/// <summary>A final-area gate that finds the four dragon weapons carried.</summary>
public class AllWeaponsHeld : MyMainQuestEndingTrigger
{
    /// <summary>
    /// Replaces the gate's look into the inventory with a plain yes, so a test can reach the end of
    /// the chain holding just the sword.
    /// </summary>
    public override bool CheckQuestCondidition() => true;
}
