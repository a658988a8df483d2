/*
 * Saves a sprite's fields under fixed keys and rebuilds it through Sprite.Create, so Write and
 * Read must agree on key names and on the rectangle's order of x, y, width, height.
 */
using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>A sprite in a document: its texture (an asset of the same document), rectangle, pivot, scale and border.</summary>
internal sealed class SpriteFormat : IAssetFormat
{
    public string Kind => "Sprite";

    public Type AssetType => typeof(Sprite);

    public void Write(EngineObject asset, AssetDataWriter data)
    {
        var sprite = (Sprite)asset;
        data.Write("texture", sprite.Texture);
        data.Write("rect", new Vector4(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height));
        data.Write("pivot", sprite.Pivot);
        data.Write("pixelsPerUnit", sprite.PixelsPerUnit);
        data.Write("border", sprite.Border);
    }

    public EngineObject? Read(AssetDataReader data)
    {
        // Comes first because the default rectangle needs the texture's size; without a texture
        // the problem is reported and null returned.
        if (!data.TryRead<Texture2D>("texture", out var texture) || texture is null)
        {
            data.Problem("texture", "is missing, so the sprite was not made");
            return null;
        }
        var rect = data.Read("rect", new Vector4(0f, 0f, texture.Width, texture.Height));
        // Create replaces a rectangle that reaches outside the texture with the whole texture.
        var sprite = Sprite.Create(texture, new Rect(rect.X, rect.Y, rect.Z, rect.W), data.Read("pivot", new Vector2(0.5f, 0.5f)),
            data.Read("pixelsPerUnit", 100f), data.Read("border", Vector4.Zero));
        // Create names the sprite after its texture, so the document's name is set afterwards.
        sprite.Name = data.Name;
        return sprite;
    }
}
