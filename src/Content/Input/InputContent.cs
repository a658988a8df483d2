/*
 * Assembles two root objects for a scene: the input service, filled with its glyph tables, and a
 * canvas of touch sticks and buttons. CreateTouchControls lays out each control through Stick or
 * RoundButton, which both use Place for the rectangle, and then hands the resulting components to
 * one controller on the root. The artwork is painted in code by StickBase, Knob and ButtonFace,
 * each ending in Named. Nothing is kept between calls, so each call of Create makes a fresh pair
 * of objects.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Drawing;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.TouchJoystick;

namespace Brightmoor.Content.Input;

/// <summary>
/// The input service and the on-screen touch controls, for the first build scene: both keep themselves for
/// the whole run. The controls are a canvas of two sticks (one under each thumb) and nine round buttons:
/// the attack cluster and the camera stick on the right, movement on the left, the menu, store and follow
/// buttons along the top edge out of the thumbs' way.
/// </summary>
public static class InputContent
{
    public const string ServiceName = "MyGamePadMapping";
    public const string TouchControlsName = "MyMobileTouchScreenController";
    public const int TouchCanvasSortOrder = 40;

    /// <summary>
    /// Face and Rim are partly transparent so that the game shows through the controls; Label is
    /// opaque to stay readable.
    /// </summary>
    private static readonly Color Face = new(0.1f, 0.11f, 0.14f, 0.55f);
    private static readonly Color Rim = new(0.92f, 0.9f, 0.82f, 0.85f);
    private static readonly Color Label = new(0.98f, 0.96f, 0.9f, 1f);

    /// <summary>The service object and the touch-controls canvas, as root objects of the scene being built.</summary>
    public static GameObject[] Create() => new[] { CreateService(), CreateTouchControls() };

    /// <summary>
    /// The three picture tables and the index table are all read by action number, so they must
    /// keep the same order and length as the action enum expects.
    /// </summary>
    public static GameObject CreateService()
    {
        var gameObject = new GameObject(ServiceName);
        var service = gameObject.AddComponent<MyGamePadMapping>();
        service.xboxOnebuttonImage = ButtonGlyphs.XboxOne();
        service.logitechbuttonImage = ButtonGlyphs.Logitech();
        service.custombuttonImage = ButtonGlyphs.Custom();
        service.customButtonImageIndex = DefaultCustomGlyphIndexes();
        return gameObject;
    }

    /// <summary>For each action, the sprite-table glyph of its default custom binding: what the picker would show for it.</summary>
    public static int[] DefaultCustomGlyphIndexes()
    {
        var indexes = new int[MyGamePadMapping.buttonImageSize];
        for (var i = 0; i < indexes.Length; i++)
        {
            var binding = MyGamePadMapping.DefaultBinding(MyGamePadMapping.ControllerProfile.CUSTOM, (MyGamePadMapping.ButtonMap)i);
            // Several bindings fold into one label, because a stick has one glyph whichever axis
            // is bound: "Horizontal", "Vertical" and "XYAxis" all give "LS". A binding not listed
            // falls back to "A".
            var label = binding switch
            {
                "Button0" => "A",
                "Button1" => "B",
                "Button2" => "X",
                "Button3" => "Y",
                "Button4" => "LB",
                "Button5" => "RB",
                "Button6" => "SEL",
                "Button7" => "ST",
                "Button8" => "LS",
                "Button9" => "RS",
                "Horizontal" or "Vertical" or "XYAxis" => "LS",
                "Axis3" or "Axis4" or "XYAxis2" => "RS",
                "Axis5" or "Axis6" => "+",
                _ => "A",
            };
            // Every label used above must exist in GlyphLabels. IndexOf answers -1 for a missing
            // one, which would give the index just before the first glyph without any error.
            indexes[i] = ImageBankContent.FirstGlyph + Array.IndexOf(ImageBankContent.GlyphLabels, label);
        }
        return indexes;
    }

    /// <summary>
    /// Positions are offsets from a corner of the canvas to the control's centre, with y growing
    /// upwards, unlike the pixel canvases the artwork is painted on.
    /// </summary>
    public static GameObject CreateTouchControls()
    {
        var root = new GameObject(TouchControlsName);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = TouchCanvasSortOrder;

        // Painted once and shared by both sticks, which only scale it to their own size.
        var baseSprite = StickBase();
        var knobSprite = Knob();
        // At 340 across and centred on (270, 270), the stick covers 100 to 440 from the bottom
        // left corner on both axes.
        var left = Stick(root, "LeftJoystick", new Vector2(0f, 0f), new Vector2(270f, 270f), 340f, baseSprite, knobSprite);
        // Centred 700 in from the right edge and 280 across, it ends 560 from that edge. Button1
        // begins 520 from it, so only 40 units separate the two; check that gap when moving or
        // enlarging either.
        var right = Stick(root, "RightJoystick", new Vector2(1f, 0f), new Vector2(-700f, 230f), 280f, baseSprite, knobSprite);

        var bottomRight = new Vector2(1f, 0f);
        // This is the top right corner, so offsets from it are negative on both axes to stay on
        // the canvas.
        var top = new Vector2(1f, 1f);
        var topLeft = new Vector2(0f, 1f);
        // The name identifies the object and its sprite, while the last argument is only the text
        // painted on the face. What a button does depends on the controller field it is assigned
        // to below, so changing a label changes no behaviour.
        var button2 = RoundButton(root, "Button2", bottomRight, new Vector2(-210f, 210f), 210f, "ATK");
        var button1 = RoundButton(root, "Button1", bottomRight, new Vector2(-450f, 150f), 140f, "ATK2");
        var button5 = RoundButton(root, "Button5", bottomRight, new Vector2(-410f, 380f), 140f, "ATK3");
        var button6 = RoundButton(root, "Button6", bottomRight, new Vector2(-200f, 470f), 140f, "ATK4");
        var button3 = RoundButton(root, "Button3", bottomRight, new Vector2(-110f, 660f), 110f, "R");
        var button4 = RoundButton(root, "Button4", bottomRight, new Vector2(-290f, 660f), 110f, "L");
        var buttonMenu = RoundButton(root, "ButtonMenu", topLeft, new Vector2(110f, -100f), 120f, "MENU");
        var buttonPause = RoundButton(root, "ButtonPause", top, new Vector2(-110f, -100f), 120f, "STORE");
        var buttonEscape = RoundButton(root, "ButtonEscape", top, new Vector2(-260f, -100f), 120f, "FOLLOW");

        // Added after the sticks and buttons exist, so each field can be given a finished
        // component.
        var controls = root.AddComponent<MyMobileTouchScreenController>();
        controls.leftJoyStickController = left;
        controls.rightJoyStickController = right;
        controls.button2 = button2;
        controls.button1 = button1;
        controls.button3 = button3;
        controls.button4 = button4;
        controls.button5 = button5;
        controls.button6 = button6;
        controls.buttonMenu = buttonMenu;
        controls.buttonPause = buttonPause;
        controls.buttonEscape = buttonEscape;

        // Any pointer coming over the controls restarts their idle time.
        var trigger = root.AddComponent<EventTrigger>();
        var entry = new EventTrigger.Entry { EventId = EventTriggerType.PointerEnter };
        // The call is stored as a target and a method name; nameof makes the compiler catch a
        // rename that would otherwise break the link only at run time.
        entry.Callback.PersistentCalls.Add(new PersistentCall(controls, nameof(MyMobileTouchScreenController.OnPointerEnter)));
        trigger.Triggers.Add(entry);
        return root;
    }

    /// <summary>
    /// Builds the base with its knob as a child, so the knob moves with the base, and returns the
    /// joystick component that sits on the base.
    /// </summary>
    private static OnScreenJoystick Stick(GameObject root, string name, Vector2 anchor, Vector2 position, float size, Sprite baseSprite, Sprite knobSprite)
    {
        var stickBase = Place(root, name, anchor, position, size);
        stickBase.AddComponent<Image>().Sprite = baseSprite;
        // Anchored to the middle of the base with no offset, so it rests at the centre. Its size
        // follows the base: 340 gives a knob of about 143, and 280 gives about 118.
        var knob = Place(stickBase, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.42f);
        var knobImage = knob.AddComponent<Image>();
        knobImage.Sprite = knobSprite;
        // The base takes the touches; the knob must not stand in the way of the base's own hit test.
        knobImage.RaycastTarget = false;
        var stick = stickBase.AddComponent<OnScreenJoystick>();
        stick.Knob = RectTransform.Of(knob);
        return stick;
    }

    /// <summary>
    /// The image is both what the player sees and the button's target graphic, so it has to be
    /// added before the button is wired to it.
    /// </summary>
    private static MySimpleButtonController RoundButton(GameObject root, string name, Vector2 anchor, Vector2 position, float size, string label)
    {
        var gameObject = Place(root, name, anchor, position, size);
        var image = gameObject.AddComponent<Image>();
        image.Sprite = ButtonFace(name, label);
        var button = gameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var controller = gameObject.AddComponent<MySimpleButtonController>();
        controller.button = button;
        return controller;
    }

    /// <summary>
    /// Creates a square child of the given parent; both the sticks and the buttons depend on it for
    /// their layout.
    /// </summary>
    private static GameObject Place(GameObject parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.SetParent(parent.Transform, false);
        var rect = RectTransform.Of(gameObject);
        // Both anchors on one point, with the pivot in the middle, make the position the offset of
        // the centre and the size a plain side length, whatever the canvas measures.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(size, size);
        rect.AnchoredPosition = position;
        return gameObject;
    }

    private static Sprite StickBase()
    {
        const int S = 256;
        var canvas = new PixelCanvas(S, S, "TouchStickBase");
        canvas.Clear(Color.Clear);
        // A radius of 124 around the centre at 128 leaves 4 transparent pixels at the edge, so the
        // circle is not cut off by its texture.
        canvas.FillCircle(S / 2f, S / 2f, 124f, Face);
        canvas.Ring(S / 2f, S / 2f, 120f, 6f, Rim);
        canvas.Ring(S / 2f, S / 2f, 60f, 2f, Rim with { A = 0.35f });
        return Named(canvas, "TouchStickBase");
    }

    private static Sprite Knob()
    {
        const int S = 128;
        var canvas = new PixelCanvas(S, S, "TouchStickKnob");
        canvas.Clear(Color.Clear);
        // The gradient is laid first and the dark ring over it, which gives the knob a clear edge
        // against the pale base rim.
        canvas.RadialGradient(S / 2f, S / 2f, 60f, new Color(0.98f, 0.96f, 0.9f, 0.95f), new Color(0.62f, 0.6f, 0.56f, 0.9f));
        canvas.Ring(S / 2f, S / 2f, 58f, 4f, new Color(0.2f, 0.2f, 0.22f, 0.8f));
        return Named(canvas, "TouchStickKnob");
    }

    /// <summary>
    /// Every button gets its own texture because the label is painted into the picture. Its name is
    /// built from the button's name, so that must be unique to tell the sprites apart.
    /// </summary>
    private static Sprite ButtonFace(string name, string label)
    {
        const int S = 128;
        var canvas = new PixelCanvas(S, S, "TouchButton-" + name);
        canvas.Clear(Color.Clear);
        canvas.FillCircle(S / 2f, S / 2f, 61f, Face);
        canvas.Ring(S / 2f, S / 2f, 58f, 5f, Rim);
        canvas.DrawTextCentered(label, S / 2f, S / 2f, 108f, 4, Label);
        return Named(canvas, "TouchButton-" + name);
    }

    /// <summary>
    /// Finishes a painting: Apply turns the canvas into a texture, so all drawing must be done
    /// before this call. The sprite is then named here, as the canvas's name is not passed to
    /// Sprite.Create.
    /// </summary>
    private static Sprite Named(PixelCanvas canvas, string name)
    {
        var sprite = Sprite.Create(canvas.Apply());
        sprite.Name = name;
        return sprite;
    }
}
