using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.TouchJoystick;

namespace Brightmoor.Game.Tests;

/// <summary>
/// The input service and a small set of touch controls as the first scene holds them, on a 1920 x 1080
/// window with scripted devices. The controls have the attack button and the left stick at known places.
/// </summary>
public sealed class InputFixture
{
    public static readonly Vector2 AttackButtonAt = new(1700f, 880f);
    public static readonly Vector2 LeftStickAt = new(300f, 780f);

    public InputFixture(GameEngine engine)
    {
        Screen.ReportWindow(1920, 1080, false);
        engine.InputSource = Devices;
        engine.InputState.TouchScreenPresent = true;
    }

    public ScriptedInput Devices { get; } = new();

    public MyGamePadMapping? Service { get; private set; }

    public MyMobileTouchScreenController? Controls { get; private set; }

    public MyGamePadMapping CreateService()
    {
        var gameObject = new GameObject("MyGamePadMapping");
        Service = gameObject.AddComponent<MyGamePadMapping>();
        return Service;
    }

    /// <summary>The service started on a stored input type and switched to it, as the settings find it; <paramref name="step"/> runs its first frame.</summary>
    public MyGamePadMapping CreateService(MyGamePadMapping.InputType type, Action step)
    {
        Preferences.SetInt(MyGamePadMapping.CurrentInputTypeKey, (int)type);
        var service = CreateService();
        step();
        service.SwitchInputType(type);
        return service;
    }

    /// <summary>A canvas with the attack button (button2, 200 units round, centred on <see cref="AttackButtonAt"/>) and the left stick.</summary>
    public MyMobileTouchScreenController CreateControls(string name = "TouchControls")
    {
        var root = new GameObject(name);
        root.AddComponent<Canvas>();
        var button = Place(root, "Button2", AttackButtonAt, 200f);
        var image = button.AddComponent<Image>();
        var uiButton = button.AddComponent<Button>();
        uiButton.TargetGraphic = image;
        var simple = button.AddComponent<MySimpleButtonController>();
        simple.button = uiButton;
        var stick = Place(root, "LeftStick", LeftStickAt, 300f);
        stick.AddComponent<Image>();
        var joystick = stick.AddComponent<OnScreenJoystick>();
        var controls = root.AddComponent<MyMobileTouchScreenController>();
        controls.button2 = simple;
        controls.leftJoyStickController = joystick;
        Controls = controls;
        return controls;
    }

    /// <summary>A square centred on a window point (pixels from the top-left) of a 1920 x 1080 canvas at scale 1.</summary>
    private static GameObject Place(GameObject parent, string name, Vector2 windowCentre, float size)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.SetParent(parent.Transform, false);
        var rect = RectTransform.Of(gameObject);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(size, size);
        rect.AnchoredPosition = new Vector2(windowCentre.X, 1080f - windowCentre.Y);
        return gameObject;
    }
}
