/*
 * Shows the chosen option in a caption and builds the option list anew each time it opens,
 * discarding it on close. Show puts a separate canvas under the root canvas, holding a full-size
 * blocker whose click calls Hide and a panel with one button per option whose click calls Pick.
 * Apart from ClearOptions, changes to the value pass through Set, which clamps, refreshes the
 * caption and decides whether to notify. Code that edits Options directly must call
 * RefreshShownValue itself, and an open list does not follow such edits.
 */
using System.Numerics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine.UI;

/// <summary>
/// A control that shows the chosen option in <see cref="CaptionText"/> (and <see cref="CaptionImage"/>) and, when
/// clicked, opens a list of the options below it (above when there is no room below) on top of every canvas.
/// Picking an item sets <see cref="Value"/>; a click anywhere else closes the list. <see cref="OnValueChanged"/>
/// fires once per real change, from a pick or from code.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    private const int ListSortOffset = 30000;
    private int value;
    /// <summary>
    /// Can still point at an object destroyed from elsewhere, so use IsExpanded, not a null test,
    /// to ask whether the list is open.
    /// </summary>
    private GameObject? list;

    [Serialized]
    public List<DropdownOption> Options { get; set; } = new();

    /// <summary>
    /// Clamped against Options at the moment it is set; while there are none it becomes 0, so the
    /// options have to be filled in first.
    /// </summary>
    [Serialized]
    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    [Serialized]
    public Text? CaptionText { get; set; }

    [Serialized]
    public Image? CaptionImage { get; set; }

    /// <summary>The height of one item of the open list, in canvas units.</summary>
    [Serialized]
    public float ItemHeight { get; set; } = 44f;

    /// <summary>The text size of the list's items; 0 takes the caption's size.</summary>
    [Serialized]
    public int ItemFontSize { get; set; }

    [Serialized]
    public Sprite? ListSprite { get; set; }

    [Serialized]
    public Color ListColor { get; set; } = new(0.1f, 0.1f, 0.12f, 0.96f);

    [Serialized]
    public Color ItemColor { get; set; } = new(0.16f, 0.16f, 0.19f);

    [Serialized]
    public Color ItemHighlightColor { get; set; } = new(0.32f, 0.36f, 0.5f);

    [Serialized]
    public Color SelectedItemColor { get; set; } = new(0.22f, 0.25f, 0.34f);

    [Serialized]
    public Color ItemTextColor { get; set; } = Color.White;

    [Serialized]
    public UiEvent<int> OnValueChanged { get; set; } = new();

    public bool IsExpanded => list is { IsDestroyed: false };

    /// <summary>The open list's object (for tests and styling), or null.</summary>
    public GameObject? ListObject => IsExpanded ? list : null;

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var text in texts)
        {
            Options.Add(new DropdownOption(text ?? string.Empty));
        }
        // The first options added make the current value valid, so the caption may go from blank
        // to a text here.
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        foreach (var option in options)
        {
            Options.Add(option);
        }
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Written straight to the field, so the reset to 0 raises no OnValueChanged.
        value = 0;
        RefreshShownValue();
    }

    /// <summary>
    /// Clamps and refreshes the caption just as Value does, only without the event.
    /// </summary>
    public void SetValueWithoutNotify(int newValue) => Set(newValue, false);

    /// <summary>Shows the chosen option's text and picture in the caption.</summary>
    public void RefreshShownValue()
    {
        // With no options, or a value past the end after options were removed, there is no option
        // to show: the text is blanked and the image switched off.
        var option = value >= 0 && value < Options.Count ? Options[value] : null;
        if (CaptionText is { IsDestroyed: false } caption)
        {
            caption.Content = option?.Text ?? string.Empty;
        }
        if (CaptionImage is { IsDestroyed: false } image)
        {
            image.Sprite = option?.Image;
            image.Enabled = option?.Image is not null;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == Input.MouseButton.Left)
        {
            Show();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            Log.Error($"The drop-down '{Name}' is not on a canvas; its list cannot open.");
            return;
        }
        var root = canvas.RootCanvas;
        // Opened from code before the first layout, the drop-down's own rectangle would be stale.
        UiSystem.Current.LayOut();
        var scale = root.ScaleFactor;
        var canvasHeight = Screen.Height / scale;
        var bounds = RectTransform.ScreenBounds;
        var left = bounds.X / scale;
        var width = bounds.Width / scale;
        // Screen bounds count pixels down from the top, while the panel is placed in canvas units
        // up from the bottom. On a screen 1080 high at scale 2, a control from Y 200 to 260 has
        // its bottom at (1080 - 260) / 2 = 410 and its top at 440.
        var bottom = (Screen.Height - bounds.YMax) / scale;
        var top = (Screen.Height - bounds.Y) / scale;
        const float pad = 4f;
        var height = (Options.Count * ItemHeight) + (2f * pad);

        list = new GameObject("Dropdown List");
        list.Transform.SetParent(root.Transform, false);
        var listCanvas = list.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        // Capped at int.MaxValue because a plain sum could overflow to a negative order and put
        // the list behind everything.
        listCanvas.SortOrder = root.SortOrder > int.MaxValue - ListSortOffset ? int.MaxValue : root.SortOrder + ListSortOffset;
        listCanvas.RectTransform.Stretch();

        var blocker = NewChild(list, "Blocker");
        blocker.Stretch();
        var blockerImage = blocker.GameObject.AddComponent<Image>();
        blockerImage.Color = Color.Clear;
        var blockerButton = blocker.GameObject.AddComponent<Button>();
        blockerButton.Transition = TransitionMode.None;
        blockerButton.OnClick.AddListener(Hide);

        var panel = NewChild(list, "Panel");
        // Opens below when the list fits there, and also when it fits on neither side. With height
        // 140, bottom 100 and top 130 on a canvas 540 high, 100 - 140 is negative and 270 fits, so
        // it opens above.
        var below = bottom - height >= 0f || top + height > canvasHeight;
        panel.AnchorMin = panel.AnchorMax = Vector2.Zero;
        // The pivot is the panel's upper left corner when it hangs down from the control and its
        // lower left corner when it stands on top of it.
        panel.Pivot = below ? new Vector2(0f, 1f) : Vector2.Zero;
        panel.SizeDelta = new Vector2(width, height);
        panel.AnchoredPosition = new Vector2(left, below ? bottom : top);
        var panelImage = panel.GameObject.AddComponent<Image>();
        panelImage.Color = ListColor;
        if (ListSprite is not null)
        {
            panelImage.Sprite = ListSprite;
            panelImage.Type = Image.ImageType.Sliced;
        }
        panel.GameObject.AddComponent<RectMask>();

        var fontSize = ItemFontSize > 0 ? ItemFontSize : CaptionText?.FontSize ?? 28;
        for (var i = 0; i < Options.Count; i++)
        {
            var option = Options[i];
            var item = NewChild(panel.GameObject, $"Item {i}: {option.Text}");
            // Anchored across the panel's top edge, so the width follows the panel less the
            // padding on both sides. With the default height, item 2 sits at -4 - 88 = -92.
            item.AnchorMin = new Vector2(0f, 1f);
            item.AnchorMax = Vector2.One;
            item.Pivot = new Vector2(0.5f, 1f);
            item.SizeDelta = new Vector2(-2f * pad, ItemHeight);
            item.AnchoredPosition = new Vector2(0f, -pad - (i * ItemHeight));
            var background = item.GameObject.AddComponent<Image>();
            var button = item.GameObject.AddComponent<Button>();
            var normal = i == value ? SelectedItemColor : ItemColor;
            button.Colors = ColorBlock.Default with
            {
                Normal = normal, Highlighted = ItemHighlightColor, Pressed = ItemHighlightColor * 0.85f, Selected = normal, FadeDuration = 0.05f,
            };
            button.TargetGraphic = background;
            // A for loop has a single i that all the lambdas would share, so without this copy
            // each item would pick the number i ends on.
            var index = i;
            button.OnClick.AddListener(() => Pick(index));

            var textLeft = 14f;
            if (option.Image is not null)
            {
                var icon = NewChild(item.GameObject, "Image");
                icon.AnchorMin = new Vector2(0f, 0.5f);
                icon.AnchorMax = new Vector2(0f, 0.5f);
                icon.Pivot = new Vector2(0f, 0.5f);
                icon.SizeDelta = new Vector2(ItemHeight - 8f, ItemHeight - 8f);
                icon.AnchoredPosition = new Vector2(8f, 0f);
                var iconImage = icon.GameObject.AddComponent<Image>();
                iconImage.Sprite = option.Image;
                iconImage.PreserveAspect = true;
                // The icon ignores the pointer, as does the label below, so that a click on either
                // reaches the item's own background and button.
                iconImage.RaycastTarget = false;
                // Moves the label past the icon: with height 44 the icon spans 8 to 44 and the
                // text starts at 58.
                textLeft += ItemHeight;
            }
            var label = NewChild(item.GameObject, "Text");
            label.Stretch();
            label.OffsetMin = new Vector2(textLeft, 0f);
            label.OffsetMax = new Vector2(-8f, 0f);
            var text = label.GameObject.AddComponent<Text>();
            text.Content = option.Text;
            text.FontSize = fontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            text.HorizontalOverflow = Text.Wrap.Overflow;
            text.RaycastTarget = false;
        }
    }

    /// <summary>Closes the list, if open.</summary>
    public void Hide()
    {
        if (list is null)
        {
            return;
        }
        var closing = list;
        // Cleared before the object is touched, so a call to Hide that comes back while it is
        // being switched off finds null and returns.
        list = null;
        if (!closing.IsDestroyed)
        {
            closing.SetActive(false);
            Destroy(closing);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        // The list hangs under the root canvas, not under this object, so it would stay open if it
        // were not closed here.
        Hide();
        base.OnDisable();
    }

    protected override void OnDestroy() => Hide();

    private void Pick(int index)
    {
        // Closed before the value is set, so listeners of OnValueChanged run with the list already
        // gone and may open it again.
        Hide();
        Value = index;
    }

    private void Set(int input, bool notify)
    {
        var count = Options?.Count ?? 0;
        // With three options, 5 becomes 2 and is logged; with none, any input becomes 0 without a
        // warning.
        var next = count == 0 ? 0 : Math.Clamp(input, 0, count - 1);
        if (next != input && count > 0)
        {
            Log.Warning($"Drop-down '{Name}' has no option {input}; showing option {next}.");
        }
        // Setting the current value again raises no event, but the caption is still refreshed
        // because the option's text may have changed.
        if (next == value)
        {
            RefreshShownValue();
            return;
        }
        // Stored before the event is raised, so a listener that reads Value sees the new one, and
        // setting the same value again from there does not loop.
        value = next;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(next);
        }
    }

    private static RectTransform NewChild(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return RectTransform.Of(child);
    }
}
