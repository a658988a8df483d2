using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor;

/// <summary>
/// A pooled loot bag. Hidden and solid while parked; <see cref="ShowItem"/> puts it down armed, and the first
/// touch pays out (one gem, or the claws to the retrieve quest) and parks it again. Only an armed bag pays,
/// so several colliders of one character entering in the same step collect it once.
/// </summary>
public class MyBagItems : Behaviour
{
    public static readonly Vector3 storagePoolLocation = new(0f, -985.3231f, 0f);

    public Item[] items = Array.Empty<Item>();
    public MeshRenderer? meshRenderer;
    public ParticleSystem? particle;
    public Transform? theTransform;
    public Collider? theCollider;

    private bool armed;

    /// <summary>Shown and waiting for a touch.</summary>
    public bool IsArmed => armed;

    protected override void Awake() => Cache();

    protected override void Start()
    {
        Cache();
        if (!armed)
        {
            SetShown(false);
        }
    }

    /// <summary>Puts the bag down at <paramref name="position"/> holding <paramref name="monsterItems"/> (none: a gem).</summary>
    public void ShowItem(Vector3 position, Item[]? monsterItems)
    {
        Cache();
        items = monsterItems ?? Array.Empty<Item>();
        if (theTransform != null)
        {
            theTransform.Position = position;
        }
        SetShown(true);
        armed = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!armed)
        {
            return;
        }
        armed = false;
        if (items.Length > 0 && items[0] is { itemId: MyStorageItems.ItemsId.WEREWOLFCLAW })
        {
            UpdateItemQuest();
        }
        else if (MyIAPManager.instance != null)
        {
            MyIAPManager.instance.AddGem(1, false);
        }
        else
        {
            Log.Warning($"Loot bag '{Name}' was collected but there is no wallet to take its gem.");
        }
        HideItem();
    }

    /// <summary>Hands every item of the bag to the current retrieve quest, in order; under any other quest nothing happens.</summary>
    public void UpdateItemQuest()
    {
        var manager = MyQuestManager.instance;
        if (manager == null)
        {
            return;
        }
        if (manager.GetCurrentQuest() is not MyRetrieveItemQuest quest)
        {
            Log.Info($"Loot bag '{Name}' holds quest items but the current quest does not ask for them; the bag is put away.");
            return;
        }
        foreach (var bagItem in items)
        {
            if (bagItem is not null)
            {
                quest.UpdateQuest(bagItem.itemId);
            }
        }
    }

    /// <summary>Parks the bag off-world, hidden and solid, for its next drop.</summary>
    public void HideItem()
    {
        armed = false;
        if (theTransform != null)
        {
            theTransform.Position = storagePoolLocation;
        }
        SetShown(false);
    }

    private void Cache()
    {
        theTransform ??= Transform;
        theCollider ??= GetComponent<Collider>();
        meshRenderer ??= GetComponent<MeshRenderer>();
        if (particle == null && Transform.ChildCount > 0)
        {
            particle = Transform.GetChild(0).GetComponent<ParticleSystem>();
        }
    }

    private void SetShown(bool shown)
    {
        if (meshRenderer != null)
        {
            meshRenderer.Enabled = shown;
        }
        if (particle != null)
        {
            if (shown)
            {
                particle.Play();
            }
            else
            {
                particle.Stop();
            }
        }
        if (theCollider != null)
        {
            theCollider.IsTrigger = shown;
        }
    }
}
