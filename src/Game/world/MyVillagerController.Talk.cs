/*
 * Tracks which villager the player can use and runs the conversation that belongs to its kind. The
 * trigger handlers keep the static nextTothisNPC, and ProformNPCAction starts a coroutine chosen
 * by npcType. Spoken lines go through Say, which waits for the shared dialog box; a question's
 * answer is then read from the static MyDialogWindowManager.dialogAnswer, before another dialog
 * can replace it. The quest giver moves through Offer, progress and HandIn, with the state held in
 * the quest object and in completedAllQuest.
 */
using System.Collections;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Services.AchievementServices;

namespace Brightmoor;

/// <summary>Who is in reach, what using a villager does, the townsfolk's chatter and the quest giver.</summary>
public partial class MyVillagerController
{
    /// <summary>
    /// Shared by the villagers instead of being created for each pause; the ferry uses the
    /// one-second wait too.
    /// </summary>
    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds HalfSecond = new(0.5f);

    // The villager whose volume the player entered last is the one in reach.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer == MyStaticGameObjects.playerLayer && nextTothisNPC != this)
        {
            nextTothisNPC = this;
        }
    }

    /// <summary>
    /// Clears the reach only if this villager still holds it. With overlapping volumes, entering A,
    /// then B, then leaving A keeps B in reach; leaving B as well gives null.
    /// </summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Layer == MyStaticGameObjects.playerLayer && nextTothisNPC == this)
        {
            nextTothisNPC = null;
        }
    }

    // Switching a villager off ends no trigger pair, so the one hidden as the party warps into the arena would
    // stay in reach there: no attacks, and its talk could be opened again.
    protected override void OnDisable()
    {
        if (nextTothisNPC == this)
        {
            nextTothisNPC = null;
        }
    }

    /// <summary>The use action on the villager in reach: one conversation of its kind.</summary>
    public void ProformNPCAction()
    {
        switch (npcType)
        {
            case NPCTYPE.TOWN:
                // The flag is raised before the coroutine starts, so a second use cannot open a
                // second quest conversation; ShowQuest lowers it at its end. The other kinds are
                // started without a check here and guard themselves, as ToArena and Chatter do.
                if (!getQuest)
                {
                    getQuest = true;
                    Scheduler.Run(ShowQuest());
                }
                break;
            case NPCTYPE.ARENADOCK:
                Scheduler.Run(ToIsland());
                break;
            case NPCTYPE.ARENA:
                Scheduler.Run(ArenaDialog());
                break;
            case NPCTYPE.ISLANDDOCK:
                Scheduler.Run(ToArena());
                break;
            case NPCTYPE.TOWNWOMEN:
                Scheduler.Run(ShowVillagerWomenDialog());
                break;
            case NPCTYPE.TOWNMEN:
                Scheduler.Run(ShowVillagerMenDialog());
                break;
        }
    }

    public IEnumerator ShowVillagerMenDialog() => Chatter(
        "Bram's great grandfather was the greatest swordsman in the world. ",
        "You should talk to Bram, if you are looking for something to do.");

    public IEnumerator ShowVillagerWomenDialog() => Chatter(
        "I heard you could win a prize if you win at the Arena.",
        "I don't like the hobbin. But, I hope he is fine. Hobbin is one of the villagers who have been captured.");

    private IEnumerator Chatter(string oddLine, string evenLine)
    {
        yield return OneSecond;
        // Another conversation may have opened the box in that second; a line over it would hide its question.
        if (showDialog || DialogOpen())
        {
            yield break;
        }
        // Raised only after the one-second wait, so of two quick uses the later one finds it set,
        // or the box open, and says nothing.
        showDialog = true;
        // Only the parity of the draw counts: 7 gives the odd line, 4 and 0 give the even one.
        var r = RandomSource.Shared.Range(0, 10);
        yield return Say(r % 2 == 1 ? oddLine : evenLine, false);
        showDialog = false;
    }

    /// <summary>The quest giver's conversation: the offer, the progress, the hand-in, or the closing thanks.</summary>
    public IEnumerator ShowQuest()
    {
        var hub = MyStaticGameObjects.instance;
        var manager = MyQuestManager.instance;
        var quest = manager != null ? manager.GetCurrentQuest() : null;
        // Tested before the quest itself, because after the last hand-in there is no newer quest
        // to move to, and a completed one would lead to HandIn and a second reward.
        if (completedAllQuest)
        {
            yield return Say("Thank you for your help. Please save the villagers, who have been captured by King Snow.", false);
        }
        else if (manager == null || quest == null)
        {
            Log.Warning($"Villager '{npcName}' has no quest to give: the scene has no quest manager.");
        }
        else if (!quest.started)
        {
            yield return Offer(hub, quest);
        }
        else if (quest.IsQuestCompleted())
        {
            yield return HandIn(hub, manager, quest);
        }
        else
        {
            yield return Say("Back already? You have " + quest.GetQuestConditions(1) + ".", false);
        }
        // Reached from each branch above, also after a no or a missing quest, so the villager can
        // be used again.
        getQuest = false;
        yield return HalfSecond;
    }

    /// <summary>
    /// Speaks the quest's own lines, then asks. Only a yes changes the quest; after a no it stays
    /// unstarted, and the next use repeats the whole offer.
    /// </summary>
    private IEnumerator Offer(MyStaticGameObjects? hub, MyQuest quest)
    {
        var reward = quest.rewardItem;
        foreach (var line in quest.dialog)
        {
            // With an amount of 3 and a reward named Rope, "[AMOUNT] x [REWARDITEM]" becomes "3 x
            // Rope". A reward without a name leaves an empty gap.
            var text = line.Replace("[AMOUNT]", reward.amount.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Replace("[REWARDITEM]", reward.displayName ?? string.Empty);
            yield return Say(text, false);
        }
        // GetQuestConditions(0) completes "You think you can ...", and GetQuestConditions(1)
        // completes "You have ...", so new quests must word both to fit those sentences.
        yield return Say("You think you can " + quest.GetQuestConditions(0) + "?", true);
        if (!MyDialogWindowManager.dialogAnswer)
        {
            yield break;
        }
        quest.started = true;
        Log.Info($"{npcName}'s quest is taken: {quest.GetQuestConditions(0)}.");
        hub?.subQuestHeadingText?.SetActive(true);
        SetText(hub?.subQuestText, quest.GetQuestConditions(1));
        // The question mark stands for a quest on offer and the exclamation mark for one under
        // way; HandIn swaps them back.
        questionMark?.SetActive(false);
        exclaimationMark?.SetActive(true);
        PlayOnce(MyCrossFadeAudioMixer.instance?.receivedQuestFx);
    }

    /// <summary>
    /// Pays the reward and closes the quest before asking the manager for the next one. The reward
    /// is shown and added after the player has closed the line that announces it.
    /// </summary>
    private IEnumerator HandIn(MyStaticGameObjects? hub, MyQuestManager manager, MyQuest quest)
    {
        var reward = quest.rewardItem;
        yield return Say("Wow! You did it! Here is your " + reward.amount + " x " + reward.displayName + ".", false);
        ShowFoundItem(hub, reward);
        Player(hub)?.AddItems(new List<Item> { reward });
        hub?.subQuestHeadingText?.SetActive(false);
        MyAchievementServices.UpdateStoryAchievements(quest.questID);
        if (quest.questID == MyQuestManager.DARK_KNIGHT_QUEST_ID)
        {
            MyAchievementServices.UpdateUltimateAchievements(MyStorageItems.ItemsId.DRAGONSWORD);
        }
        PlayOnce(MyCrossFadeAudioMixer.instance?.compeleQuestFx);
        // Getting the same quest object back is taken as the sign that none is left. The
        // comparison is by reference, so two quests with equal contents still count as different.
        if (ReferenceEquals(manager.GetNextQuest(), quest))
        {
            completedAllQuest = true;
            hub?.subQuestHeadingText?.SetActive(false);
            questionMark?.SetActive(false);
        }
        else
        {
            questionMark?.SetActive(true);
        }
        exclaimationMark?.SetActive(false);
        // Checked after the hand-in, so the quest just finished has already been dealt with when
        // the main quest's text may change.
        if (MyMainQuestEndingTrigger.instance is { } ending && ending.CheckQuestCondidition())
        {
            SetText(hub?.mainQuestText, "Find and defeat King Snow.");
        }
    }

    /// <summary>Counts an item the party was given for the current retrieve quest, once per quest item that names it.</summary>
    public void UpdateItemQuest(Item item)
    {
        var quest = MyQuestManager.instance != null ? MyQuestManager.instance.GetCurrentQuest() : null;
        // The exact type is compared, so a class derived from MyRetrieveItemQuest is passed over,
        // as are quests not yet taken or already completed.
        if (item is null || quest == null || quest.isCompleted || !quest.started || quest.GetType() != typeof(MyRetrieveItemQuest))
        {
            return;
        }
        var retrieve = (MyRetrieveItemQuest)quest;
        // There is no break after a match: two entries naming the same item call UpdateQuest
        // twice.
        foreach (var questItem in retrieve.myQuestItems)
        {
            if (questItem is not null && questItem.itemsId == item.itemId)
            {
                retrieve.UpdateQuest(item.itemId);
            }
        }
    }

    // ---- shared by the conversations ----

    private IEnumerator Say(string line, bool isQuestion)
    {
        // Each link may be missing. The villager then only logs the line, and the answer is set to
        // false so that a yes left by an earlier question cannot count for this one.
        var box = MyStaticGameObjects.instance?.dialogWindow?.GetComponent<MyDialogWindowManager>();
        if (box == null)
        {
            Log.Warning($"Villager '{npcName}' has no dialog box to speak in: \"{line}\"");
            MyDialogWindowManager.dialogAnswer = false;
            yield break;
        }
        yield return Scheduler.Run(box.ShowDialog(npcName, line, villagerImage, isQuestion));
    }

    /// <summary>
    /// False also when there is no hub or no dialog window.
    /// </summary>
    private static bool DialogOpen() => MyStaticGameObjects.instance?.dialogWindow is { ActiveSelf: true };

    private static MyCharacterController? Player(MyStaticGameObjects? hub) =>
        hub?.player != null ? hub.player.GetComponent<MyCharacterController>() : null;

    private static void ShowFoundItem(MyStaticGameObjects? hub, Item item) =>
        hub?.foundItemOverlay?.GetComponent<MyFoundItemPanel>()?.Show(item);

    /// <summary>
    /// Does nothing when the holder or its Text is missing, so callers can pass hub fields
    /// unchecked.
    /// </summary>
    private static void SetText(GameObject? holder, string text)
    {
        if (holder != null && holder.GetComponent<Text>() is { } element)
        {
            element.Content = text;
        }
    }

    private static void PlayOnce(Brightmoor.Engine.Audio.AudioClip? clip)
    {
        if (MyCrossFadeAudioMixer.instance is { } mixer && clip != null)
        {
            // Started without waiting, so the conversation goes on while the sound plays.
            Scheduler.Run(mixer.PlaySoundOnce(1f, clip));
        }
    }
}
