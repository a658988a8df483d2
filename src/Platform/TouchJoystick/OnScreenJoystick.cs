using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;

namespace Brightmoor.Platform.TouchJoystick;

/// <summary>
/// An on-screen stick: a finger (or the left mouse button) that goes down inside this object's rectangle
/// takes the stick and drags it; <see cref="Position"/> is where it is held relative to the centre, -1 to 1 on
/// each axis (x right, y up), kept within the unit circle. The stick follows that one finger until it lifts,
/// wherever it wanders, so a thumb sliding off the base keeps steering. The knob graphic (a child) is moved
/// to match. Put it on the base graphic; the base's rectangle is the area that takes touches.
/// </summary>
public sealed class OnScreenJoystick : UIBehaviour
{
    private const int Nobody = -1;
    private const int MouseHolder = -2;

    private int holder = Nobody;

    /// <summary>The knob's rectangle, a child anchored at the base's centre; moved as the stick moves.</summary>
    [Serialized]
    public RectTransform? Knob { get; set; }

    /// <summary>How far the knob may travel from the centre, as a fraction of the base's radius.</summary>
    [Serialized]
    public float KnobTravel { get; set; } = 0.55f;

    /// <summary>Whether a left-button drag with the mouse works the stick too (trying touch controls on a desktop).</summary>
    [Serialized]
    public bool ReadMouse { get; set; } = true;

    /// <summary>The stick, -1 to 1 on both axes (x right, y up); zero while nobody holds it.</summary>
    public Vector2 Position { get; private set; }

    public float Horizontal => Position.X;

    public float Vertical => Position.Y;

    /// <summary>A finger or the mouse holds the stick.</summary>
    public bool IsHeld => holder != Nobody;

    protected override void Update() => Track();

    protected override void OnDisable() => LetGo();

    private void Track()
    {
        Vector2 point = default;
        var held = false;
        if (holder == Nobody)
        {
            held = TryTake(out point);
        }
        else if (holder == MouseHolder)
        {
            held = Input.GetMouseButton(MouseButton.Left);
            point = Input.MousePosition;
        }
        else
        {
            held = TryFindFinger(holder, out point);
        }

        if (!held)
        {
            LetGo();
            return;
        }
        Position = ToStick(point);
        MoveKnob();
    }

    private bool TryTake(out Vector2 point)
    {
        var rect = RectTransform;
        var count = Input.TouchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && rect.ContainsScreenPoint(touch.Position))
            {
                holder = touch.FingerId;
                point = touch.Position;
                return true;
            }
        }
        // With the mouse standing in for a finger it has come through as a touch already.
        if (ReadMouse && !Input.MouseEmulatesTouch && Input.GetMouseButtonDown(MouseButton.Left)
            && rect.ContainsScreenPoint(Input.MousePosition))
        {
            holder = MouseHolder;
            point = Input.MousePosition;
            return true;
        }
        point = default;
        return false;
    }

    private static bool TryFindFinger(int fingerId, out Vector2 point)
    {
        var count = Input.TouchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.FingerId == fingerId)
            {
                point = touch.Position;
                return touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            }
        }
        point = default;
        return false;
    }

    private Vector2 ToStick(Vector2 screenPoint)
    {
        var rect = RectTransform;
        var bounds = rect.Rect;
        var radius = MathF.Min(bounds.Width, bounds.Height) * 0.5f;
        if (radius <= 0f || !rect.ScreenToLocal(screenPoint, out var local))
        {
            return Vector2.Zero;
        }
        var offset = (local - bounds.Center) / radius;
        var length = offset.Length();
        return length > 1f ? offset / length : offset;
    }

    private void LetGo()
    {
        holder = Nobody;
        Position = Vector2.Zero;
        MoveKnob();
    }

    private void MoveKnob()
    {
        if (Knob is not { IsDestroyed: false } knob)
        {
            return;
        }
        var bounds = RectTransform.Rect;
        var radius = MathF.Min(bounds.Width, bounds.Height) * 0.5f;
        knob.AnchoredPosition = Position * radius * Math.Clamp(KnobTravel, 0f, 1f);
    }
}
