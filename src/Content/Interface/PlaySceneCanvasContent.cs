using System.Numerics;
using Brightmoor.Content.Characters.Monsters;
using Brightmoor.Engine;
using Brightmoor.Engine.Drawing;
using Brightmoor.Engine.UI;

namespace Brightmoor.Content;

/// <summary>
/// The story's and the survival arena's canvas: the party HUD, the quest panel, the kill counter, the boss bar
/// and the arena clock; the controls map; the game-over screen with the revive offer and the best-time board;
/// and the full-screen overlays (hurt, dark, waking). Every object the hub names is made under that name and
/// given to the hub. Panels whose contents come with later work stand empty and hidden.
/// </summary>
public static class PlaySceneCanvasContent
{
    public const string ObjectName = "PlaySceneCanvas";
    public const string GameOverCaption = "GAME OVER";
    public const string ReviveQuestion = "Your party has fallen. Revive everyone and fight on?";

    private static readonly Color Slate = new(0.09f, 0.11f, 0.15f, 0.88f);
    private static readonly Color Amber = new(0.95f, 0.68f, 0.22f);
    private static readonly Color Cream = UiParts.Parchment;
    private static readonly Color Muted = new(0.72f, 0.74f, 0.8f);

    /// <summary>Builds the canvas and fills the hub's interface fields with what it made.</summary>
    public static PlaySceneCanvas Build(MyStaticGameObjects hub)
    {
        var canvas = UiParts.Canvas(ObjectName, 10);
        hub.theCanvas = canvas.GameObject;

        var damage = UiParts.FullScreen(canvas, "damageOverlay");
        hub.damageOverlay = UiParts.Image(damage, new Color(0.75f, 0.04f, 0.04f, 0.32f), HurtVignette());
        hub.damageOverlay.Enabled = false;

        hub.hpPanel = Hidden(UiParts.FullScreen(canvas, "hpPanel"));
        hub.itemPanel = Hidden(UiParts.FullScreen(canvas, "itemPanel"));
        QuestPanel(canvas, hub);
        var counter = KillCounter(RectTransform.Of(hub.itemPanel));
        var (timer, timerText) = ArenaTimer(canvas);
        var bossBar = BossBarBuilder.Build();
        bossBar.Name = "bossHPUI";
        bossBar.Transform.SetParent(canvas.Transform, false);

        var dialog = Window(canvas, "dialogWindow", new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(1100f, 240f));
        dialog.GameObject.AddComponent<MyDialogWindowManager>();
        hub.dialogWindow = Hidden(dialog);
        hub.foundItemOverlay = Hidden(Window(canvas, "foundItemOverlay", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(640f, 420f)));
        var card = Window(canvas, "myReportCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200f, 760f));
        hub.myReportCard = card.GameObject.AddComponent<MyReportCard>();
        Hidden(card);
        hub.menuPanel = Hidden(UiParts.FullScreen(canvas, "menuPanel"));
        PartyInterfaceContent.Build(canvas, hub);
        hub.buttonMap = ButtonLayoutContent.Create(canvas.Transform);

        var offer = GameOverScreen(canvas, hub);
        var credits = PlayOverlaysContent.Fill(hub, canvas.Transform, offer);

        var fades = UiParts.Canvas("FadeCanvas", 90, canvas.Transform);
        var dark = UiParts.FullScreen(fades, "darkOverlay");
        // Black when switched on: the story opens on it; the fades set their own starting alpha.
        UiParts.Image(dark, new Color(0.01f, 0.01f, 0.03f, 1f), raycastTarget: true);
        hub.darkOverlay = Hidden(dark);
        var light = UiParts.FullScreen(fades, "lightOverlay");
        UiParts.Image(light, new Color(1f, 0.96f, 0.86f, 0.9f), WakingGlow());
        Hidden(light);

        return new PlaySceneCanvas
        {
            Root = canvas.GameObject,
            HealthBarPanel = hub.hpPanel,
            LightOverlay = light.GameObject,
            BossBar = bossBar,
            KillCounter = counter,
            ArenaTimer = timer,
            ArenaTimerText = timerText,
            ReviveOffer = offer,
            CreditScreen = credits,
        };
    }

    private static GameObject Hidden(RectTransform rect) => Hidden(rect.GameObject);

    private static GameObject Hidden(GameObject target)
    {
        target.SetActive(false);
        return target;
    }

    private static RectTransform Window(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rect = UiParts.Rect(parent, name, anchor, offset, size);
        UiParts.Image(rect, Slate, raycastTarget: true);
        StoreWindowsContent.Edges(rect, Amber, 2f);
        return rect;
    }

    // Top right: what to do next, under the gems and boosts.
    private static void QuestPanel(Canvas canvas, MyStaticGameObjects hub)
    {
        var panel = Window(canvas, "mainQuestPanel", new Vector2(1f, 1f), new Vector2(-250f, -310f), new Vector2(460f, 180f));
        hub.mainQuestText = UiParts.Text(UiParts.Rect(panel, "mainQuestText", new Vector2(0.5f, 1f), new Vector2(0f, -32f), new Vector2(420f, 44f)),
            "", 26, Amber, TextAnchor.MiddleLeft).GameObject;
        hub.subQuestHeadingText = UiParts.Text(UiParts.Rect(panel, "subQuestHeadingText", new Vector2(0.5f, 1f), new Vector2(0f, -78f), new Vector2(420f, 32f)),
            "", 21, Cream, TextAnchor.MiddleLeft).GameObject;
        hub.subQuestText = UiParts.Text(UiParts.Rect(panel, "subQuestText", new Vector2(0.5f, 1f), new Vector2(0f, -128f), new Vector2(420f, 64f)),
            "", 19, Muted, TextAnchor.UpperLeft).GameObject;
    }

    // Top right, beside the gem counter and shown with it: a big number with its caption, the number outlined so its flash can be seen.
    private static MyKillCountDisplay KillCounter(RectTransform itemPanel)
    {
        var box = Window(itemPanel, "killCount", new Vector2(1f, 1f), new Vector2(-350f, -64f), new Vector2(180f, 108f));
        var display = box.GameObject.AddComponent<MyKillCountDisplay>();
        display.killCountText = UiParts.Text(UiParts.Rect(box, "killCountText", new Vector2(0.5f, 1f), new Vector2(0f, -42f), new Vector2(170f, 64f)), "0", 54, Cream);
        display.outline = display.killCountText.GameObject.AddComponent<Outline>();
        display.outline.EffectColor = new Color(0f, 0f, 0f, 0.5f);
        display.outline.EffectDistance = new Vector2(2f, -2f);
        display.footerText = UiParts.Text(UiParts.Rect(box, "footerText", new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(170f, 28f)), display.killCountStr, 20, Amber);
        return display;
    }

    private static (GameObject Timer, Text Text) ArenaTimer(Canvas canvas)
    {
        var box = Window(canvas, "arenaTimer", new Vector2(0.5f, 1f), new Vector2(0f, -128f), new Vector2(260f, 64f));
        var text = UiParts.Text(UiParts.Rect(box, "arenaTimerText", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 56f)), "00:00:00", 40, Cream);
        Hidden(box);
        return (box.GameObject, text);
    }

    /// <summary>
    /// The game-over screen: the revive offer inside its background (a revive hides the whole screen, a decline only
    /// the offer), the caption and hint that a decline shows, the survival time and the best-time board.
    /// </summary>
    private static MyRevivePanel GameOverScreen(Canvas canvas, MyStaticGameObjects hub)
    {
        var screenCanvas = UiParts.Canvas("gameOverOverlay", 60, canvas.Transform);
        var screen = RectTransform.Of(screenCanvas.GameObject);
        UiParts.Image(UiParts.FullScreen(screen, "Dim"), new Color(0.04f, 0.02f, 0.05f, 0.62f), raycastTarget: true);
        hub.gameOverOverlay = screenCanvas.GameObject;

        var caption = UiParts.Text(UiParts.Rect(screen, "gameOverText", new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(1200f, 60f)), GameOverCaption, 52, Amber);
        var hint = UiParts.Text(UiParts.Rect(screen, "gameOverButtonHint", new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(1400f, 40f)),
            "Enter / A: play again      Escape / B: back to the title", 24, Cream);
        Hidden(caption.GameObject);
        Hidden(hint.GameObject);

        var board = LeaderboardWindowContent.Create(screen.Transform, centerMyScore: true, titleScreen: null);
        board.Name = "leaderboardWindow";
        hub.leaderboardWindow = Hidden(board);
        var timer = UiParts.Text(UiParts.Rect(screen, "gameOverTimerText", new Vector2(0.5f, 1f), new Vector2(470f, -34f), new Vector2(460f, 60f)), "", 34, Cream, TextAnchor.MiddleRight);
        hub.gameOverTimerText = timer.GameObject;

        var background = UiParts.FullScreen(screen, "revivePanel");
        background.GameObject.Tag = MyRevivePanel.BackgroundTag;
        hub.revivePanel = background.GameObject;
        var box = Window(background, "ReviveOffer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 340f));
        var offer = box.GameObject.AddComponent<MyRevivePanel>();
        UiParts.Text(UiParts.Rect(box, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(760f, 56f)), "Defeated", 44, Amber);
        UiParts.Text(UiParts.Rect(box, "Question", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(740f, 100f)), ReviveQuestion, 26, Cream);
        UiParts.Text(UiParts.Rect(box, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(760f, 36f)),
            "Enter / A: revive      Escape / B: give up", 22, Muted);
        offer.gameOverText = caption.GameObject;
        offer.gameOverButtonHint = hint.GameObject;
        Hidden(screenCanvas.GameObject);
        return offer;
    }

    // Red at the edges, clear in the middle, so a hit reads without hiding the fight.
    private static Sprite HurtVignette()
    {
        var art = new PixelCanvas(64, 36, "Hurt Vignette");
        for (var y = 0; y < 36; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var dx = (x - 31.5f) / 32f;
                var dy = (y - 17.5f) / 18f;
                var edge = MathF.Min(1f, MathF.Max(0f, (MathF.Sqrt((dx * dx) + (dy * dy)) - 0.45f) / 0.6f));
                art.Blend(x, y, new Color(1f, 1f, 1f, edge), 1f);
            }
        }
        return UiParts.Sprite(art, "Hurt Vignette");
    }

    // A warm glow brightest at its middle line, which reads as eyes opening as its height grows.
    private static Sprite WakingGlow()
    {
        var art = new PixelCanvas(64, 64, "Waking Glow");
        for (var y = 0; y < 64; y++)
        {
            var dy = MathF.Abs(y - 31.5f) / 32f;
            var alpha = MathF.Max(0f, 1f - (dy * dy));
            for (var x = 0; x < 64; x++)
            {
                art.Blend(x, y, new Color(1f, 1f, 1f, alpha), 1f);
            }
        }
        return UiParts.Sprite(art, "Waking Glow");
    }
}
