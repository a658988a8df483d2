using System.Numerics;

namespace Brightmoor.Engine;

public enum LightType
{
    Directional,
    Point,
    Spot,
}

public enum LightShadows
{
    None,
    Hard,
    Soft,
}

/// <summary>A light. A directional light shines along its object's forward; a point light from its position up to its range.</summary>
public sealed class Light : Behaviour
{
    [Serialized]
    public LightType Type { get; set; } = LightType.Point;

    [Serialized]
    public Color Color { get; set; } = Color.White;

    [Serialized]
    public float Intensity { get; set; } = 1f;

    [Serialized]
    public float Range { get; set; } = 10f;

    [Serialized]
    public float SpotAngle { get; set; } = 30f;

    /// <summary>The layers this light shines on.</summary>
    [Serialized]
    public int CullingMask { get; set; } = -1;

    [Serialized]
    public LightShadows Shadows { get; set; } = LightShadows.None;

    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => GameEngine.Current.RenderWorld.Add(this);

    protected override void OnDisable() => GameEngine.Current.RenderWorld.Remove(this);
}
