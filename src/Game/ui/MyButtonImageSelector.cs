/*
 * Builds a clickable image for each glyph in the sprite bank and stores the clicked one for
 * selectedButton, which the configuration row sets before opening the picker. CreateView runs on
 * both Start and OnEnable and rebuilds the whole grid each time. Each choice carries its sprite
 * table index as its object name; Choose reads it back, passes it to the mapping and closes the
 * picker. That closing is also the signal on which the waiting row redraws itself.
 */
using System.Globalization;
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor;

/// <summary>
/// The glyph picker: every controller glyph of the sprite table (the item pictures before them are not
/// offered), one click sets the glyph of the action being configured.
/// </summary>
public class MyButtonImageSelector : Behaviour
{
    /// <summary>Entries of the sprite table before this are item pictures, not glyphs.</summary>
    public const int FirstGlyph = 13;

    public static ButtonMap selectedButton;

    static MyButtonImageSelector() => StaticState.OnReset(() => selectedButton = default);

    public GameObject? backgroundOverlayPanel;
    public GameObject? contentPanel;
    public Vector3 vectorZero = Vector3.Zero;
    public Vector3 vectorOne = Vector3.One;
    public GameObject? divierTextObject;

    protected override void Start() => CreateView();

    protected override void OnEnable() => CreateView();

    public void CreateView()
    {
        backgroundOverlayPanel?.SetActive(true);
        if (contentPanel == null)
        {
            Log.Error($"The glyph picker '{Name}' has no content panel; it offers nothing.");
            return;
        }
        var content = contentPanel.Transform;
        // Old choices go first, or each opening would add another full set. Counting down keeps
        // the remaining indices valid even if a child leaves the list as it is destroyed.
        for (var i = content.ChildCount - 1; i >= 0; i--)
        {
            Destroy(content.GetChild(i).GameObject);
        }
        var bank = MyImageBank.instance;
        if (bank == null)
        {
            Log.Warning(ImageBankMissingLine);
            return;
        }
        var sprites = bank.myImageBank ?? Array.Empty<Sprite>();
        // The index is not shifted to start at zero: with 40 sprites the choices are named 13 to
        // 39. A table of 13 or fewer gives an empty grid.
        for (var i = FirstGlyph; i < sprites.Length; i++)
        {
            var choice = new GameObject(i.ToString(CultureInfo.InvariantCulture));
            // The scale and position are set after parenting because both are relative to the
            // parent.
            choice.Transform.SetParent(content, false);
            choice.Transform.LocalPosition = vectorZero;
            choice.Transform.LocalScale = vectorOne;
            var image = choice.AddComponent<Image>();
            image.Sprite = sprites[i];
            image.PreserveAspect = true;
            var trigger = choice.AddComponent<EventTrigger>();
            var chosen = choice;
            trigger.AddListener(EventTriggerType.PointerClick, (PointerEventData _) => Choose(chosen));
        }
    }

    private void Choose(GameObject choice)
    {
        // Accepts plain digits only, matching how CreateView writes the name; a sign or a space
        // makes it fail.
        if (!int.TryParse(choice.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            Log.Warning($"The glyph choice '{choice.Name}' is not a picture number; nothing was chosen.");
            return;
        }
        MyGamePadMappingInstance?.SetCustomControllerProfileButtonImage(selectedButton, index);
        Log.Info("Image Index: " + index);
        CloseGameControllerConfigPanel();
    }

    public void CloseGameControllerConfigPanel()
    {
        backgroundOverlayPanel?.SetActive(false);
        GameObject.SetActive(false);
    }
}
