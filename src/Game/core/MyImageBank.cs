using Brightmoor.Engine;
using Brightmoor.Engine.UI;

/// <summary>
/// The sprite table of item and weapon pictures and controller glyphs, indexed by <c>Item.imageId</c>,
/// <c>MyWeapons.weaponImageId</c> and the custom glyph indexes. Kept for the whole run; a later copy removes itself.
/// </summary>
public class MyImageBank : Behaviour
{
    public const string ResourceName = "MyImageBank";

    public static MyImageBank? instance;

    static MyImageBank() => StaticState.OnReset(() => instance = null);

    public Sprite[] myImageBank = Array.Empty<Sprite>();

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>The sprite at <paramref name="index"/>, or null when the table has none there.</summary>
    public Sprite? GetSprite(int index) => index >= 0 && index < myImageBank.Length ? myImageBank[index] : null;
}
