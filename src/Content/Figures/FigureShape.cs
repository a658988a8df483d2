namespace Brightmoor.Content.Figures;

/// <summary>The generated shapes a figure's extra parts are made of.</summary>
public enum FigureShape
{
    Box,
    Sphere,

    /// <summary>A rounded rod along the part's Y axis, as tall as its size's Y.</summary>
    Capsule,

    /// <summary>A point along the part's Y axis (horns, spikes, ears).</summary>
    Cone,

    /// <summary>A flat outline (the part's <see cref="FigurePart.Outline"/>) in the part's XY plane, as thick as its size's Z.</summary>
    Extrusion,
}
