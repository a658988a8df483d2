/*
 * A press or drag becomes a fraction of the track in DragTo, goes through NormalizedValue to
 * Value, and ends in Set, which clamps, stores, redraws and then notifies. Code that sets the
 * value or the limits reaches the same Set, so a narrower range can change the value and fire the
 * event. The drawing is done through anchors alone: UpdateVisuals writes them from the value, and
 * any offsets on the fill and the handle stay as they are.
 */
using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers optionally) that the
/// player drags. <see cref="FillRect"/> is stretched from the start to the value and <see cref="HandleRect"/>
/// sits at the value, both by their anchors inside their parents. <see cref="OnValueChanged"/> fires once per
/// real change, from a drag or from code.
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    public enum SliderDirection
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    private float minValue;
    private float maxValue = 1f;
    private bool wholeNumbers;
    private float value;
    private RectTransform? fillRect;
    private RectTransform? handleRect;
    private SliderDirection direction;

    [Serialized]
    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    [Serialized]
    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, true);
        }
    }

    [Serialized]
    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, true);
        }
    }

    [Serialized]
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
        }
    }

    [Serialized]
    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    [Serialized]
    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    [Serialized]
    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    [Serialized]
    public UiEvent<float> OnValueChanged { get; set; } = new();

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        // An empty range gives 0 rather than a division by zero. A reversed range still works:
        // with 10 to 0 and a value of 4, -6 / -10 gives 0.6.
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0f : MathUtil.Clamp01((value - minValue) / (maxValue - minValue));
        set => Value = minValue + ((maxValue - minValue) * MathUtil.Clamp01(value));
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == Input.MouseButton.Left && IsActiveAndEnabled && IsInteractable())
        {
            DragTo(eventData.Position);
        }
    }

    /// <summary>
    /// Asks for no drag threshold, so that small movements count too.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == Input.MouseButton.Left && IsActiveAndEnabled && IsInteractable())
        {
            DragTo(eventData.Position);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void DragTo(Vector2 screenPoint)
    {
        // The pointer is measured in the rectangle whose fractions the anchors use, the handle's
        // parent first, so the handle lands under the pointer.
        var area = (handleRect?.ParentRect ?? fillRect?.ParentRect) ?? RectTransform;
        if (!area.ScreenToLocal(screenPoint, out var local))
        {
            return;
        }
        var rect = area.Rect;
        // In a track from -100 to 100, a local x of 50 gives 0.75, which RightToLeft turns into
        // 0.25. A track without size gives 0.
        var along = Vertical ? (rect.Height > 0f ? (local.Y - rect.YMin) / rect.Height : 0f) : (rect.Width > 0f ? (local.X - rect.XMin) / rect.Width : 0f);
        along = MathUtil.Clamp01(along);
        NormalizedValue = Reversed ? 1f - along : along;
    }

    private float Clamp(float input)
    {
        // Math.Clamp passes NaN through, and NaN equals nothing, so Set would treat every such
        // call as a change.
        if (float.IsNaN(input))
        {
            input = minValue;
        }
        // Math.Clamp throws when low is above high, so the limits are sorted first.
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        var clamped = Math.Clamp(input, low, high);
        // Midpoints round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        return wholeNumbers ? MathF.Round(clamped) : clamped;
    }

    private void Set(float input, bool notify)
    {
        var next = Clamp(input);
        if (next == value)
        {
            // The range may have changed although the value did not: a value of 1 goes from the
            // end to the middle when 0 to 1 becomes 0 to 2.
            UpdateVisuals();
            return;
        }
        value = next;
        UpdateVisuals();
        if (notify)
        {
            // Raised last, so a handler reads the new value, and one that sets the same value
            // again stops at the check above.
            OnValueChanged.Invoke(next);
        }
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (fillRect is { IsDestroyed: false } fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At t = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed, with the handle at
            // 0.75.
            if (Reversed)
            {
                min = axis == 0 ? new Vector2(1f - t, 0f) : new Vector2(0f, 1f - t);
            }
            else
            {
                max = axis == 0 ? new Vector2(t, 1f) : new Vector2(1f, t);
            }
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (handleRect is { IsDestroyed: false } handle)
        {
            var place = Reversed ? 1f - t : t;
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            if (axis == 0)
            {
                min = new Vector2(place, 0f);
                max = new Vector2(place, 1f);
            }
            else
            {
                min = new Vector2(0f, place);
                max = new Vector2(1f, place);
            }
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }
}
