/*
 * Builds the title's objects and ties them to one MyTitleScreen component, which receives the
 * menus, windows, selector bars and sounds. Create makes the error and video panels first, because
 * the title and the help button refer to them, then lays out the title's own canvas and finally
 * the settings on a second one. Canvas sort orders decide what covers what: 10 for the title, 30
 * for the settings, 50 for the error and 60 for the video. The one thing kept between calls is the
 * panel sprite that Framed shares.
 */
using System.Numerics;
using Brightmoor.Content.Audio;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Drawing;
using Brightmoor.Engine.UI;
using Brightmoor.MyLeaderboard;
using Brightmoor.Services.AchievementServices;

namespace Brightmoor.Content;

/// <summary>
/// The title's interface: the "MyTitleScreen" object with its menus, the selector's bars, the leaderboard
/// window, the trophy button, both settings windows and the help button, the sign-in error panel, and the help video's panel.
/// Hidden panels are laid out where they show; the title slides them off screen as it starts.
/// </summary>
public static class TitleScreenContent
{
    public const string ObjectName = "MyTitleScreen";
    public const string TitleScreenPanelTag = "TitleScreenPanel";
    public const string ErrorPanelName = "ErrorMessagePanel";
    public const string VideoPanelName = "HelpVideo";

    /// <summary>
    /// The order sets both the place on screen and the index in menuTextHighlights, so moving an
    /// entry also changes which index stands for it.
    /// </summary>
    public static readonly string[] MenuEntries = { "Story", "Survival", "Settings", "Leaderboards", "Quit" };

    /// <summary>
    /// As with the menu, the position here is the row's index in leaderboardMenuTextHighlights.
    /// </summary>
    public static readonly string[] BoardRows =
    {
        "Story Mode - Most Kills", "Survival Mode - Most Kills", "Sharpshooter - Accuracy", "Sharpshooter - Most Headshot", "Survival Mode - Best Time",
    };

    private static readonly (string Name, string Param)[] VolumeRows = SettingsWindowContent.VolumeRows;

    /// <summary>
    /// The last byte is the alpha: at 0 the highlight text is there but cannot be seen until its
    /// colour is changed.
    /// </summary>
    private static readonly Color Rest = Color.FromBytes(255, 207, 0, 0);
    private static readonly Color Shade = new(0.04f, 0.05f, 0.09f, 0.72f);

    /// <summary>The title's objects: the title screen, its error panel and its video panel, plus the services the start-up calls.</summary>
    public static IReadOnlyList<GameObject> Create()
    {
        var error = ErrorPanel();
        var video = VideoPanel();
        // The tag goes on the root, so a lookup by tag finds the object that carries
        // MyTitleScreen.
        var root = new GameObject(ObjectName) { Tag = TitleScreenPanelTag };
        var title = root.AddComponent<MyTitleScreen>();
        title.myXboxErrorMessagePanel = error;
        var canvas = UiParts.Canvas("TitleCanvas", 10, root.Transform);

        var picture = UiParts.Rect(canvas, "TitleImage", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(1050f, 350f));
        UiParts.Image(picture, Color.White, UiParts.Sprite(LoadingScreenContent.TitlePicture(), "Title Picture", FilterMode.Point));
        title.titleTextImage = picture.GameObject;

        var menu = UiParts.Rect(canvas, "Menu", new Vector2(0.5f, 0.32f), Vector2.Zero, new Vector2(560f, 470f));
        Framed(menu);
        title.menu = menu.GameObject;
        for (var i = 0; i < MenuEntries.Length; i++)
        {
            // Five rows 90 apart run from y = 180 down to -180. At 56 + 24 = 80 high they reach
            // 220 from the centre, inside the menu's 235; a sixth entry would not fit.
            title.menuTextHighlights.Add(Entry(menu, MenuEntries[i], new Vector2(0f, 180f - (i * 90f)), 56));
        }

        var boards = UiParts.Rect(canvas, "LeaderboardMenu", new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(900f, 560f));
        Framed(boards);
        Caption(boards, "Heading", "Leaderboards", new Vector2(0f, 230f), 60, UiParts.Gold);
        title.leaderboardMenu = boards.GameObject;
        for (var i = 0; i < BoardRows.Length; i++)
        {
            // Rows go from y = 120 down to -200, which leaves the space above them for the heading
            // at 230.
            title.leaderboardMenuTextHighlights.Add(Entry(boards, BoardRows[i], new Vector2(0f, 120f - (i * 80f)), 44));
        }

        SelectorBars(canvas, title);
        // Hangs on the root instead of the title's canvas and is hidden as soon as it is built;
        // the title keeps the reference to open it.
        var leaderboard = LeaderboardWindowContent.Create(root.Transform, centerMyScore: false, title);
        leaderboard.SetActive(false);
        title.leaderBoardWindow = leaderboard;
        TrophyButtonContent.Create(root.Transform);

        // Anchored to the bottom left corner; the offset leaves 50 free to its left and 45 below
        // it.
        var help = UiParts.Rect(canvas, "HelpButton", new Vector2(0f, 0f), new Vector2(170f, 90f), new Vector2(240f, 90f));
        Framed(help, raycast: true);
        UiParts.Text(UiParts.FullScreen(help, "Caption"), "Help", 48, UiParts.Parchment);
        var helpButton = help.GameObject.AddComponent<Button>();
        // The component is certain to be there, since VideoPanel adds it to the object it returns;
        // hence the null-forgiving mark.
        helpButton.OnClick.PersistentCalls.Add(new PersistentCall(video.GetComponent<MyVideoPlayer>()!, nameof(MyVideoPlayer.PlayVideo), PersistentCall.ArgumentMode.Void));

        // After the help button, so an open window covers it. Consoles get the volume rows alone; every
        // other device the tabbed window, whose custom profile opens the controller configuration over it.
        // Both of those sit on a canvas above the trophy button's, which would show through otherwise.
        title.standardSettingWindow = SettingsWindow(canvas, "StandardSettingWindow", title);
        var settingsCanvas = UiParts.Canvas("SettingsCanvas", 30, root.Transform);
        // Made before the window because the window's Create takes it as an argument.
        var config = ControllerConfigContent.Create(settingsCanvas.Transform);
        title.gameControllerConfigPanel = config;
        // Passing the title gives the back button its second call, CloseSettingsMenu, next to the
        // window's own.
        title.extendedSettingWindow = SettingsWindowContent.Create(settingsCanvas.Transform, config, title);
        // The panel was created first and would be drawn under the window; as the last sibling it
        // lies over it.
        config.Transform.SetSiblingIndex(settingsCanvas.Transform.ChildCount - 1);

        Sounds(root, title);

        // The achievement service lives in build scene 0 for the whole run; the title's store manager only pays the login reward.
        // The word bank labels the controller rows and the restart message; it stays for the run.
        var words = new GameObject("MyLocalizationWordBank");
        words.AddComponent<MyLocalizationWordBank>();
        // Lists the top-level objects. Whatever hangs under the title's root, such as the
        // canvases, the leaderboard and the sound sources, comes along with it and is not listed.
        return new[] { root, error, video, StoreWindowsContent.CreateWalletOnly(), words };
    }

    /// <summary>A caption and the highlight text over it: amber and see-through at rest, the pointer's target.</summary>
    private static Text Entry(RectTransform parent, string caption, Vector2 offset, int size)
    {
        // The row is 60 narrower than its parent and 24 higher than the letters: in the 560 wide
        // menu, at size 56, that is 500 by 80. The parent's SizeDelta is taken as its size.
        var under = UiParts.Rect(parent, caption, new Vector2(0.5f, 0.5f), offset, new Vector2(parent.SizeDelta.X - 60f, size + 24f));
        UiParts.Text(under, caption, size, UiParts.Parchment);
        // A child of the caption with the same size, so it moves with the caption and its letters
        // fall exactly on those beneath.
        var over = UiParts.Rect(under, "Highlight", new Vector2(0.5f, 0.5f), Vector2.Zero, under.SizeDelta);
        var highlight = UiParts.Text(over, caption, size, Rest);
        // The transparent text takes the pointer over its whole rect, so a hit on the row arrives
        // at the object the title has in its list.
        highlight.RaycastTarget = true;
        return highlight;
    }

    /// <summary>
    /// A width of 0 or less means the parent's width less 40; the height is the letter size plus
    /// 20. In the 900 wide leaderboard menu the heading at size 60 gets 860 by 80.
    /// </summary>
    private static Text Caption(RectTransform parent, string name, string content, Vector2 offset, int size, Color colour, float width = 0f)
    {
        var rect = UiParts.Rect(parent, name, new Vector2(0.5f, 0.5f), offset, new Vector2(width > 0 ? width : parent.SizeDelta.X - 40f, size + 20f));
        return UiParts.Text(rect, content, size, colour);
    }

    /// <summary>
    /// Sliced drawing keeps the sprite's border at its own thickness while the middle stretches, so
    /// one small picture suits windows and buttons of different sizes. Raycast is off by default;
    /// windows and buttons that must catch the pointer ask for it.
    /// </summary>
    private static Image Framed(RectTransform rect, bool raycast = false)
    {
        var image = UiParts.Image(rect, Color.White, PanelSprite(), raycast);
        image.Type = Image.ImageType.Sliced;
        return image;
    }

    /// <summary>
    /// Shared by each frame this class makes, so destroying it affects them all at once.
    /// </summary>
    private static Sprite? panelSprite;

    private static Sprite PanelSprite()
    {
        // The pattern fails both for null and for a sprite that has been destroyed, so either
        // leads to a new one; a plain null test would hand out the destroyed sprite.
        if (panelSprite is { IsDestroyed: false } kept)
        {
            return kept;
        }
        var canvas = new PixelCanvas(48, 48, "Title Panel");
        canvas.FillRect(0, 0, 48, 48, new Color(0.09f, 0.11f, 0.15f, 0.86f), 6);
        canvas.StrokeRect(1, 1, 46, 46, 2f, UiParts.Gold, 6);
        var texture = canvas.Apply();
        // Keeps sampling at the rim from picking up pixels of the opposite side.
        texture.WrapMode = TextureWrapMode.Clamp;
        // A border of 10 on each side of the 48 pixel picture leaves a middle of 28 by 28 to
        // stretch; the gold line near the rim lies within the border and keeps its thickness.
        panelSprite = Sprite.Create(texture, new Vector4(10f, 10f, 10f, 10f));
        panelSprite.Name = "Title Panel";
        return panelSprite;
    }

    private static void SelectorBars(Canvas canvas, MyTitleScreen title)
    {
        // The offsets are half the bars' heights, 80 of 160 and 110 of 220, which sets the top bar
        // flush with the canvas's upper edge and the bottom bar flush with its lower one.
        var top = UiParts.Rect(canvas, "CharacterSelectorTop", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(1920f, 160f));
        UiParts.Image(top, Shade);
        Caption(top, "Heading", "Choose your hero", Vector2.Zero, 72, UiParts.Gold);
        title.characterSelectorUITop = top.GameObject;

        var bottom = UiParts.Rect(canvas, "CharacterSelectorBottom", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(1920f, 220f));
        UiParts.Image(bottom, Shade);
        title.characterNameText = Caption(bottom, "CharacterName", "Name: Knowing", new Vector2(-420f, 40f), 56, UiParts.Parchment, 800f);
        title.difficultyText = Caption(bottom, "Difficulty", "Difficulty: Normal", new Vector2(-420f, -40f), 48, UiParts.Parchment, 800f);
        title.startGame = SelectorButton(bottom, "StartGame", "Start", new Vector2(420f, 40f));
        title.backButton = SelectorButton(bottom, "BackButton", "Back", new Vector2(420f, -50f));
        title.characterSelectorUIBottom = bottom.GameObject;

        // Arrow returns the picture, kept here for the title, and stores the bar around it in the
        // title itself, so one call fills two fields.
        title.leftArrow = Arrow(canvas, "CharacterSelectorLeft", left: true, title);
        title.rightArrow = Arrow(canvas, "CharacterSelectorRight", left: false, title);
    }

    /// <summary>
    /// Adds no Button component: the text takes the pointer, and the title works with the returned
    /// object.
    /// </summary>
    private static GameObject SelectorButton(RectTransform parent, string name, string caption, Vector2 offset)
    {
        var rect = UiParts.Rect(parent, name, new Vector2(0.5f, 0.5f), offset, new Vector2(360f, 76f));
        var text = UiParts.Text(rect, caption, 56, UiParts.Gold);
        text.RaycastTarget = true;
        return rect.GameObject;
    }

    private static Image Arrow(Canvas canvas, string name, bool left, MyTitleScreen title)
    {
        // The right bar mirrors the left. Half the width of 220 is used as the offset, so the bar
        // touches the side of the canvas.
        var bar = UiParts.Rect(canvas, name, new Vector2(left ? 0f : 1f, 0.55f), new Vector2(left ? 110f : -110f, 0f), new Vector2(220f, 300f));
        var picture = new PixelCanvas(64, 96, left ? "Arrow Left" : "Arrow Right");
        // Mirrored about the middle of the 64 wide picture: 8 becomes 56 and 52 becomes 12. Change
        // both values of a pair together.
        var tip = left ? 8f : 56f;
        var back = left ? 52f : 12f;
        picture.FillPolygon(new[] { new Vector2(tip, 48f), new Vector2(back, 8f), new Vector2(back, 88f) }, UiParts.Gold);
        // Shown at twice the picture's size. The tint's alpha of 120 out of 255 leaves the arrow a
        // little under half opaque at first.
        var image = UiParts.Image(UiParts.Rect(bar, "Arrow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(128f, 192f)), Color.FromBytes(255, 207, 0, 120), UiParts.Sprite(picture, picture.Texture.Name));
        if (left)
        {
            title.characterSelectorUILeft = bar.GameObject;
        }
        else
        {
            title.characterSelectorUIRight = bar.GameObject;
        }
        return image;
    }


    /// <summary>
    /// Builds the plain window with the four volume rows. The bars here only display a level: there
    /// is no Slider component to drag and no back button, so changes have to come through the row
    /// components handed to the title.
    /// </summary>
    private static GameObject SettingsWindow(Canvas canvas, string name, MyTitleScreen title)
    {
        var window = UiParts.Rect(canvas, name, new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(1100f, 640f));
        Framed(window, raycast: true);
        Caption(window, "Title", "Settings", new Vector2(0f, 250f), 64, UiParts.Gold);
        for (var i = 0; i < VolumeRows.Length; i++)
        {
            // Rows are 90 high and 110 apart, from y = 120 down to -210, so the last ends at -255,
            // inside the window's 320.
            var row = UiParts.Rect(window, VolumeRows[i].Name + "Volume", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f - (i * 110f)), new Vector2(960f, 90f));
            UiParts.Image(row, Color.FromBytes(255, 252, 225, 100));
            var outline = row.GameObject.AddComponent<Outline>();
            outline.EffectColor = UiParts.Gold;
            outline.EffectDistance = new Vector2(3f, -3f);
            // The outline starts switched off, so no row looks chosen until its outline is
            // enabled.
            outline.Enabled = false;
            var sound = row.GameObject.AddComponent<MySoundManagerUI>();
            sound.silderName = VolumeRows[i].Name;
            sound.mixerParam = VolumeRows[i].Param;
            sound.nameText = UiParts.Text(UiParts.Rect(row, "Name", new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(300f, 70f)), VolumeRows[i].Name, 44, UiParts.Night);
            var track = UiParts.Rect(row, "Slider", new Vector2(0.5f, 0.5f), new Vector2(60f, 0f), new Vector2(440f, 26f));
            UiParts.Image(track, new Color(0.1f, 0.1f, 0.12f, 0.8f));
            var fill = UiParts.Image(UiParts.Rect(track, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(436f, 22f)), UiParts.Gold);
            // A filled image shows a share of itself from the left, so the level changes through
            // the fill amount and the rect keeps its 436 width, 2 short of the track on each side.
            fill.Type = Image.ImageType.Filled;
            fill.Method = Image.FillMethod.Horizontal;
            fill.FillOrigin = Image.Origin.Left;
            // The row component has two places for its bar: this one takes an image, while the
            // tabbed window sets volumeSliderUI to a real slider.
            sound.volumeSlider = fill;
            sound.volumeText = UiParts.Text(UiParts.Rect(row, "Value", new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Vector2(160f, 70f)), "100%", 44, UiParts.Night);
            // Added in the order of VolumeRows, so the list index matches the row counted from the
            // top.
            title.mySoundManagerUI.Add(sound);
        }
        return window.GameObject;
    }

    /// <summary>
    /// Gives each sound its own source, so one can start without replacing another's clip. The
    /// sources are children of the title's root and go away with it; PlayOnAwake is off so that
    /// they stay silent until the title plays them.
    /// </summary>
    private static void Sounds(GameObject root, MyTitleScreen title)
    {
        AudioSource Source(string name, string clip)
        {
            var source = new GameObject(name);
            source.Transform.SetParent(root.Transform, false);
            var audio = source.AddComponent<AudioSource>();
            audio.Clip = GameSounds.Create(clip);
            audio.PlayOnAwake = false;
            audio.Volume = 0.8f;
            return audio;
        }

        title.uiSoundFx = Source("UiSound", GameSounds.TitleTick);
        title.uiSelectionSoundFx = Source("UiSelectionSound", GameSounds.TitleStart);
        title.cancelSoundFX = Source("CancelSound", GameSounds.TitleBack);
        title.slidingUISoundFX = Source("SlidingSound", GameSounds.TitleSlide);
        title.characterSelectSoundFX = Source("CharacterSelectSound", GameSounds.HeroChange);
    }

    private static GameObject ErrorPanel()
    {
        // The tag's text belongs to the cloud save service, which keeps both sides of the lookup
        // on the same constant.
        var root = new GameObject(ErrorPanelName) { Tag = Brightmoor.Services.CloudServices.MyCloudSaveServices.ErrorMessagePanelTag };
        var panel = root.AddComponent<MyErorrMessagePanel>();
        var canvas = UiParts.Canvas("ErrorCanvas", 50, root.Transform);
        UiParts.Image(UiParts.FullScreen(canvas, "Shade"), new Color(0f, 0f, 0f, 0.55f), raycastTarget: true);
        var window = UiParts.Rect(canvas, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1300f, 620f));
        Framed(window, raycast: true);
        // The component sits on the root, while the window it controls is a child, so hiding the
        // window leaves the component running.
        panel.erorrMessagePanel = window.GameObject;
        Caption(window, "Title", "Sign-in needed", new Vector2(0f, 220f), 64, UiParts.Gold);
        var text = Caption(window, "Text", "", new Vector2(0f, 40f), 42, UiParts.Parchment);
        // Caption makes a single line, 42 + 20 = 62 high; this gives the message room for several.
        text.RectTransform.SizeDelta = new Vector2(1160f, 220f);
        var retry = Button(window, "Retry", "Retry  (Return)", new Vector2(-300f, -210f));
        retry.OnClick.PersistentCalls.Add(new PersistentCall(panel, nameof(MyErorrMessagePanel.Retry), PersistentCall.ArgumentMode.Void));
        var quit = Button(window, "Quit", "Quit  (Esc)", new Vector2(300f, -210f));
        quit.OnClick.PersistentCalls.Add(new PersistentCall(panel, nameof(MyErorrMessagePanel.Exit), PersistentCall.ArgumentMode.Void));
        // Created after the texts and buttons, so while active it covers them and, as a raycast
        // target, keeps Retry and Quit from being pressed a second time.
        var busy = UiParts.FullScreen(window, "Busy");
        UiParts.Image(busy, new Color(0.02f, 0.03f, 0.05f, 0.8f), raycastTarget: true);
        var spinner = UiParts.Rect(busy, "Spinner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 140f));
        UiParts.Image(spinner, Color.White, UiParts.Sprite(LoadingScreenContent.SpinnerPicture(), "Spinner"));
        var rotator = spinner.GameObject.AddComponent<MyImageRotator>();
        // The rotator is told to turn the object it sits on, and to start by itself whenever the
        // overlay is enabled.
        rotator.image = spinner.GameObject;
        rotator.startRotateOnEabled = true;
        busy.GameObject.SetActive(false);
        panel.errorMessageLoadingScreen = busy.GameObject;
        return root;
    }

    /// <summary>
    /// Makes a framed, captioned plate of 460 by 100 and returns it without a click action; callers
    /// add their own call. It shares its name with the type it returns, which the compiler tells
    /// apart by use.
    /// </summary>
    private static Button Button(RectTransform parent, string name, string caption, Vector2 offset)
    {
        var rect = UiParts.Rect(parent, name, new Vector2(0.5f, 0.5f), offset, new Vector2(460f, 100f));
        Framed(rect, raycast: true);
        UiParts.Text(UiParts.FullScreen(rect, "Caption"), caption, 44, UiParts.Parchment);
        return rect.GameObject.AddComponent<Button>();
    }

    private static GameObject VideoPanel()
    {
        var root = new GameObject(VideoPanelName);
        // On the root and not on the panel, because the panel is deactivated below and the help
        // button must still reach an active player.
        var player = root.AddComponent<MyVideoPlayer>();
        var canvas = UiParts.Canvas("VideoCanvas", 60, root.Transform);
        var panel = UiParts.FullScreen(canvas, "VideoPanel");
        UiParts.Image(panel, new Color(0f, 0f, 0f, 0.92f), raycastTarget: true);
        var screen = UiParts.Rect(panel, "VideoScreen", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(1600f, 900f));
        player.videoScreen = screen.GameObject.AddComponent<RawImage>();
        // The screen is the panel's only picture child: its parent is what the player shows and hides.
        var overlay = UiParts.FullScreen(screen, "Loading");
        UiParts.Image(overlay, new Color(0.05f, 0.06f, 0.1f, 1f));
        UiParts.Text(UiParts.Rect(overlay, "Caption", new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(1200f, 80f)), "Loading the help video...", 48, UiParts.Parchment);
        UiParts.Image(UiParts.Rect(overlay, "Spinner", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(140f, 140f)), Color.White, UiParts.Sprite(LoadingScreenContent.SpinnerPicture(), "Spinner"));
        player.loadingScreen = overlay.GameObject;
        // Created after the loading overlay, so the message would be drawn over it. It starts
        // hidden with its text already set.
        player.messageText = Caption(screen, "Message", MyVideoPlayer.CannotPlayMessage, Vector2.Zero, 52, UiParts.Gold);
        player.messageText.GameObject.SetActive(false);
        // Pairs a caption, also used as the object's name, with the player method that the button
        // calls.
        var names = new[] { ("Play", nameof(MyVideoPlayer.PlayVideo)), ("Pause", nameof(MyVideoPlayer.PauseVideo)), ("Restart", nameof(MyVideoPlayer.RestartVideo)), ("Exit", nameof(MyVideoPlayer.ExitFullScreen)) };
        for (var i = 0; i < names.Length; i++)
        {
            // Four buttons 360 apart, at x = -540, -180, 180 and 540.
            var button = Button(panel, names[i].Item1, names[i].Item1, new Vector2(-540f + (i * 360f), -470f));
            button.RectTransform.AnchorMin = button.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
            // Narrows the plate from Button's 460 to 300; at a spacing of 360 the full width would
            // make neighbours overlap.
            button.RectTransform.SizeDelta = new Vector2(300f, 90f);
            button.OnClick.PersistentCalls.Add(new PersistentCall(player, names[i].Item2, PersistentCall.ArgumentMode.Void));
        }
        // Hides the picture and controls until the player shows them, while the root with the
        // player stays active.
        panel.GameObject.SetActive(false);
        return root;
    }
}
