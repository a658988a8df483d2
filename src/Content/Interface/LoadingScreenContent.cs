/*
 * Builds the loading scene's object tree in code and hands the loader component references to the
 * parts it will drive. Create makes the root and loader first, then adds each part under one
 * canvas and stores it in a loader field, while ErrorPanel fills the error fields and returns its
 * own root. The pictures come from small painter methods that each return a PixelCanvas for
 * UiParts.Sprite to turn into a sprite. Progress strip, error panel and input blocker are built in
 * full and then switched off, so at first just the backdrop, title and spinner show.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Drawing;
using Brightmoor.Engine.UI;

namespace Brightmoor.Content;

/// <summary>
/// The scene loader's object for the first build scene: the loader and, under it, its canvas with the
/// full-screen loading panel (the title picture, the spinner and the progress bar), the error panel with
/// its one button, and the input blocker. The panel shows from the first frame, so the player sees the
/// game's name while the asset server is looked for.
/// </summary>
public static class LoadingScreenContent
{
    public const string ObjectName = "MyLoadingScreen";

    public const string ErrorTitle = "No server answered";

    public const string ErrorBody =
        "Brightmoor downloads its world when it starts, and neither of its servers answered. " +
        "Check the internet connection and start the game again.";

    /// <summary>
    /// Returns the root with the loader already wired. A field missed here stays at the loader's
    /// own default, so a new part needs both its object and its assignment.
    /// </summary>
    public static GameObject Create()
    {
        var root = new GameObject(ObjectName);
        var loader = root.AddComponent<MyLoadingScreen>();
        var canvas = UiParts.Canvas("LoadingCanvas", 100, root.Transform);

        var panel = UiParts.FullScreen(canvas, "LoadingScreenPanel");
        UiParts.Image(panel, Color.White, UiParts.Sprite(Backdrop(), "Loading Backdrop"), raycastTarget: true);
        loader.loadingScreenPanel = panel.GameObject;

        var title = UiParts.Rect(panel, "TitleImage", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1200f, 400f));
        // The 300 x 100 picture fills a 1200 x 400 rect, exactly four units to a pixel, and point
        // filtering keeps the pixel letters hard-edged at that scale.
        loader.loadingScreenTitleImage = UiParts.Image(title, Color.White, UiParts.Sprite(TitlePicture(), "Title Picture", FilterMode.Point));

        var spinner = UiParts.Rect(panel, "Spinner", new Vector2(1f, 0f), new Vector2(-120f, 120f), new Vector2(120f, 120f));
        loader.myImageRotator = UiParts.Image(spinner, Color.White, UiParts.Sprite(SpinnerPicture(), "Spinner"));

        var progress = UiParts.Rect(panel, "DownloadProgress", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(1100f, 160f));
        loader.downloadProgress = progress.GameObject;
        var caption = UiParts.Rect(progress, "Caption", new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(1100f, 56f));
        loader.downloadedText = UiParts.Text(caption, "Loading Scene", 44, UiParts.Parchment);
        // Centred 70 left of the strip's middle, the 900-wide bar runs from -520 to 380. The
        // percentage below is 160 wide around 480, so it starts at 400 and leaves a gap of 20.
        var track = UiParts.Rect(progress, "Bar", new Vector2(0.5f, 0.5f), new Vector2(-70f, -24f), new Vector2(900f, 40f));
        UiParts.Image(track, new Color(0.02f, 0.03f, 0.06f, 0.85f));
        // 12 units smaller than the track both ways, which leaves a dark margin of 6 on each side.
        var fill = UiParts.Rect(track, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(888f, 28f));
        var fillImage = UiParts.Image(fill, UiParts.Gold);
        // Filled mode makes FillAmount the progress value: 0 draws nothing and 1 the whole bar,
        // growing from the left edge. The loader keeps this image, not the track.
        fillImage.Type = Image.ImageType.Filled;
        fillImage.Method = Image.FillMethod.Horizontal;
        fillImage.FillOrigin = Image.Origin.Left;
        fillImage.FillAmount = 0f;
        loader.progressFill = fillImage;
        var percentage = UiParts.Rect(progress, "Percentage", new Vector2(0.5f, 0.5f), new Vector2(480f, -24f), new Vector2(160f, 56f));
        loader.percentageText = UiParts.Text(percentage, "0%", 44, UiParts.Parchment, TextAnchor.MiddleRight);
        progress.GameObject.SetActive(false);

        loader.errorPanel = ErrorPanel(canvas, loader);
        var blocker = UiParts.FullScreen(canvas, "UserInputBlock");
        // Clear colour with raycasts on: the blocker draws nothing visible, yet while active it
        // takes the pointer over the full screen.
        UiParts.Image(blocker, Color.Clear, raycastTarget: true);
        blocker.GameObject.SetActive(false);
        loader.userInputBlock = blocker.GameObject;
        return root;
    }

    /// <summary>
    /// Needs the loader for two things: its error text fields are filled here, and the Exit button
    /// calls back into it. The returned object is the full-screen shade, so activating that one
    /// object shows the window and everything in it.
    /// </summary>
    private static GameObject ErrorPanel(Canvas canvas, MyLoadingScreen loader)
    {
        var shade = UiParts.FullScreen(canvas, "ErrorPanel");
        UiParts.Image(shade, new Color(0f, 0f, 0f, 0.6f), raycastTarget: true);
        var box = UiParts.Rect(shade, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1300f, 640f));
        UiParts.Image(box, Color.White, UiParts.Sprite(WindowPicture(), "Error Window"));
        var title = UiParts.Rect(box, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(1120f, 80f));
        loader.errorTitleText = UiParts.Text(title, ErrorTitle, 60, UiParts.Gold);
        var body = UiParts.Rect(box, "Body", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(1180f, 280f));
        loader.errorMessageText = UiParts.Text(body, ErrorBody, 40, UiParts.Parchment);

        var button = UiParts.Rect(box, "ExitButton", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(420f, 100f));
        var face = UiParts.Image(button, new Color(0.55f, 0.16f, 0.12f), raycastTarget: true);
        var exit = button.GameObject.AddComponent<Button>();
        exit.TargetGraphic = face;
        // The click is bound by method name on the loader instance; nameof makes a rename of
        // ExitGame carry over to the binding, and Void mode passes no argument.
        exit.OnClick.PersistentCalls.Add(new PersistentCall(loader, nameof(MyLoadingScreen.ExitGame), PersistentCall.ArgumentMode.Void));
        var label = UiParts.FullScreen(button, "Label");
        UiParts.Text(label, "Exit Game", 48, UiParts.Parchment);

        shade.GameObject.SetActive(false);
        return shade.GameObject;
    }

    /// <summary>Night falling over the moor: a deep blue sky over dark hills.</summary>
    private static PixelCanvas Backdrop()
    {
        var canvas = new PixelCanvas(128, 72, "Loading Backdrop");
        canvas.LinearGradient(0, 0, 128, 72, new Color(0.1f, 0.14f, 0.26f), new Color(0.03f, 0.04f, 0.08f));
        canvas.RadialGradient(64, 70, 60, new Color(0.35f, 0.25f, 0.2f, 0.5f), new Color(0.35f, 0.25f, 0.2f, 0f));
        // Seven ridge points run left to right, then the two bottom corners close the shape. Y
        // grows downward here, so 49 is the highest hilltop. The polygon goes on after both
        // gradients, since it has to cover the glow's lower part.
        Span<Vector2> hills = stackalloc Vector2[]
        {
            new(0, 58), new(18, 52), new(40, 56), new(62, 49), new(86, 55), new(106, 50), new(128, 54), new(128, 72), new(0, 72),
        };
        canvas.FillPolygon(hills, new Color(0.04f, 0.06f, 0.07f));
        return canvas;
    }

    /// <summary>The game's name in pixel letters on a banner, with a rising moon behind it.</summary>
    internal static PixelCanvas TitlePicture()
    {
        var canvas = new PixelCanvas(300, 100, "Title Picture");
        canvas.Clear(Color.Clear);
        canvas.FillCircle(150, 40, 34, new Color(0.98f, 0.9f, 0.62f, 0.35f));
        canvas.FillCircle(150, 40, 26, new Color(0.99f, 0.93f, 0.7f, 0.55f));
        // The dark copy sits 2 pixels right and down of the gold one and must be drawn first, or
        // it would cover the letters instead of shadowing them.
        canvas.DrawTextCentered("BRIGHTMOOR", 152, 44, 284, 5, new Color(0.2f, 0.1f, 0.02f, 0.9f));
        canvas.DrawTextCentered("BRIGHTMOOR", 150, 42, 284, 5, UiParts.Gold);
        canvas.FillRect(40, 72, 220, 3, UiParts.Gold);
        canvas.DrawTextCentered("THE FOUR HEROES", 150, 86, 200, 2, UiParts.Parchment);
        return canvas;
    }

    /// <summary>A ring with a bright head and a fading tail, which reads as turning when the image turns.</summary>
    internal static PixelCanvas SpinnerPicture()
    {
        var canvas = new PixelCanvas(96, 96, "Spinner");
        canvas.Clear(Color.Clear);
        const int dots = 12;
        for (var i = 0; i < dots; i++)
        {
            var angle = i * MathF.Tau / dots;
            // Dividing by dots - 1 lets the last dot reach full strength: alpha goes from 0.15 at
            // i = 0 to 1 at i = 11. The radius grows from 5 to 7.75, so the outermost reach is 36
            // + 7.75 = 43.75 from the centre, inside the 48 available.
            var alpha = 0.15f + (0.85f * i / (dots - 1));
            canvas.FillCircle(48 + (MathF.Cos(angle) * 36), 48 + (MathF.Sin(angle) * 36), 5 + (3 * i / (float)dots), UiParts.Gold.WithAlpha(alpha));
        }
        return canvas;
    }

    internal static PixelCanvas WindowPicture()
    {
        var canvas = new PixelCanvas(124, 56, "Error Window");
        canvas.Clear(Color.Clear);
        canvas.FillRect(0, 0, 124, 56, new Color(0.1f, 0.08f, 0.07f, 0.96f), 4);
        canvas.StrokeRect(1, 1, 122, 54, 1.5f, UiParts.Gold, 4);
        return canvas;
    }
}
