using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>
/// One entry of the UI draw list. <see cref="Kind.Triangles"/>: <see cref="VertexCount"/> vertices from
/// <see cref="FirstVertex"/> of the list's vertex buffer, three per triangle, textured with
/// <see cref="Texture"/> (none: plain colour). <see cref="Kind.Text"/>: a run of characters
/// (<see cref="TextLength"/> from <see cref="TextStart"/> of <see cref="Text"/>) whose top-left is at
/// <see cref="Position"/>, <see cref="FontSize"/> pixels high, turned by <see cref="Rotation"/> degrees
/// (clockwise on screen) about that corner. With <see cref="HasClip"/> nothing outside
/// <see cref="Clip"/> (window pixels, x right, y down) may be painted.
/// </summary>
public readonly struct UiDrawCommand
{
    public enum Kind
    {
        Triangles,
        Text,
    }

    public Kind Type { get; init; }

    public Texture2D? Texture { get; init; }

    public int FirstVertex { get; init; }

    public int VertexCount { get; init; }

    public string? Text { get; init; }

    public int TextStart { get; init; }

    public int TextLength { get; init; }

    public Vector2 Position { get; init; }

    public float FontSize { get; init; }

    public float Rotation { get; init; }

    public Color Color { get; init; }

    public bool HasClip { get; init; }

    public Rect Clip { get; init; }

    /// <summary>The graphic that produced the entry.</summary>
    public Graphic? Source { get; init; }

    public ReadOnlySpan<char> TextSpan => Text is null ? ReadOnlySpan<char>.Empty : Text.AsSpan(TextStart, TextLength);
}
