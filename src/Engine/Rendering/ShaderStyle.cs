namespace Brightmoor.Engine;

/// <summary>The kinds of surface the one shader family draws.</summary>
public enum ShaderStyle
{
    Plain,

    /// <summary>Vertex colours broken up by a fine ground noise.</summary>
    Terrain,

    /// <summary>Moving waves with a tint that turns to the sky at grazing angles.</summary>
    Water,

    /// <summary>The same tint over a flat surface whose ripples are only shading.</summary>
    WaterSimple,
}
