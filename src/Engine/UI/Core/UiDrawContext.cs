using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>What a graphic needs to fill the draw list: its layout, its final colour and the clipping in force.</summary>
internal readonly struct UiDrawContext
{
    public UiDrawContext(RectTransform rect, Color color, UiClip clip, UiSystem system)
    {
        RectTransform = rect;
        Rect = rect.Rect;
        Matrix = rect.LocalToScreen;
        Color = color;
        Clip = clip;
        System = system;
    }

    public RectTransform RectTransform { get; }

    public Rect Rect { get; }

    public Matrix3x2 Matrix { get; }

    public Color Color { get; }

    public UiClip Clip { get; }

    public UiSystem System { get; }

    public Vector2 ToScreen(float x, float y) => Vector2.Transform(new Vector2(x, y), Matrix);

    /// <summary>Window pixels per local unit along the rectangle's height.</summary>
    public float PixelScale => new Vector2(Matrix.M21, Matrix.M22).Length();

    /// <summary>The on-screen turn in degrees, clockwise (the local x axis's direction in window pixels).</summary>
    public float ScreenRotation => MathF.Atan2(Matrix.M12, Matrix.M11) * MathUtil.Rad2Deg;
}
