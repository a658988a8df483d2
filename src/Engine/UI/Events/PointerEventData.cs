using System.Numerics;
using Brightmoor.Engine.Input;

namespace Brightmoor.Engine.UI;

/// <summary>
/// A pointer event: which pointer and button, where (window pixels from the top-left), and the objects
/// involved. <see cref="PointerEnter"/> is the object under the pointer (the top graphic's object);
/// <see cref="PointerPress"/> the handler that took the press (a button, not its child text);
/// <see cref="RawPointerPress"/> what was hit at the press.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem)
        : base(eventSystem)
    {
    }

    /// <summary>0 for the mouse; touches use their own ids above 0.</summary>
    public int PointerId { get; internal set; }

    public MouseButton Button { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    public bool IsTouch { get; internal set; }

    public GameObject? PointerEnter { get; internal set; }

    public GameObject? PointerPress { get; internal set; }

    public GameObject? RawPointerPress { get; internal set; }

    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The graphic under the pointer this frame, or null.</summary>
    public Graphic? CurrentRaycast { get; internal set; }

    public GameObject? CurrentRaycastObject => CurrentRaycast is { IsDestroyed: false } graphic ? graphic.GameObject : null;

    public bool IsDragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    /// <summary>Drags start only after the pointer moved <see cref="EventSystem.DragThreshold"/> pixels; clear it at the potential drag to start at once.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; internal set; }

    public float ClickTime { get; internal set; }
}
