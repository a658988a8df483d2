namespace Brightmoor.Engine.UI;

/// <summary>Fades, locks or lets the pointer through a whole branch of the UI at once.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below, 0 to 1.</summary>
    [Serialized]
    public float Alpha
    {
        get => alpha;
        set => alpha = MathUtil.Clamp01(value);
    }

    /// <summary>When off, the controls below ignore the pointer as if not interactable.</summary>
    [Serialized]
    public bool Interactable { get; set; } = true;

    /// <summary>When off, the graphics below are not hit by the pointer (it reaches what lies beneath).</summary>
    [Serialized]
    public bool BlocksRaycasts { get; set; } = true;
}
