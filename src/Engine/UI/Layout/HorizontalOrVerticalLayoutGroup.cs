using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>
/// Lines children up along one axis with <see cref="Spacing"/> between them. By default children keep their
/// own sizes; <see cref="ChildControlWidth"/> and <see cref="ChildControlHeight"/> let the group size them
/// (preferred size, and with force-expand the space left over shared out or the full cross size).
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Serialized]
    public float Spacing { get; set; }

    [Serialized]
    public bool ChildControlWidth { get; set; }

    [Serialized]
    public bool ChildControlHeight { get; set; }

    [Serialized]
    public bool ChildForceExpandWidth { get; set; }

    [Serialized]
    public bool ChildForceExpandHeight { get; set; }

    /// <summary>0 lays the children out left to right, 1 top to bottom.</summary>
    protected abstract int Axis { get; }

    protected override void ArrangeChildren(Vector2 size, IReadOnlyList<RectTransform> items)
    {
        var axis = Axis;
        var padding = Padding;
        var inner = new Vector2(size.X - padding.Horizontal, size.Y - padding.Vertical);
        var along = axis == 0 ? inner.X : inner.Y;
        var across = axis == 0 ? inner.Y : inner.X;
        var controlAlong = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var controlAcross = axis == 0 ? ChildControlHeight : ChildControlWidth;
        var expandAlong = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var expandAcross = axis == 0 ? ChildForceExpandHeight : ChildForceExpandWidth;
        var count = items.Count;

        var total = 0f;
        var widestAcross = 0f;
        for (var i = 0; i < count; i++)
        {
            var preferred = PreferredSizeOf(items[i], size);
            total += axis == 0 ? preferred.X : preferred.Y;
            widestAcross = MathF.Max(widestAcross, axis == 0 ? preferred.Y : preferred.X);
        }
        total += Spacing * Math.Max(0, count - 1);
        PreferredSize = axis == 0
            ? new Vector2(total + padding.Horizontal, widestAcross + padding.Vertical)
            : new Vector2(widestAcross + padding.Horizontal, total + padding.Vertical);

        var extra = MathF.Max(0f, along - total);
        var share = expandAlong && count > 0 ? extra / count : 0f;
        // Without expansion the whole row sits where the alignment puts it.
        var alignAlong = axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.FromTop();
        var alignAcross = axis == 0 ? ChildAlignment.FromTop() : ChildAlignment.Horizontal();
        var cursor = share > 0f ? 0f : extra * alignAlong;
        for (var i = 0; i < count; i++)
        {
            var child = items[i];
            var preferred = PreferredSizeOf(child, size);
            var childAlong = axis == 0 ? preferred.X : preferred.Y;
            var childAcross = axis == 0 ? preferred.Y : preferred.X;
            var slot = childAlong + share;
            if (controlAlong && expandAlong)
            {
                childAlong = slot;
            }
            if (controlAcross && expandAcross)
            {
                childAcross = across;
            }
            var offsetAlong = cursor + ((slot - childAlong) * alignAlong);
            var offsetAcross = (across - childAcross) * alignAcross;
            var childSize = axis == 0 ? new Vector2(childAlong, childAcross) : new Vector2(childAcross, childAlong);
            var left = padding.Left + (axis == 0 ? offsetAlong : offsetAcross);
            var top = padding.Top + (axis == 0 ? offsetAcross : offsetAlong);
            Place(child, size, left, top, childSize);
            cursor += slot + Spacing;
        }
    }
}
