namespace Brightmoor.Engine.UI;

/// <summary>What every UI event carries: the event system, and whether a handler has used it.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }

    public bool Used { get; private set; }

    /// <summary>The object the event is being sent to now (the handler's object).</summary>
    public GameObject? SelectedObject { get; internal set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
