using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>
/// A picture cut from a texture: a rectangle of its pixels (x right, y down from the top row, as textures
/// are stored), a pivot (fraction of the rectangle, y up) and a border for nine-slice drawing (left, bottom,
/// right, top, in pixels).
/// </summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
        Border = border;
        Name = name ?? texture.Name;
    }

    public Texture2D Texture { get; }

    /// <summary>The sprite's pixels within <see cref="Texture"/>, y down from the top row.</summary>
    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Left, bottom, right and top borders in pixels; zero for none.</summary>
    public Vector4 Border { get; }

    public Vector2 Size => Rect.Size;

    /// <summary>The top-left texture coordinate (v from the top row).</summary>
    public Vector2 UvMin => new(Rect.X / Texture.Width, Rect.Y / Texture.Height);

    /// <summary>The bottom-right texture coordinate.</summary>
    public Vector2 UvMax => new(Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    /// <summary>A sprite over a whole texture, pivot at its centre.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default) =>
        new(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, border);

    /// <summary>A sprite over part of a texture, with a clear error and the whole texture for a rectangle outside it.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (rect.X < 0f || rect.Y < 0f || rect.Width <= 0f || rect.Height <= 0f || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            Diagnostics.Log.Error($"Sprite rectangle {rect} lies outside the {texture.Width} x {texture.Height} texture '{texture.Name}'; using the whole texture.");
            rect = new Rect(0f, 0f, texture.Width, texture.Height);
        }
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    internal override void DestroyNow() => IsDestroyed = true;
}
