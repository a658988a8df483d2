using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Drawing;
using Brightmoor.Engine.UI;

namespace Brightmoor.Content;

/// <summary>Small builders for the interface panels made in code: canvases, rectangles, pictures and texts.</summary>
internal static class UiParts
{
    public static readonly Color Parchment = new(0.96f, 0.91f, 0.78f);
    public static readonly Color Gold = new(0.93f, 0.74f, 0.32f);
    public static readonly Color Night = new(0.05f, 0.07f, 0.12f);

    /// <summary>A canvas matched to 1920 x 1080, drawn above canvases of a lower <paramref name="sortOrder"/>.</summary>
    public static Canvas Canvas(string name, int sortOrder, Transform? parent = null)
    {
        var gameObject = new GameObject(name);
        if (parent is not null)
        {
            gameObject.Transform.SetParent(parent, false);
        }
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.OverrideSorting = true;
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        canvas.MatchWidthOrHeight = 0.5f;
        RectTransform.Of(gameObject).Stretch();
        return canvas;
    }

    /// <summary>A child filling its parent.</summary>
    public static RectTransform FullScreen(Component parent, string name)
    {
        var rect = Rect(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rect.Stretch();
        return rect;
    }

    /// <summary>A child of <paramref name="size"/> whose centre sits at <paramref name="anchor"/> of its parent plus <paramref name="offset"/>.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return Place(RectTransform.Of(child), anchor, offset, size);
    }

    /// <summary>Sizes <paramref name="rect"/> and centres it at <paramref name="anchor"/> of its parent plus <paramref name="offset"/>.</summary>
    public static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return rect;
    }

    public static Image Image(RectTransform rect, Color color, Sprite? sprite = null, bool raycastTarget = false)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static Text Text(RectTransform rect, string content, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    public static Sprite Sprite(PixelCanvas canvas, string name, FilterMode filter = FilterMode.Bilinear)
    {
        var texture = canvas.Apply();
        texture.Name = name;
        texture.FilterMode = filter;
        texture.WrapMode = TextureWrapMode.Clamp;
        var sprite = Engine.UI.Sprite.Create(texture);
        sprite.Name = name;
        return sprite;
    }
}
