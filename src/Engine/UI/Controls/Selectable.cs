/*
 * Pointer and selection events set three flags, CurrentState reduces them to one state, and
 * RefreshState fades the target graphic to that state's colour when it differs from the one last
 * shown. Interactable and the canvas groups from this object upwards override the flags. Derived
 * controls that override an event method, OnEnable or OnDisable must call the base method, or the
 * flags and the tint fall out of step. Setting the colours or the graphic forgets the shown state,
 * so that the tint is applied again.
 */
namespace Brightmoor.Engine.UI;

/// <summary>
/// The base of the controls: whether it is <see cref="Interactable"/>, and a colour tint of its
/// <see cref="TargetGraphic"/> for the normal, highlighted (pointer over), pressed, selected and disabled
/// states. The tint fades in real time, so it works while the game is paused.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    public enum TransitionMode
    {
        None,
        ColorTint,
    }

    protected enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Selected,
        Disabled,
    }

    private bool interactable = true;
    private ColorBlock colors = ColorBlock.Default;
    private Graphic? targetGraphic;
    private bool pointerInside;
    private bool pointerDown;
    private bool hasSelection;
    /// <summary>
    /// -1 matches no state, so the next refresh cannot be skipped as unchanged.
    /// </summary>
    private SelectionState shownState = (SelectionState)(-1);

    [Serialized]
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }
            interactable = value;
            // Gives up the selection only when this object holds it, so disabling one control
            // leaves another's selection alone.
            if (!value && hasSelection && EventSystem.Current.CurrentSelectedGameObject == GameObject)
            {
                EventSystem.Current.SetSelectedGameObject(null);
            }
            RefreshState(false);
        }
    }

    [Serialized]
    public TransitionMode Transition { get; set; } = TransitionMode.ColorTint;

    [Serialized]
    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            shownState = (SelectionState)(-1);
            RefreshState(true);
        }
    }

    /// <summary>The graphic tinted by the states; the graphic on the same object when not set.</summary>
    [Serialized]
    public Graphic? TargetGraphic
    {
        // A missing or destroyed graphic is looked up on this object and kept; when none is found,
        // the next read looks again.
        get => targetGraphic is { IsDestroyed: false } ? targetGraphic : targetGraphic = GetComponent<Graphic>();
        set
        {
            targetGraphic = value;
            shownState = (SelectionState)(-1);
            RefreshState(true);
        }
    }

    public bool IsPointerInside => pointerInside;

    public bool IsPointerDown => pointerDown;

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!interactable)
        {
            return false;
        }
        // The walk starts at this object, so its own group counts too. One enabled group that
        // forbids interaction is enough, while disabled groups are passed over.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled && !group.Interactable)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Makes this the event system's selected object.</summary>
    public void Select() => EventSystem.Current.SetSelectedGameObject(GameObject);

    protected SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            // The order sets the priority. Moving off with the button held drops Pressed to
            // Selected or Normal, and coming back restores it; a selected control under the
            // pointer shows Selected, not Highlighted.
            if (pointerDown && pointerInside)
            {
                return SelectionState.Pressed;
            }
            if (hasSelection)
            {
                return SelectionState.Selected;
            }
            return pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected override void OnEnable() => RefreshState(true);

    protected override void OnDisable()
    {
        // The flags are cleared so the control does not come back pressed, highlighted or
        // selected. White is set directly because CurrentState has no value for a control that is
        // switched off.
        pointerInside = false;
        pointerDown = false;
        hasSelection = false;
        shownState = (SelectionState)(-1);
        TargetGraphic?.CrossFadeColor(Color.White, 0f, true, true);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        RefreshState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        RefreshState(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left)
        {
            return;
        }
        pointerDown = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left)
        {
            return;
        }
        pointerDown = false;
        RefreshState(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        RefreshState(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        RefreshState(false);
    }

    /// <summary>Shows the current state's tint (instantly, or fading over the colour block's duration).</summary>
    protected void RefreshState(bool instant)
    {
        // Setters can run before the object is attached or while it is inactive. Nothing is
        // recorded then, and OnEnable applies the state later.
        if (!IsAttached || IsDestroyed || !IsActiveAndEnabled)
        {
            return;
        }
        var state = CurrentState;
        // A fade already under way to this state is left to run instead of starting again.
        if (state == shownState)
        {
            return;
        }
        shownState = state;
        if (Transition != TransitionMode.ColorTint)
        {
            return;
        }
        var tint = state switch
        {
            SelectionState.Highlighted => colors.Highlighted,
            SelectionState.Pressed => colors.Pressed,
            SelectionState.Selected => colors.Selected,
            SelectionState.Disabled => colors.Disabled,
            _ => colors.Normal,
        } * colors.ColorMultiplier;
        TargetGraphic?.CrossFadeColor(tint, instant ? 0f : colors.FadeDuration, true, true);
    }
}
