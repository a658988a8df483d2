namespace Brightmoor.Engine.UI;

/// <summary>
/// Pointer events turned into UI events, entry by entry, which code can add at run time (also to a trigger
/// that already has entries). A trigger only takes the kinds it has entries for, so a trigger for "enter" on
/// a button's child does not swallow the button's click.
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ISelectHandler, IDeselectHandler, ISubmitHandler
{
    public sealed class Entry
    {
        [Serialized]
        public EventTriggerType EventId { get; set; }

        /// <summary>Called with the event's data; pointer kinds pass a <see cref="PointerEventData"/>.</summary>
        [Serialized]
        public UiEvent<BaseEventData> Callback { get; set; } = new();
    }

    [Serialized]
    public List<Entry> Triggers { get; set; } = new();

    /// <summary>Adds a listener for one kind, in a new entry or the existing one for that kind.</summary>
    public void AddListener(EventTriggerType kind, Action<BaseEventData> listener)
    {
        var entry = Find(kind);
        if (entry is null)
        {
            entry = new Entry { EventId = kind };
            Triggers.Add(entry);
        }
        entry.Callback.AddListener(listener);
    }

    /// <summary>Adds a listener for a pointer kind that receives the pointer data directly.</summary>
    public void AddListener(EventTriggerType kind, Action<PointerEventData> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        AddListener(kind, data =>
        {
            if (data is PointerEventData pointer)
            {
                listener(pointer);
            }
        });
    }

    internal bool Handles(EventTriggerType kind) => Find(kind) is not null;

    private Entry? Find(EventTriggerType kind)
    {
        var triggers = Triggers;
        if (triggers is null)
        {
            return null;
        }
        for (var i = 0; i < triggers.Count; i++)
        {
            if (triggers[i] is { } entry && entry.EventId == kind)
            {
                return entry;
            }
        }
        return null;
    }

    private void Execute(EventTriggerType kind, BaseEventData data)
    {
        var triggers = Triggers;
        if (triggers is null)
        {
            return;
        }
        // Entries added by a listener wait for the next event.
        var count = triggers.Count;
        for (var i = 0; i < count && i < triggers.Count; i++)
        {
            if (triggers[i] is { } entry && entry.EventId == kind)
            {
                entry.Callback?.Invoke(data);
            }
        }
    }

    public void OnPointerEnter(PointerEventData eventData) => Execute(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Execute(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Execute(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Execute(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Execute(EventTriggerType.EndDrag, eventData);

    public void OnScroll(PointerEventData eventData) => Execute(EventTriggerType.Scroll, eventData);

    public void OnSelect(BaseEventData eventData) => Execute(EventTriggerType.Select, eventData);

    public void OnDeselect(BaseEventData eventData) => Execute(EventTriggerType.Deselect, eventData);

    public void OnSubmit(BaseEventData eventData) => Execute(EventTriggerType.Submit, eventData);
}
