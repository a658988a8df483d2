using System.Numerics;

namespace Brightmoor.Engine.Input;

/// <summary>One finger this frame: its id (stable while it stays down), window position in pixels, movement since last frame and phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
