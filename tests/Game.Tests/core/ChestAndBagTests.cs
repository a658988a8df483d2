/*
 * Runs chests, bags and a health pick-up in a stepped engine world and checks what the player gets
 * from them. The cases build their objects in code with MakeChest, MakeBag and MakeWallet, then
 * advance frames with Step and assert on the result. The constructor puts up the input service and
 * a hidden overlay, which the chest cases watch. ChestUser takes the hero's part and
 * RecordingRetrieveQuest the quest's, so a case can read back what was handed over. Chest and user
 * meet through the static MyStorageController.currentStorage, so a use has no effect until some
 * frames have let the contact register.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Input;
using Brightmoor.Services.CloudServices;

namespace Brightmoor.Game.Tests;

/// <summary>Stands in for the hero's chest handling: on a released use action, open the chest in reach, then take its content once it is open.</summary>
public class ChestUser : Behaviour
{
    /// <summary>
    /// Grows across uses and keeps the order of the chest's list, so a second payout would show up
    /// as extra entries.
    /// </summary>
    public List<Item> inventory = new();

    protected override void Update()
    {
        var input = MyGamePadMapping.MyGamePadMappingInstance;
        var chest = MyStorageController.currentStorage;
        // Acts on the frame of the release; with no chest in reach or no input service the use is
        // dropped, not kept for later.
        if (chest == null || input == null || !input.GetButtonUp(MyGamePadMapping.ButtonMap.USEBUTTON))
        {
            return;
        }
        var storage = chest.GetComponent<MyStorageController>()!;
        // Runs on a chest that is already open too. The first use finds isOpened still false and
        // takes nothing; a use after the lid has finished turning takes the content.
        storage.Open();
        if (storage.isOpened && storage.items.Count > 0)
        {
            // Copy first, then clear: ClearItems empties this same list, so the other order would
            // hand over nothing. The count test above also keeps ClearItems from running on an
            // emptied chest, which would show the overlay again.
            inventory.AddRange(storage.items);
            storage.ClearItems();
        }
    }
}

/// <summary>A retrieve quest that writes down the items it is given.</summary>
public class RecordingRetrieveQuest : MyRetrieveItemQuest
{
    /// <summary>
    /// Keeps order and duplicates, so a test can compare the whole sequence.
    /// </summary>
    public List<MyStorageItems.ItemsId> received = new();

    /// <summary>
    /// Does not call the base method, so the quest's own handling of the item stays out of the
    /// test.
    /// </summary>
    public override void UpdateQuest(MyStorageItems.ItemsId itemId) => received.Add(itemId);
}

public class ChestAndBagTests : ItemsTestBase
{
    /// <summary>
    /// Time of both the last lid key and the Opened event. The 60 steps in the chest case must last
    /// longer than this.
    /// </summary>
    private const float LidSeconds = 0.5f;

    /// <summary>
    /// Starts inactive, so finding it active proves that the code under test showed it.
    /// </summary>
    private GameObject overlay = null!;

    /// <summary>
    /// xUnit builds a new instance for each case, so this setup is repeated and no case sees an
    /// overlay left open by another.
    /// </summary>
    public ChestAndBagTests()
    {
        new GameObject("Input").AddComponent<MyGamePadMapping>();
        var hub = new GameObject("Hub").AddComponent<MyStaticGameObjects>();
        overlay = new GameObject("FoundItemOverlay");
        overlay.AddComponent<MyFoundItemPanel>();
        overlay.SetActive(false);
        hub.foundItemOverlay = overlay;
    }

    /// <summary>
    /// Builds a closed chest with its lid, content and animator, and returns its storage component.
    /// Without content arguments the chest is simply empty.
    /// </summary>
    private static MyStorageController MakeChest(Vector3 position, params Item[] content)
    {
        var chest = new GameObject("Chest");
        chest.Transform.Position = position;
        // The box reaches 1.5 to either side in x and z, so a player at z 0.5 stands inside it and
        // one at x 20 is far outside.
        var reach = chest.AddComponent<BoxCollider>();
        reach.IsTrigger = true;
        reach.Size = new Vector3(3f, 2f, 3f);
        var lid = new GameObject("Lid");
        lid.Transform.SetParent(chest.Transform, false);
        var inside = new GameObject("Treasure");
        inside.Transform.SetParent(chest.Transform, false);

        var opening = new AnimationClip("Open Lid");
        // The key path must equal the name of the child object above, or the clip has no lid to
        // turn.
        opening.SetRotationKeys("Lid", new[] { 0f, LidSeconds }, new[] { Vector3.Zero, new Vector3(-100f, 0f, 0f) });
        // Placed on the last key, so the chest counts as opened when the lid has stopped, not when
        // it starts.
        opening.AddEvent(LidSeconds, "Opened");
        var controller = new AnimatorController("Chest");
        controller.AddParameter(MyStorageController.OpenParameter, AnimatorControllerParameterType.Bool);
        var layer = controller.BaseLayer;
        layer.AddState("Closed");
        layer.AddState("Opening", opening);
        layer.DefaultState = "Closed";
        // There is no transition back, so an opened chest stays open. The zero duration starts the
        // lid clip without a blend.
        layer.FindState("Closed")!.AddTransition("Opening").If(MyStorageController.OpenParameter).WithDuration(0f);
        var animator = chest.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;

        var storage = chest.AddComponent<MyStorageController>();
        storage.theAnimator = animator;
        storage.item = inside;
        storage.items.AddRange(content);
        return storage;
    }

    /// <summary>
    /// One frame must carry the release, as ChestUser reacts to GetButtonUp and the cases assert
    /// straight after this call.
    /// </summary>
    private void Use()
    {
        Input.Tap(KeyCode.E);
        Step();
    }

    /// <summary>
    /// Three uses of one chest: the first opens it with a sound, the second hands over two items
    /// and shows the overlay, and the third must change nothing.
    /// </summary>
    [Fact]
    public void ChestInReachOpensWithUseThenGivesItsItemsOnce()
    {
        var sound = AudioClip.Create("Chest Creak", 4410, 1, 44100);
        var mixer = MakeMixer(sound);
        var chest = MakeChest(new Vector3(0f, 0f, 0f),
            new Item(MyStorageItems.ItemsId.DRAGONSWORD, MyStorageItems.ItemType.SWORD, 0, "Dragon Sword", "Forged in dragon fire.", 6, amount: 1),
            new Item(MyStorageItems.ItemsId.POTION, MyStorageItems.ItemType.CONSUMABLE, 10, "Potion", "Heals 100.", 0, amount: 3));
        var player = MakePlayer(new Vector3(0f, 0f, 0.5f));
        var user = player.AddComponent<ChestUser>();
        // Gives the trigger contact time to set currentStorage before the first use.
        Step(3);
        Assert.Same(chest.GameObject, MyStorageController.currentStorage);

        Use();

        // The parameter name is spelled out here, while MakeChest uses the constant, so a changed
        // constant fails this line.
        Assert.True(chest.theAnimator!.GetBool("Open"));
        Assert.True(mixer.audioSource3!.IsPlaying);
        Assert.Same(sound, mixer.audioSource3.Clip);
        Assert.Empty(user.inventory);
        Assert.False(overlay.ActiveSelf);

        Step(60);
        Assert.True(chest.isOpened);
        // Silenced so that the last assertion can tell whether a later use started the sound
        // again.
        mixer.audioSource3.Stop();
        Use();

        Assert.Equal(new[] { MyStorageItems.ItemsId.DRAGONSWORD, MyStorageItems.ItemsId.POTION }, user.inventory.Select(i => i.itemId));
        Assert.True(overlay.ActiveSelf);
        Assert.Empty(chest.items);
        Assert.False(chest.item!.ActiveSelf);

        // Hidden again, so that the third use would be caught if it brought the overlay back.
        overlay.SetActive(false);
        Use();

        Assert.Equal(2, user.inventory.Count);
        Assert.False(overlay.ActiveSelf);
        Assert.False(mixer.audioSource3.IsPlaying);
    }

    /// <summary>
    /// The player stands where the opening case puts it; the layer, changed before the first step,
    /// is what keeps currentStorage null.
    /// </summary>
    [Fact]
    public void ChestOutOfReachOrTouchedByAnotherLayerStaysShut()
    {
        var chest = MakeChest(Vector3.Zero, new Item { amount = 1 });
        var stranger = MakePlayer(new Vector3(0f, 0f, 0.5f));
        stranger.Layer = 0;
        Step(3);

        Use();

        Assert.Null(MyStorageController.currentStorage);
        Assert.False(chest.theAnimator!.GetBool("Open"));
    }

    [Fact]
    public void LeavingTheChestTakesItOutOfReach()
    {
        MakeChest(Vector3.Zero);
        var player = MakePlayer(new Vector3(0f, 0f, 0.5f));
        Step(3);
        Assert.NotNull(MyStorageController.currentStorage);

        player.Transform.Position = new Vector3(20f, 0f, 0f);
        Step(3);

        Assert.Null(MyStorageController.currentStorage);
    }

    /// <summary>
    /// Clearing shows the overlay even when there was nothing to clear, which is why callers check
    /// the item count first.
    /// </summary>
    [Fact]
    public void EmptiedChestStillOpensThePopUp()
    {
        var chest = MakeChest(Vector3.Zero);
        Step();

        chest.ClearItems();

        Assert.True(overlay.ActiveSelf);
    }

    /// <summary>
    /// Builds a parked bag. MyBagItems goes on last, when the renderer, collider and particle child
    /// it works with already exist.
    /// </summary>
    private static MyBagItems MakeBag()
    {
        var bag = GameObject.CreatePrimitive(PrimitiveType.Sphere, "Gem Bag");
        bag.Transform.Position = OffWorld;
        bag.AddComponent<SphereCollider>().Radius = 0.4f;
        var glitter = new GameObject("Glitter");
        glitter.Transform.SetParent(bag.Transform, false);
        glitter.AddComponent<ParticleSystem>();
        return bag.AddComponent<MyBagItems>();
    }

    /// <summary>
    /// The balance of 100 is written after the step, so start-up work of the component cannot
    /// replace it.
    /// </summary>
    private MyCloudSaveServices MakeWallet()
    {
        new GameObject("Store").AddComponent<MyIAPManager>();
        var profile = new GameObject("Profile").AddComponent<MyCloudSaveServices>();
        Step();
        profile.gemAmount = 100;
        return profile;
    }

    /// <summary>
    /// With 3 extra colliders several contacts can arrive together, yet the balance must go from
    /// 100 to 101, not to 104. The first contact has to disarm the bag.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void BagPaysOneGemOnceHoweverManyCollidersTouchIt(int extraColliders)
    {
        var profile = MakeWallet();
        var bag = MakeBag();
        Step();

        // A null item list makes this a gem bag; a list of items sends those to the quest instead.
        bag.ShowItem(new Vector3(0f, 0.8f, 0f), null);
        MakePlayer(new Vector3(0f, 0.8f, 0f), extraColliders);
        Step(5);

        Assert.Equal(101, profile.gemAmount);
        Assert.Equal(OffWorld, bag.Transform.Position);
        Assert.False(bag.IsArmed);
        Assert.False(bag.theCollider!.IsTrigger);
        Assert.False(bag.meshRenderer!.Enabled);
    }

    /// <summary>
    /// The player is put on the parking spot itself, so distance does not prevent the pick-up; the
    /// bag has to be unarmed there.
    /// </summary>
    [Fact]
    public void ParkedBagCannotBeCollected()
    {
        var profile = MakeWallet();
        MakeBag();
        MakePlayer(OffWorld, 2);

        Step(5);

        Assert.Equal(100, profile.gemAmount);
    }

    [Fact]
    public void ClawBagFeedsEveryItemToTheRetrieveQuestInOrder()
    {
        var profile = MakeWallet();
        var quest = new RecordingRetrieveQuest();
        var manager = new GameObject("Quests").AddComponent<MyQuestManager>();
        // The manager builds its own chain at its start; the case replaces it afterwards.
        Step();
        manager.myQuests[0] = quest;
        var bag = MakeBag();
        Step();

        bag.ShowItem(new Vector3(0f, 0.8f, 0f), new[]
        {
            new Item { itemId = MyStorageItems.ItemsId.WEREWOLFCLAW, amount = 1 },
            new Item { itemId = MyStorageItems.ItemsId.BATWINGS, amount = 1 },
        });
        MakePlayer(new Vector3(0f, 0.8f, 0f), 1);
        Step(5);

        Assert.Equal(new[] { MyStorageItems.ItemsId.WEREWOLFCLAW, MyStorageItems.ItemsId.BATWINGS }, quest.received);
        // A bag that carries items pays no gem.
        Assert.Equal(100, profile.gemAmount);
    }

    /// <summary>
    /// A plain MyQuest takes no retrieved items, but the touched bag must still go back to its
    /// parking spot.
    /// </summary>
    [Fact]
    public void ClawBagUnderAnotherQuestIsPutAwayWithoutPaying()
    {
        var profile = MakeWallet();
        var manager = new GameObject("Quests").AddComponent<MyQuestManager>();
        // The manager builds its own chain at its start; the case replaces it afterwards.
        Step();
        manager.myQuests[0] = new MyQuest();
        var bag = MakeBag();
        Step();

        bag.ShowItem(new Vector3(0f, 0.8f, 0f), new[] { new Item { itemId = MyStorageItems.ItemsId.WEREWOLFCLAW, amount = 1 } });
        MakePlayer(new Vector3(0f, 0.8f, 0f));
        Step(5);

        Assert.Equal(100, profile.gemAmount);
        Assert.Equal(OffWorld, bag.Transform.Position);
    }

    /// <summary>
    /// Layer 8 counts as the player and layer 0 does not; the fall is the same in both rows.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(0, false)]
    public void HealthPickUpGoesOnlyWhenThePlayerTouchesIt(int layer, bool taken)
    {
        var pickUp = GameObject.CreatePrimitive(PrimitiveType.Cube, "Health");
        pickUp.AddComponent<BoxCollider>();
        var health = pickUp.AddComponent<MyHealthItem>();
        var toucher = new GameObject("Toucher") { Layer = layer };
        toucher.Transform.Position = new Vector3(0f, 3f, 0f);
        var body = toucher.AddComponent<Rigidbody>();
        toucher.AddComponent<SphereCollider>().Radius = 0.5f;
        Step();

        // From a height of 3 at 10 units a second the body needs at most 0.3 s to reach the
        // pick-up, which the 30 steps have to cover.
        body.Velocity = new Vector3(0f, -10f, 0f);
        Step(30);

        Assert.Equal(taken, health.itemUsed);
        Assert.Equal(taken, pickUp.IsDestroyed);
    }
}
