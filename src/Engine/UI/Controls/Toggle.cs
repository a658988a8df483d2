namespace Brightmoor.Engine.UI;

/// <summary>
/// An on/off control. <see cref="OnValueChanged"/> fires only when <see cref="IsOn"/> really changes, whether by
/// a click or from code; setting it again from inside its own handler is fine (no change, no event).
/// <see cref="Graphic"/> (a check mark) shows while it is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool isOn;
    private ToggleGroup? group;

    [Serialized]
    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>The graphic shown while on (a check mark).</summary>
    [Serialized]
    public Graphic? Graphic { get; set; }

    [Serialized]
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value))
            {
                return;
            }
            group?.Unregister(this);
            group = value;
            if (group is not null && IsActiveAndEnabled)
            {
                group.Register(this);
                if (isOn)
                {
                    group.NotifyOn(this);
                }
            }
        }
    }

    [Serialized]
    public UiEvent<bool> OnValueChanged { get; set; } = new();

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == Input.MouseButton.Left)
        {
            Flip();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    protected override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }

    private void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }
        // The last toggle on in a group that must keep one stays on.
        if (!value && group is { AllowSwitchOff: false } g && g.Toggles.Contains(this) && CountOn(g) <= 1)
        {
            return;
        }
        isOn = value;
        if (value && group is not null && group.Toggles.Contains(this))
        {
            group.NotifyOn(this);
        }
        ShowGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private static int CountOn(ToggleGroup group)
    {
        var count = 0;
        foreach (var toggle in group.Toggles)
        {
            if (toggle.IsOn)
            {
                count++;
            }
        }
        return count;
    }

    private void ShowGraphic()
    {
        if (Graphic is { IsDestroyed: false } mark && IsAttached)
        {
            mark.Enabled = isOn;
        }
    }
}
