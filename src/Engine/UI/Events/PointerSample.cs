using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>
/// One pointer as sampled this frame: its id (0 the mouse, touches their own ids), its place in window
/// pixels from the top-left, which buttons are held (a touch holds the left one), and the wheel.
/// </summary>
public readonly record struct PointerSample(int Id, Vector2 Position, bool Left, bool Right = false, bool Middle = false, float Scroll = 0f, bool IsTouch = false);
