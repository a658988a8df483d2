using Brightmoor.Engine;

namespace Brightmoor.Content.Figures;

/// <summary>
/// What a figure looks like: its proportions (factors of 1 are a hero of <see cref="Height"/> with a head one
/// seventh of it), its colours, and the extra parts and held things that give it its own outline.
/// </summary>
public sealed record FigureDescription
{
    public string Name { get; init; } = "Figure";

    /// <summary>Metres from the soles to the top of the head, standing straight.</summary>
    public float Height { get; init; } = 1.8f;

    public float HeadSize { get; init; } = 1f;

    public float ShoulderWidth { get; init; } = 1f;

    public float HipWidth { get; init; } = 1f;

    /// <summary>Girth of the torso and limbs.</summary>
    public float Bulk { get; init; } = 1f;

    public float ArmLength { get; init; } = 1f;

    public float LegLength { get; init; } = 1f;

    public float HandSize { get; init; } = 1f;

    public float FootSize { get; init; } = 1f;

    /// <summary>From 0 (upright) to 1 (a beast's stoop): the chest, neck and head sit forward and lower.</summary>
    public float Hunch { get; init; }

    public Color Skin { get; init; } = new(0.93f, 0.76f, 0.62f);

    /// <summary>The dominant colour: tunic, body armour or fur.</summary>
    public Color Primary { get; init; } = new(0.2f, 0.3f, 0.7f);

    /// <summary>The accent: belt, collar and cuffs.</summary>
    public Color Accent { get; init; } = new(0.85f, 0.7f, 0.25f);

    public Color Legs { get; init; } = new(0.35f, 0.3f, 0.25f);

    public Color Boots { get; init; } = new(0.25f, 0.16f, 0.1f);

    /// <summary>Hair colour; fully transparent for none.</summary>
    public Color Hair { get; init; } = new(0.35f, 0.22f, 0.12f);

    /// <summary>Forearms and hands in the primary colour (gauntlets, fur) rather than skin.</summary>
    public bool CoveredArms { get; init; }

    /// <summary>A tunic or coat skirt below the belt.</summary>
    public bool Skirt { get; init; } = true;

    /// <summary>Metres of cape down the back; 0 for none. Adds the cape bones.</summary>
    public float CapeLength { get; init; }

    public Color CapeColor { get; init; } = new(0.6f, 0.1f, 0.12f);

    /// <summary>Metres of tail; 0 for none. Adds the tail bones.</summary>
    public float TailLength { get; init; }

    /// <summary>Metres from wing tip to wing tip; 0 for none. Adds the wing bones.</summary>
    public float WingSpan { get; init; }

    public Color WingColor { get; init; } = new(0.3f, 0.12f, 0.3f);

    public IReadOnlyList<FigurePart> Parts { get; init; } = Array.Empty<FigurePart>();

    public IReadOnlyList<FigureAttachment> Attachments { get; init; } = Array.Empty<FigureAttachment>();
}
