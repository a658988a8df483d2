namespace Brightmoor.Engine.UI;

/// <summary>Tells a layout group what size a child wants (negative: no opinion), or to leave it out.</summary>
public sealed class LayoutElement : UIBehaviour
{
    [Serialized]
    public bool IgnoreLayout { get; set; }

    [Serialized]
    public float PreferredWidth { get; set; } = -1f;

    [Serialized]
    public float PreferredHeight { get; set; } = -1f;

    /// <summary>A share of the space left over (0: none), for groups that control child sizes.</summary>
    [Serialized]
    public float FlexibleWidth { get; set; } = -1f;

    [Serialized]
    public float FlexibleHeight { get; set; } = -1f;
}
