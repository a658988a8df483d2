namespace Brightmoor.Engine.UI;

/// <summary>
/// The base of the UI components: every one of them lives on an object with a <see cref="RectTransform"/>,
/// which is added beside the transform when the first UI component arrives.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    private RectTransform? rectTransform;

    public RectTransform RectTransform => rectTransform is { IsDestroyed: false } ? rectTransform : rectTransform = RectTransform.Of(GameObject);

    internal override void OnAttached()
    {
        base.OnAttached();
        rectTransform = RectTransform.Of(GameObject);
    }
}
