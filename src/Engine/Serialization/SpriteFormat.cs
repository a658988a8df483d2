/*
 * Carries a sprite as a texture reference plus flat numbers; Write and Read share the same key
 * strings, so renaming one on one side makes Read fall back to its default.
 */
using System.Numerics;
using Brightmoor.Engine.UI;

namespace Brightmoor.Engine;

/// <summary>A sprite: its texture (a reference in the same table), its rectangle, pivot, scale and border.</summary>
internal sealed class SpriteFormat : IAssetFormat
{
    public string Kind => "Sprite";

    public Type AssetType => typeof(Sprite);

    public void Write(EngineObject asset, AssetDataWriter data)
    {
        var sprite = (Sprite)asset;
        data.Write<Texture2D>("texture", sprite.Texture);
        data.Write("x", sprite.Rect.X);
        data.Write("y", sprite.Rect.Y);
        data.Write("width", sprite.Rect.Width);
        data.Write("height", sprite.Rect.Height);
        data.Write("pivotX", sprite.Pivot.X);
        data.Write("pivotY", sprite.Pivot.Y);
        data.Write("pixelsPerUnit", sprite.PixelsPerUnit);
        // Border packs left, bottom, right, top into X, Y, Z, W; Read rebuilds the vector in that
        // order.
        data.Write("borderLeft", sprite.Border.X);
        data.Write("borderBottom", sprite.Border.Y);
        data.Write("borderRight", sprite.Border.Z);
        data.Write("borderTop", sprite.Border.W);
    }

    public EngineObject? Read(AssetDataReader data)
    {
        if (!data.TryRead<Texture2D?>("texture", out var texture) || texture is null)
        {
            // Null is remembered by the document's asset table, so later look-ups of this sprite
            // return null without another try.
            data.Problem("texture", "is missing; the sprite was not made");
            return null;
        }
        // The texture must be resolved first because its size fills in a missing width or height:
        // a 64 by 32 texture with no numbers gives the rectangle 0, 0, 64, 32.
        var rect = new Rect(data.Read("x", 0f), data.Read("y", 0f), data.Read("width", (float)texture.Width), data.Read("height", (float)texture.Height));
        var pivot = new Vector2(data.Read("pivotX", 0.5f), data.Read("pivotY", 0.5f));
        var border = new Vector4(data.Read("borderLeft", 0f), data.Read("borderBottom", 0f), data.Read("borderRight", 0f), data.Read("borderTop", 0f));
        var sprite = Sprite.Create(texture, rect, pivot, data.Read("pixelsPerUnit", 100f), border);
        sprite.Name = data.Name;
        return sprite;
    }
}
