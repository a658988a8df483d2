/*
 * Resizes the rectangle on each axis set to PreferredSize, with the wanted size taken from an
 * enabled layout group on the same object, else from its graphic, else from the size it already
 * has.
 */
using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>Sizes its object to what its content wants: the layout group's children, else the graphic (a text's lines).</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    public enum FitMode
    {
        Unconstrained,
        PreferredSize,
    }

    [Serialized]
    public FitMode HorizontalFit { get; set; }

    [Serialized]
    public FitMode VerticalFit { get; set; }

    internal void Fit(RectTransform rect, Vector2 parentSize)
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained)
        {
            return;
        }
        var own = rect.SizeIn(parentSize);
        Vector2 wanted;
        var group = GetComponent<LayoutGroup>();
        if (group is not null && group.Enabled)
        {
            // Measuring runs a whole arrange pass, so the children are placed here against the
            // size before fitting and need another pass once the new size is set.
            wanted = group.MeasurePreferredSize(own);
        }
        else
        {
            var graphic = GetComponent<Graphic>();
            wanted = graphic is not null ? graphic.PreferredSize : own;
        }
        if (HorizontalFit == FitMode.PreferredSize)
        {
            rect.SetSizeWithCurrentAnchors(0, wanted.X);
        }
        if (VerticalFit == FitMode.PreferredSize)
        {
            rect.SetSizeWithCurrentAnchors(1, wanted.Y);
        }
    }
}
