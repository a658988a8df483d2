/*
 * Holds the records and components that the serialization tests fill, write, read back and clone.
 * Fighter has public fields of many kinds, together with members that must not be carried. Fighter
 * and Pointer report their waking to the one static Fighter.Journal, so a test replaces or clears
 * it before measuring.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests.Serialization;

/// <summary>
/// The values have gaps, so a number and a position cannot be confused: Guard is 5, not 1.
/// </summary>
public enum Stance
{
    Idle,
    Guard = 5,
    Charge = 9,
}

public class Item
{
    public string? name;
    public int count;
}

/// <summary>
/// As a struct it is never null itself, but its list is null until someone sets it.
/// </summary>
public struct Inventory
{
    public List<Item> items;
    public Item? favourite;
}

public class Stats
{
    public int hp = 10;
    public float regen;
    public Inventory inventory;
    public Stats? next;
}

/// <summary>A game-style component: public fields of every kind a document carries, and some it must not.</summary>
public class Fighter : Behaviour
{
    public static List<string> Journal = new();

    public int level;
    public long gold;
    public float speed;
    public double precise;
    public bool brave;
    public string? title;
    public Stance stance;
    public Vector2 aim;
    public Vector3 home;
    public Vector4 weights;
    public Quaternion facing = Quaternion.Identity;
    public Color tint = Color.White;
    public Bounds area;
    public int[] scores = Array.Empty<int>();
    public List<string> names = new();
    public Stats stats = new();
    public Stats? spare;
    public Item[] loot = Array.Empty<Item>();
    public List<Stance> stances = new();
    public Fighter? rival;
    public Transform? weaponSlot;
    public GameObject? companion;
    public Component? anyPart;
    public Mesh? mesh;
    public Material? material;
    public Material[] palette = Array.Empty<Material>();
    public Texture2D? picture;
    public List<GameObject> squad = new();

    /// <summary>
    /// Public like the fields above, so only the attribute keeps it out.
    /// </summary>
    [NotSerialized]
    public int scratch = 3;

    public Action? callback;

    /// <summary>
    /// Not public, so a clone keeps this initial 7 whatever the original holds.
    /// </summary>
    private int secret = 7;
    protected string hidden = "constructor";

    public int Secret => secret;

    public string Hidden => hidden;

    public void Spoil()
    {
        secret = 99;
        hidden = "changed";
    }

    /// <summary>
    /// Records the references as they are at the moment of waking, so "rival=Claw" proves they were
    /// set before Awake ran.
    /// </summary>
    protected override void Awake() =>
        Journal.Add($"{Name}:Awake rival={(rival is null ? "none" : rival.Name)} slot={(weaponSlot is null ? "none" : weaponSlot.GameObject.Name)}");

    protected override void OnEnable() => Journal.Add($"{Name}:OnEnable");
}

/// <summary>Points at a component elsewhere, for reference remapping.</summary>
public class Pointer : Behaviour
{
    public Fighter? fighter;
    public GameObject? target;

    protected override void Awake() => Fighter.Journal.Add($"{Name}:Awake");
}
