/*
 * Puts the glyph for one action on an Image, taken from the input mapping's current glyph array.
 * Each instance joins a static list in Awake, through which all can be refreshed, and also
 * refreshes itself on Start and on each enable.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>Shows the current profile's glyph for one action; the input service refreshes every one of them when the profile or input changes.</summary>
public class MyGamePadButtonImage : Behaviour
{
    public static List<MyGamePadButtonImage> myGamePadButtonImages = new();
    public static Vector3 textPosition = new(1f, 0f, 0f);
    public static Vector3 vectorOne = Vector3.One;

    static MyGamePadButtonImage() => StaticState.OnReset(() => myGamePadButtonImages.Clear());

    public MyGamePadMapping.ButtonMap button;
    public Image? image;
    public string buttonName = string.Empty;
    public Vector2 widthAndHeight = new(90f, 90f);
    public Vector2 offset = new(10f, 10f);

    protected override void Awake() => myGamePadButtonImages.Add(this);

    protected override void Start()
    {
        image = GameObject.GetComponent<Image>();
        RectTransform.Of(GameObject).SizeDelta = widthAndHeight;
        GetButtonImage();
    }

    protected override void OnEnable() => GetButtonImage();

    public void GetButtonImage()
    {
        // An enable that comes before Start finds no image yet and ends here; Start calls again
        // once it has fetched one.
        if (image == null || !image.IsActiveAndEnabled || MyGamePadMapping.MyGamePadMappingInstance is not { } mapping)
        {
            return;
        }
        var glyphs = mapping.GetButtonImages();
        // The action's enum value is the array index. A profile with fewer glyphs leaves the old
        // sprite in place instead of reading past the end.
        if (glyphs != null && (int)button < glyphs.Length)
        {
            image.Sprite = glyphs[(int)button];
            image.PreserveAspect = true;
        }
    }

    public void RefreshImage() => GetButtonImage();
}
