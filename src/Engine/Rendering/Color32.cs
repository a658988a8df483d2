using System.Runtime.InteropServices;

namespace Brightmoor.Engine;

/// <summary>A colour of four bytes, red, green, blue and alpha from 0 to 255: how textures keep their pixels.</summary>
// The byte order is the one the graphics card takes, so a texture's pixels upload as they are.
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>The nearest bytes to a colour, its channels clamped to 0 to 1.</summary>
    public static Color32 From(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Color32(r, g, b, a);
    }

    public Color ToColor() => Color.FromBytes(R, G, B, A);

    public static implicit operator Color(Color32 color) => color.ToColor();

    public static explicit operator Color32(Color color) => From(color);
}
