/*
 * Drags and wheel steps become a wanted anchored position for the content, which
 * SetContentPosition then shifts back within the limits. OnBeginDrag must run before OnDrag, since
 * it stores the content position and pointer point that the drag is measured from. LateUpdate puts
 * the current position through the same limits again, so a change of size is corrected as well.
 */
using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>
/// Moves its <see cref="Content"/> inside its <see cref="Viewport"/> (its own rectangle when not set) by
/// dragging and by the wheel, kept within bounds. Put a <see cref="RectMask"/> on the viewport to clip.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IBeginDragHandler, IDragHandler, IScrollHandler
{
    private Vector2 dragStartContent;
    private Vector2 dragStartPointer;

    [Serialized]
    public RectTransform? Content { get; set; }

    [Serialized]
    public RectTransform? Viewport { get; set; }

    [Serialized]
    public bool Horizontal { get; set; }

    [Serialized]
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units per wheel step.</summary>
    [Serialized]
    public float ScrollSensitivity { get; set; } = 40f;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || eventData.Button != Input.MouseButton.Left)
        {
            return;
        }
        dragStartContent = Content.AnchoredPosition;
        ViewportRect.ScreenToLocal(eventData.Position, out dragStartPointer);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Content is null || eventData.Button != Input.MouseButton.Left || !ViewportRect.ScreenToLocal(eventData.Position, out var pointer))
        {
            return;
        }
        var moved = pointer - dragStartPointer;
        // The offset is taken from the start of the drag, not the last event, so a pull past the
        // edge does not add up and the grabbed point meets the pointer again on the way back.
        SetContentPosition(dragStartContent + new Vector2(Horizontal ? moved.X : 0f, Vertical ? moved.Y : 0f));
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }
        var step = eventData.ScrollDelta.Y * ScrollSensitivity;
        var position = Content.AnchoredPosition;
        // The wheel drives one axis, and vertical wins when both are on. UI y grows upwards, so a
        // positive step lowers the content and shows what is above.
        if (Vertical)
        {
            position.Y -= step;
        }
        else if (Horizontal)
        {
            position.X += step;
        }
        SetContentPosition(position);
    }

    protected override void LateUpdate()
    {
        if (Content is not null)
        {
            SetContentPosition(Content.AnchoredPosition);
        }
    }

    private RectTransform ViewportRect => Viewport ?? RectTransform;

    /// <summary>Places the content, keeping its edges from coming inside the viewport's.</summary>
    private void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        // The view is in the viewport's local units and the content's edges are in its parent's,
        // so they line up when the content is a direct child of the viewport.
        var view = ViewportRect.Rect;
        var parent = content.ParentRect;
        if (parent is null)
        {
            content.AnchoredPosition = position;
            return;
        }
        var size = content.SizeIn(parent.Rect.Size);
        // ComputePivotInParent reads AnchoredPosition, so the wanted position must be stored
        // before the edges are measured.
        content.AnchoredPosition = position;
        var pivotPlace = content.ComputePivotInParent(parent.Rect);
        var min = pivotPlace - (content.Pivot * size);
        var max = min + size;
        var shift = Vector2.Zero;
        // Content that fits is pinned to the left edge. Wider content moves only to close a gap:
        // with a view from -50 to 50 and content from -40 to 260, the shift is -10.
        if (size.X <= view.Width)
        {
            shift.X = view.XMin - min.X;
        }
        else if (min.X > view.XMin)
        {
            shift.X = view.XMin - min.X;
        }
        else if (max.X < view.XMax)
        {
            shift.X = view.XMax - max.X;
        }
        // Short content hangs from the top edge.
        if (size.Y <= view.Height)
        {
            shift.Y = view.YMax - max.Y;
        }
        else if (max.Y < view.YMax)
        {
            shift.Y = view.YMax - max.Y;
        }
        else if (min.Y > view.YMin)
        {
            shift.Y = view.YMin - min.Y;
        }
        content.AnchoredPosition = position + shift;
    }
}
