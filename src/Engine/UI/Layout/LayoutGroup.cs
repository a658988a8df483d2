using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>
/// Arranges the active children of its object (those with a rectangle and no <see cref="LayoutElement.IgnoreLayout"/>)
/// each time the UI lays out, so children generated at run time fall into place. Children are anchored at
/// their parent's top-left and get their place through the anchored position (their pivot is kept).
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    private readonly List<RectTransform> children = new();

    [Serialized]
    public RectOffset Padding { get; set; }

    [Serialized]
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The size the children need, padding included, in canvas units (as of the last layout).</summary>
    public Vector2 PreferredSize { get; protected set; }

    /// <summary>The children arranged at the last layout.</summary>
    protected IReadOnlyList<RectTransform> LaidChildren => children;

    internal void Arrange(RectTransform rect)
    {
        children.Clear();
        var transforms = Transform.Children;
        for (var i = 0; i < transforms.Count; i++)
        {
            var child = transforms[i].GameObject;
            if (UiSystem.IsLeftOut(child))
            {
                continue;
            }
            var childRect = child.GetComponent<RectTransform>();
            var element = child.GetComponent<LayoutElement>();
            if (childRect is null || (element is not null && element.Enabled && element.IgnoreLayout))
            {
                continue;
            }
            children.Add(childRect);
        }
        ArrangeChildren(rect.Rect.Size, children);
    }

    /// <summary>Computes <see cref="PreferredSize"/> from the children now (they are placed again once the size is known).</summary>
    public Vector2 MeasurePreferredSize(Vector2 ownSize)
    {
        Arrange(RectTransform);
        return PreferredSize == Vector2.Zero ? ownSize : PreferredSize;
    }

    protected abstract void ArrangeChildren(Vector2 size, IReadOnlyList<RectTransform> items);

    /// <summary>The size a child wants: its layout element's preference, else its own current size.</summary>
    protected static Vector2 PreferredSizeOf(RectTransform child, Vector2 parentSize)
    {
        var size = child.SizeIn(parentSize);
        var element = child.GameObject.GetComponent<LayoutElement>();
        if (element is not null && element.Enabled)
        {
            if (element.PreferredWidth >= 0f)
            {
                size.X = element.PreferredWidth;
            }
            if (element.PreferredHeight >= 0f)
            {
                size.Y = element.PreferredHeight;
            }
        }
        return size;
    }

    /// <summary>Puts a child's top-left corner at (left, top) below the parent's top-left, with the given size.</summary>
    protected static void Place(RectTransform child, Vector2 parentSize, float left, float top, Vector2 size)
    {
        var anchor = new Vector2(0f, 1f);
        child.AnchorMin = anchor;
        child.AnchorMax = anchor;
        child.SizeDelta = size;
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(left + (pivot.X * size.X), -(top + ((1f - pivot.Y) * size.Y)));
    }
}
