/*
 * Turns pointer samples into UI events and keeps track of the selected object. Once a frame
 * BeforeDraw lays out the UI, collects samples and hands them to Process, which raycasts, updates
 * hover, and then presses, drags or releases according to how each button changed. Between frames
 * a PointerState per pointer id holds the hover chain and three buttons, whose event data carries
 * a press through to its release. Delivery goes through GetHandler, which finds the nearest object
 * that accepts a kind, and Execute, which calls the handlers on it. Selection takes a separate
 * path with one reused BaseEventData.
 */
using System.Numerics;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.Input;

namespace Brightmoor.Engine.UI;

/// <summary>
/// Routes the pointers to the UI, once per frame before drawing (one per engine, made with the first
/// canvas). Each pointer hits the top graphic under it that is a raycast target (canvas sort order, then
/// hierarchy order: later siblings on top); transparent targets count, so a full-screen blocker swallows
/// the pointer. Events go to the nearest handler up the hierarchy from what was hit: enter and exit as the
/// pointer crosses objects, down and up for each button, click when down and up land on the same handler,
/// drags, and the wheel. It also keeps the selected object for keyboard and controller menus.
/// Routing uses no game time, so it works while the game is paused.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    private const float DoubleClickTime = 0.3f;
    /// <summary>
    /// Refilled in each BeforeDraw; the list is kept only to avoid a new allocation every frame.
    /// </summary>
    private readonly List<PointerSample> samples = new(4);
    /// <summary>
    /// One state per pointer id sampled in the last routing. An id that stops being sampled is
    /// lifted and dropped, so if it returns it starts with no press, hover or position.
    /// </summary>
    private readonly List<PointerState> pointers = new(4);
    /// <summary>
    /// Scratch for UpdateHover, shared by all pointers: its contents are copied into the pointer's
    /// own Chain before the method returns.
    /// </summary>
    private readonly List<GameObject> chain = new(16);
    /// <summary>
    /// Filled at the top of BeforeDraw, which is why Process can use it without a null check.
    /// </summary>
    private UiSystem? ui;
    /// <summary>
    /// May still refer to a destroyed object; read it through CurrentSelectedGameObject, which
    /// turns that case into null.
    /// </summary>
    private GameObject? selected;
    /// <summary>
    /// True while deselect and select handlers run, so that a handler cannot start a second
    /// selection inside the first.
    /// </summary>
    private bool selecting;
    private BaseEventData? baseData;

    /// <summary>The event system of the current engine, made on first use.</summary>
    public static EventSystem Current => GameEngine.Current.GetOrAddSystem<EventSystem>();

    /// <summary>Before the UI system draws (which runs at 1000), after every behaviour's late update.</summary>
    public override int Order => 900;

    /// <summary>Where the pointers come from; the mouse by default.</summary>
    public IPointerSource PointerSource { get; set; } = new MousePointerSource();

    /// <summary>When false the pointer reaches no UI (a scripted scene, a cut scene).</summary>
    public bool RoutingEnabled { get; set; } = true;

    /// <summary>Pixels the pointer must travel with a button held before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// Destroying the selected object makes this null at once, without a deselect event and without
    /// clearing the field.
    /// </summary>
    public GameObject? CurrentSelectedGameObject => selected is { IsDestroyed: false } ? selected : null;

    /// <summary>The object under the mouse (pointer 0) as of this frame's routing, or null.</summary>
    public GameObject? HoveredGameObject => FindPointer(0)?.Hovered is { IsDestroyed: false } hovered ? hovered : null;

    /// <summary>Whether pointer <paramref name="pointerId"/> is over a UI graphic that takes the pointer.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0) => FindPointer(pointerId)?.Hovered is { IsDestroyed: false };

    /// <summary>
    /// Pointers are handled in three passes: mark all as unseen, process those that were sampled,
    /// then lift the rest. With routing off the sample list stays empty, so held buttons are
    /// released and hovered objects get their exit instead of staying stuck.
    /// </summary>
    public override void BeforeDraw()
    {
        ui ??= GameEngine.Current.GetOrAddSystem<UiSystem>();
        // Raycast walks the draw roots and rectangles of the last layout, so laying out here makes
        // hits match objects moved during this frame's updates.
        ui.LayOut();
        samples.Clear();
        if (RoutingEnabled)
        {
            // A failing source does not stop the frame: samples added before the exception are
            // still processed, and pointers left without one are lifted below.
            try
            {
                PointerSource.Collect(samples);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Pointer sampling");
            }
        }
        foreach (var pointer in pointers)
        {
            pointer.Seen = false;
        }
        foreach (var sample in samples)
        {
            var state = FindPointer(sample.Id);
            if (state is null)
            {
                state = new PointerState(this, sample.Id);
                pointers.Add(state);
            }
            state.Seen = true;
            Process(state, sample);
        }
        // Runs backwards because RemoveAt shifts the later entries down.
        for (var i = pointers.Count - 1; i >= 0; i--)
        {
            if (!pointers[i].Seen)
            {
                Lift(pointers[i]);
                pointers.RemoveAt(i);
            }
        }
    }

    /// <summary>Makes <paramref name="gameObject"/> the selected object, telling the old one and the new one.</summary>
    public void SetSelectedGameObject(GameObject? gameObject)
    {
        // Reached when an OnSelect or OnDeselect handler selects something itself; the inner
        // request is dropped and the outer one completes.
        if (selecting)
        {
            Log.Warning($"Selecting '{gameObject?.Name}' while a selection is being made; ignored.");
            return;
        }
        var current = CurrentSelectedGameObject;
        if (current == gameObject)
        {
            return;
        }
        // Execute catches what handlers throw, and the finally clears the flag on any other
        // failure; left set, it would block all later selections.
        selecting = true;
        try
        {
            var data = BaseData();
            if (current is not null)
            {
                // Sent before the field changes, so an OnDeselect handler still reads the old
                // object as selected, while OnSelect below already reads the new one.
                Execute(current, EventKind.Deselect, data);
            }
            selected = gameObject;
            if (gameObject is not null)
            {
                Execute(gameObject, EventKind.Select, data);
            }
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>Sends submit (confirm) to the selected object; true when something handled it.</summary>
    public bool SubmitSelected()
    {
        var current = CurrentSelectedGameObject;
        return current is not null && Execute(current, EventKind.Submit, BaseData());
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with a live handler of the kind, or null.</summary>
    public static GameObject? GetEventHandler(GameObject? start, EventTriggerType kind) => GetHandler(start, ToKind(kind));

    /// <summary>
    /// Hands out the same instance each time with Used cleared. Select, deselect and submit share
    /// it, so a handler that keeps the reference will see later events overwrite it.
    /// </summary>
    private BaseEventData BaseData()
    {
        baseData ??= new BaseEventData(this);
        baseData.Reset();
        return baseData;
    }

    private PointerState? FindPointer(int id)
    {
        foreach (var pointer in pointers)
        {
            if (pointer.Id == id)
            {
                return pointer;
            }
        }
        return null;
    }

    /// <summary>
    /// Handles one sample in a fixed order: hit test, hover, buttons, wheel. Hover goes before the
    /// buttons so that an object receives its enter before its first down.
    /// </summary>
    private void Process(PointerState state, in PointerSample sample)
    {
        var hit = ui!.Raycast(sample.Position);
        var hitObject = hit?.GameObject;
        // A pointer's first sample has no earlier position to compare with, so its delta is zero
        // rather than a jump from the origin.
        var delta = state.Known ? sample.Position - state.Position : Vector2.Zero;
        state.Known = true;
        state.Position = sample.Position;
        // All three buttons get the sample, pressed or not, because each has its own event data.
        // ScrollDelta is cleared here and set only for the wheel event below, so other events
        // carry no scroll.
        for (var b = 0; b < 3; b++)
        {
            var data = state.Buttons[b].Data;
            data.PointerId = sample.Id;
            data.Position = sample.Position;
            data.Delta = delta;
            data.CurrentRaycast = hit;
            data.IsTouch = sample.IsTouch;
            data.ScrollDelta = Vector2.Zero;
        }

        UpdateHover(state, hitObject);
        for (var b = 0; b < 3; b++)
        {
            // The index is also cast to MouseButton when the state is built, so this left, right,
            // middle order has to agree with that enum.
            var down = b switch
            {
                0 => sample.Left,
                1 => sample.Right,
                _ => sample.Middle,
            };
            // button.Down still holds the previous frame's value: up then down is a press, down
            // twice a drag, down then up a release. The frame of the press therefore never drags.
            var button = state.Buttons[b];
            if (down && !button.Down)
            {
                Press(button.Data, hitObject);
            }
            else if (down)
            {
                Drag(button.Data);
            }
            else if (button.Down)
            {
                Release(button.Data, hitObject);
            }
            button.Down = down;
        }
        if (sample.Scroll != 0f && hitObject is not null)
        {
            // The wheel has no button of its own and borrows the left button's data, whose press
            // and drag fields it leaves alone.
            var data = state.Buttons[0].Data;
            data.ScrollDelta = new Vector2(0f, sample.Scroll);
            data.Reset();
            ExecuteHierarchy(hitObject, EventKind.Scroll, data);
        }
    }

    /// <summary>
    /// Ends a pointer that was not sampled this frame. Releasing over null finds no click handler,
    /// so pressed objects get their up and dragged ones their end of drag, but nothing is clicked.
    /// </summary>
    private void Lift(PointerState state)
    {
        foreach (var button in state.Buttons)
        {
            if (button.Down)
            {
                Release(button.Data, null);
                button.Down = false;
            }
        }
        UpdateHover(state, null);
    }

    /// <summary>
    /// Compares the old and new chains from the hit object up to its root and tells only the
    /// objects that differ. Moving from button A to its sibling B in panel P sends exit to A and
    /// enter to B; P is in both chains and hears nothing. Both passes go from the deepest object
    /// upwards.
    /// </summary>
    private void UpdateHover(PointerState state, GameObject? hitObject)
    {
        // By reference: a hovered object destroyed this frame equals null, yet its live parents still await their exit.
        if (ReferenceEquals(state.Hovered, hitObject) && (hitObject is null || state.Chain.Count > 0))
        {
            return;
        }
        var data = state.Buttons[0].Data;
        data.Reset();
        chain.Clear();
        for (var t = hitObject?.Transform; t is not null; t = t.Parent)
        {
            chain.Add(t.GameObject);
        }
        foreach (var old in state.Chain)
        {
            if (!old.IsDestroyed && !chain.Contains(old))
            {
                Execute(old, EventKind.Exit, data);
            }
        }
        // Set between the two passes: exit handlers still see the object being left, enter
        // handlers the new one.
        data.PointerEnter = hitObject;
        foreach (var entered in chain)
        {
            if (!state.Chain.Contains(entered))
            {
                Execute(entered, EventKind.Enter, data);
            }
        }
        // Stored only after the events, so HoveredGameObject still gives the previous object
        // inside enter and exit handlers.
        state.Chain.Clear();
        state.Chain.AddRange(chain);
        state.Hovered = hitObject;
    }

    /// <summary>
    /// Starts a press and records in the data what Drag and Release will need: where it began, who
    /// was pressed and who would take a drag.
    /// </summary>
    private void Press(PointerEventData data, GameObject? hitObject)
    {
        data.Reset();
        data.PressPosition = data.Position;
        data.EligibleForClick = true;
        // Turned back on for each press, so a handler that clears it affects only the current one.
        data.UseDragThreshold = true;
        data.IsDragging = false;
        data.RawPointerPress = hitObject;
        // Only the left button moves the selection. Pressing where nothing up the hierarchy
        // accepts select gives null, which clears it. This happens before the down event, so the
        // old object is deselected first.
        if (data.Button == MouseButton.Left)
        {
            var selectable = GetHandler(hitObject, EventKind.Select);
            if (selectable != CurrentSelectedGameObject)
            {
                SetSelectedGameObject(selectable);
            }
        }
        // An object that handles only clicks is still recorded as pressed, or Release could not
        // match it. If a nearer object handles down, that one is recorded instead, and a click
        // follows only if it is also the nearest click handler.
        var pressed = ExecuteHierarchy(hitObject, EventKind.Down, data) ?? GetHandler(hitObject, EventKind.Click);
        var now = Time.UnscaledTime;
        data.ClickCount = pressed is not null && pressed == data.PointerPress && now - data.ClickTime < DoubleClickTime ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        // Looks for the Drag kind alone, so an object that accepts only the begin or end of a drag
        // is never chosen as the target.
        data.PointerDrag = GetHandler(hitObject, EventKind.Drag);
        if (data.PointerDrag is not null)
        {
            Execute(data.PointerDrag, EventKind.InitializePotentialDrag, data);
        }
    }

    /// <summary>
    /// Runs in each frame the button stays down after the press, and does nothing when the press
    /// found no drag target or the target has since been destroyed.
    /// </summary>
    private void Drag(PointerEventData data)
    {
        var target = data.PointerDrag;
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        // Distance is measured in a straight line from the press point, not added up per frame.
        // With the default 10, a press at (100, 100) starts dragging at (106, 108), which is
        // exactly 10 away.
        if (!data.IsDragging && (!data.UseDragThreshold || Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold))
        {
            data.Reset();
            Execute(target, EventKind.BeginDrag, data);
            data.IsDragging = true;
            // A drag that belongs to another object (a list under a button) cancels the button's press.
            if (data.PointerPress is { } pressed && pressed != target)
            {
                // The up is sent now and PointerPress cleared, so Release sends neither a second
                // up nor a click. When the pressed object is itself the drag target, its press
                // stays and it can still be clicked on release.
                Execute(pressed, EventKind.Up, data);
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        // The first drag event can follow its begin event in the same frame. Delta covers this
        // frame only; travel before the threshold must be taken from Position and PressPosition.
        if (data.IsDragging && data.Delta != Vector2.Zero)
        {
            data.Reset();
            Execute(target, EventKind.Drag, data);
        }
    }

    /// <summary>
    /// Sends up, then click, then end of drag, and clears the press last so that handlers can still
    /// read its fields.
    /// </summary>
    private void Release(PointerEventData data, GameObject? hitObject)
    {
        data.Reset();
        var pressed = data.PointerPress is { IsDestroyed: false } p ? p : null;
        if (pressed is not null)
        {
            Execute(pressed, EventKind.Up, data);
        }
        // Looked up after the up event, so a click handler that was disabled in response to it is
        // no longer found and gets no click.
        var clickHandler = GetHandler(hitObject, EventKind.Click);
        if (pressed is not null && pressed == clickHandler && data.EligibleForClick)
        {
            data.Reset();
            Execute(pressed, EventKind.Click, data);
        }
        if (data.IsDragging && data.PointerDrag is { IsDestroyed: false } dragged)
        {
            Execute(dragged, EventKind.EndDrag, data);
        }
        data.IsDragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
    }

    /// <summary>
    /// Sends to the nearest accepting object only; the event does not climb further, whether or not
    /// it is marked as used. Returns that object even if its handler threw, or null when there was
    /// none.
    /// </summary>
    private static GameObject? ExecuteHierarchy(GameObject? start, EventKind kind, BaseEventData data)
    {
        var handler = GetHandler(start, kind);
        if (handler is not null)
        {
            Execute(handler, kind, data);
        }
        return handler;
    }

    /// <summary>
    /// Climbs from start itself to the root, and one live component that accepts the kind is
    /// enough. A null start gives null.
    /// </summary>
    private static GameObject? GetHandler(GameObject? start, EventKind kind)
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (IsLive(components[i]) && Accepts(components[i], kind))
                {
                    return t.GameObject;
                }
            }
        }
        return null;
    }

    /// <summary>Sends the event to every live handler on the object; true when there was one.</summary>
    private static bool Execute(GameObject target, EventKind kind, BaseEventData data)
    {
        // Set before the call below, so a handler that throws still counts as having handled the
        // event.
        var handled = false;
        data.SelectedObject = target;
        var components = target.Components;
        // The count and each component's liveness are read afresh at each step, so a component
        // destroyed or disabled by an earlier handler on the same object is skipped.
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!IsLive(component) || !Accepts(component, kind))
            {
                continue;
            }
            handled = true;
            // Caught per component: the remaining handlers still run, and the callers go on to
            // finish their press, drag and hover bookkeeping.
            try
            {
                Dispatch(component, kind, data);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"{component.GetType().Name}.{kind} on '{target.Name}'");
            }
        }
        return handled;
    }

    /// <summary>
    /// Components that are not behaviours have no enabled state to check, so for them not being
    /// destroyed is enough.
    /// </summary>
    private static bool IsLive(Component component) =>
        !component.IsDestroyed && (component is not Behaviour behaviour || behaviour.IsActiveAndEnabled);

    /// <summary>
    /// Decides what Dispatch may cast, so both must name the same interface for a kind. A new kind
    /// needs an entry here, in Dispatch and, if triggers can use it, in both mappings below.
    /// </summary>
    private static bool Accepts(Component component, EventKind kind)
    {
        if (component is EventTrigger trigger)
        {
            // A trigger is asked which kinds it handles instead of being judged by its interfaces.
            // The potential drag has no trigger type and is ruled out first, since ToTrigger would
            // turn it into EndDrag.
            return kind != EventKind.InitializePotentialDrag && trigger.Handles(ToTrigger(kind));
        }
        return kind switch
        {
            EventKind.Enter => component is IPointerEnterHandler,
            EventKind.Exit => component is IPointerExitHandler,
            EventKind.Down => component is IPointerDownHandler,
            EventKind.Up => component is IPointerUpHandler,
            EventKind.Click => component is IPointerClickHandler,
            EventKind.InitializePotentialDrag => component is IInitializePotentialDragHandler,
            EventKind.BeginDrag => component is IBeginDragHandler,
            EventKind.Drag => component is IDragHandler,
            EventKind.EndDrag => component is IEndDragHandler,
            EventKind.Scroll => component is IScrollHandler,
            EventKind.Select => component is ISelectHandler,
            EventKind.Deselect => component is IDeselectHandler,
            EventKind.Submit => component is ISubmitHandler,
            _ => false,
        };
    }

    private static void Dispatch(Component component, EventKind kind, BaseEventData data)
    {
        // Null for select, deselect and submit, which pass the plain data on; all other kinds must
        // be sent with a PointerEventData.
        var pointer = data as PointerEventData;
        switch (kind)
        {
            case EventKind.Enter:
                ((IPointerEnterHandler)component).OnPointerEnter(pointer!);
                break;
            case EventKind.Exit:
                ((IPointerExitHandler)component).OnPointerExit(pointer!);
                break;
            case EventKind.Down:
                ((IPointerDownHandler)component).OnPointerDown(pointer!);
                break;
            case EventKind.Up:
                ((IPointerUpHandler)component).OnPointerUp(pointer!);
                break;
            case EventKind.Click:
                ((IPointerClickHandler)component).OnPointerClick(pointer!);
                break;
            case EventKind.InitializePotentialDrag:
                ((IInitializePotentialDragHandler)component).OnInitializePotentialDrag(pointer!);
                break;
            case EventKind.BeginDrag:
                ((IBeginDragHandler)component).OnBeginDrag(pointer!);
                break;
            case EventKind.Drag:
                ((IDragHandler)component).OnDrag(pointer!);
                break;
            case EventKind.EndDrag:
                ((IEndDragHandler)component).OnEndDrag(pointer!);
                break;
            case EventKind.Scroll:
                ((IScrollHandler)component).OnScroll(pointer!);
                break;
            case EventKind.Select:
                ((ISelectHandler)component).OnSelect(data);
                break;
            case EventKind.Deselect:
                ((IDeselectHandler)component).OnDeselect(data);
                break;
            case EventKind.Submit:
                ((ISubmitHandler)component).OnSubmit(data);
                break;
        }
    }

    /// <summary>
    /// EndDrag is the fallback, so a trigger type not listed here is treated as the end of a drag.
    /// </summary>
    private static EventKind ToKind(EventTriggerType kind) => kind switch
    {
        EventTriggerType.PointerEnter => EventKind.Enter,
        EventTriggerType.PointerExit => EventKind.Exit,
        EventTriggerType.PointerDown => EventKind.Down,
        EventTriggerType.PointerUp => EventKind.Up,
        EventTriggerType.PointerClick => EventKind.Click,
        EventTriggerType.Drag => EventKind.Drag,
        EventTriggerType.Scroll => EventKind.Scroll,
        EventTriggerType.Select => EventKind.Select,
        EventTriggerType.Deselect => EventKind.Deselect,
        EventTriggerType.Submit => EventKind.Submit,
        EventTriggerType.BeginDrag => EventKind.BeginDrag,
        _ => EventKind.EndDrag,
    };

    private static EventTriggerType ToTrigger(EventKind kind) => kind switch
    {
        EventKind.Enter => EventTriggerType.PointerEnter,
        EventKind.Exit => EventTriggerType.PointerExit,
        EventKind.Down => EventTriggerType.PointerDown,
        EventKind.Up => EventTriggerType.PointerUp,
        EventKind.Click => EventTriggerType.PointerClick,
        EventKind.Drag => EventTriggerType.Drag,
        EventKind.Scroll => EventTriggerType.Scroll,
        EventKind.Select => EventTriggerType.Select,
        EventKind.Deselect => EventTriggerType.Deselect,
        EventKind.Submit => EventTriggerType.Submit,
        EventKind.BeginDrag => EventTriggerType.BeginDrag,
        _ => EventTriggerType.EndDrag,
    };

    private enum EventKind
    {
        Enter,
        Exit,
        Down,
        Up,
        Click,
        InitializePotentialDrag,
        BeginDrag,
        Drag,
        EndDrag,
        Scroll,
        Select,
        Deselect,
        Submit,
    }

    /// <summary>
    /// What is remembered about one pointer between frames, from its first sample until the first
    /// routing without one.
    /// </summary>
    private sealed class PointerState
    {
        public PointerState(EventSystem system, int id)
        {
            Id = id;
            Buttons = new ButtonState[3];
            for (var b = 0; b < 3; b++)
            {
                Buttons[b] = new ButtonState(new PointerEventData(system) { PointerId = id, Button = (MouseButton)b });
            }
        }

        public int Id { get; }

        public bool Seen { get; set; }

        public bool Known { get; set; }

        public Vector2 Position { get; set; }

        /// <summary>
        /// Can refer to an object destroyed since the last routing, so the public properties check
        /// IsDestroyed before answering.
        /// </summary>
        public GameObject? Hovered { get; set; }

        /// <summary>
        /// Hovered and its ancestors, deepest first, as they were when the hover last changed;
        /// these are the objects owed an exit.
        /// </summary>
        public List<GameObject> Chain { get; } = new();

        public ButtonState[] Buttons { get; }
    }

    /// <summary>
    /// Keeps one event data object per button for the pointer's whole life, so a right press during
    /// a left drag does not overwrite the left button's press point or target.
    /// </summary>
    private sealed class ButtonState
    {
        public ButtonState(PointerEventData data) => Data = data;

        public PointerEventData Data { get; }

        public bool Down { get; set; }
    }
}
