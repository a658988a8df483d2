using System.Numerics;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;

namespace Brightmoor.Engine.Tests.UI;

/// <summary>A 1920 x 1080 window, a scripted mouse, and small builders for canvases and graphics.</summary>
public abstract class UiTestBase : EngineTestBase
{
    protected UiTestBase()
    {
        Screen.ReportWindow(1920, 1080, false);
        Engine.InputSource = Mouse;
    }

    protected ScriptedInput Mouse { get; } = new();

    protected UiSystem Ui => Engine.GetOrAddSystem<UiSystem>();

    protected static Canvas MakeCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child rectangle anchored at its parent's bottom-left, at (x, y) canvas units, of the given size.</summary>
    protected static RectTransform MakeRect(Component parent, string name, float x, float y, float width, float height)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        var rect = RectTransform.Of(child);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    protected static T Add<T>(RectTransform rect) where T : Component, new() => rect.GameObject.AddComponent<T>();

    /// <summary>Window pixels (from the top-left) of a point given in canvas units (from the bottom-left) at scale 1.</summary>
    protected static Vector2 At(float x, float y) => new(x, Screen.Height - y);

    protected void MoveTo(Vector2 position)
    {
        Mouse.MousePosition = position;
        Step();
    }

    protected void Click(Vector2 position, MouseButton button = MouseButton.Left)
    {
        Mouse.MousePosition = position;
        Step();
        Mouse.Press(button);
        Step();
        Mouse.Release(button);
        Step();
    }
}
