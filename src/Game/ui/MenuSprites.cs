using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>Pictures of the menu's cards from the sprite table; an id the table lacks shows no picture and is logged once.</summary>
internal static class MenuSprites
{
    public static Sprite? Get(int imageId, string shownFor, ref int warnedId)
    {
        var bank = MyImageBank.instance;
        var sprite = bank != null ? bank.GetSprite(imageId) : null;
        if (sprite == null && bank != null && warnedId != imageId)
        {
            warnedId = imageId;
            Log.Warning($"The sprite table has no picture {imageId} for '{shownFor}'; it is shown without one.");
        }
        return sprite;
    }

    public static void Show(Image? image, Sprite? sprite)
    {
        if (image != null)
        {
            image.Sprite = sprite;
            image.Enabled = sprite != null;
        }
    }
}
