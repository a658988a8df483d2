/*
 * Builds a full-screen advertisement for the survival arena, with its picture drawn in code.
 * Create puts a MyHouseAdvertisement on an active root, makes the whole panel a button that calls
 * its Close method, and lays a dark band with three texts over the picture. The panel is handed to
 * the presenter inactive, so the advertisement stays unseen until that panel is activated.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Drawing;
using Brightmoor.Engine.UI;

namespace Brightmoor.Content;

/// <summary>The interstitial of this build, for the first build scene: a full-screen panel for the survival arena.</summary>
public static class HouseAdvertisementContent
{
    public const string ObjectName = "HouseAdvertisement";
    public const string Headline = "Survival Arena";
    public const string Body = "The gates open and the monsters keep coming. How long can your party hold the sand?\nChoose Survival on the title screen and climb the boards.";
    public const string Hint = "Click anywhere or press Esc to continue";

    public static GameObject Create()
    {
        var root = new GameObject(ObjectName);
        var presenter = root.AddComponent<MyHouseAdvertisement>();
        var canvas = UiParts.Canvas("AdvertisementCanvas", 200, root.Transform);
        var panel = UiParts.FullScreen(canvas, "AdvertisementPanel");
        UiParts.Image(panel, Color.White, UiParts.Sprite(ArenaPicture(), "Arena Advertisement"), raycastTarget: true);
        var close = panel.GameObject.AddComponent<Button>();
        // The button covers the whole screen, so a hover or press tint would recolour the entire
        // picture.
        close.Transition = Selectable.TransitionMode.None;
        close.OnClick.PersistentCalls.Add(new PersistentCall(presenter, nameof(MyHouseAdvertisement.Close), PersistentCall.ArgumentMode.Void));

        var band = UiParts.Rect(panel, "Band", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(1920f, 420f));
        UiParts.Image(band, new Color(0.03f, 0.03f, 0.05f, 0.78f));
        var headline = UiParts.Rect(band, "Headline", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(1700f, 110f));
        UiParts.Text(headline, Headline.ToUpperInvariant(), 96, UiParts.Gold);
        var body = UiParts.Rect(band, "Body", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(1500f, 150f));
        UiParts.Text(body, Body, 40, UiParts.Parchment);
        var hint = UiParts.Rect(band, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(1500f, 50f));
        UiParts.Text(hint, Hint, 32, new Color(0.8f, 0.8f, 0.85f));

        // Just the panel is hidden; the root stays active, and with it the presenter.
        panel.GameObject.SetActive(false);
        presenter.advertisementPanel = panel.GameObject;
        return root;
    }

    /// <summary>Sand under a red dusk, ringed by stone pillars, with a hero's sword planted in the middle.</summary>
    private static PixelCanvas ArenaPicture()
    {
        var canvas = new PixelCanvas(192, 108, "Arena Advertisement");
        canvas.LinearGradient(0, 0, 192, 60, new Color(0.45f, 0.12f, 0.1f), new Color(0.95f, 0.55f, 0.25f));
        canvas.FillCircle(96, 58, 16, new Color(1f, 0.85f, 0.5f));
        // The sand is painted after the sun and starts at 56, so it covers the sun's lower half
        // and leaves it setting on the horizon. Drawing it earlier would show the full disc.
        canvas.LinearGradient(0, 56, 192, 52, new Color(0.78f, 0.62f, 0.4f), new Color(0.5f, 0.38f, 0.24f));
        for (var i = 0; i < 9; i++)
        {
            var x = 8 + (i * 22);
            // The remainder varies the heights between 26 and 35 without randomness: the first
            // pillars are 26, 33, 30 and 27 high. Since y grows downwards, 58 - height puts each
            // foot at 58, just inside the sand.
            var height = 26 + ((i * 7) % 10);
            canvas.FillRect(x, 58 - height, 8, height, new Color(0.32f, 0.3f, 0.3f));
            canvas.FillRect(x - 2, 58 - height - 3, 12, 3, new Color(0.42f, 0.4f, 0.4f));
        }
        canvas.Line(96, 40, 96, 70, 2.5f, new Color(0.85f, 0.88f, 0.92f));
        canvas.Line(89, 46, 103, 46, 2f, UiParts.Gold);
        return canvas;
    }
}
