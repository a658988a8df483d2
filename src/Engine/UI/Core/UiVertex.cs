using System.Numerics;

namespace Brightmoor.Engine.UI;

/// <summary>A corner of a UI triangle: window pixels (from the top-left), texture coordinates (v from the top row) and colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);
