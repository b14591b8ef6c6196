using Curbside.Platform.Scenes;

namespace Curbside.Platform.Ui;

public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    Drag,
    Scroll,
    InitializePotentialDrag,
    BeginDrag,
    EndDrag,
}

/// <summary>
/// Runs actions on the pointer events of its object: a list of entries, each an event type and a
/// <see cref="UiEvent{T}"/> of actions given the event's data. Several entries may have the same type;
/// they run in list order. Because it takes every kind of event, an event trigger also takes drags
/// (a trigger inside a scroll view keeps its drags to itself).
/// </summary>
public sealed class EventTrigger : Behaviour,
    IPointerEnterHandler,
    IPointerExitHandler,
    IPointerDownHandler,
    IPointerUpHandler,
    IPointerClickHandler,
    IInitializePotentialDragHandler,
    IBeginDragHandler,
    IDragHandler,
    IEndDragHandler,
    IScrollHandler
{
    /// <summary>The entries, in the order they run.</summary>
    public List<Entry> Triggers { get; set; } = new();

    /// <summary>Adds an entry of <paramref name="type"/> with one run-time action and returns it.</summary>
    public Entry Add(EventTriggerType type, Action<PointerEventData> action)
    {
        var entry = new Entry(type);
        entry.Callback.AddListener(action);
        Triggers.Add(entry);
        return entry;
    }

    public void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Run(EventTriggerType.InitializePotentialDrag, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);

    public void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);

    private void Run(EventTriggerType type, PointerEventData eventData)
    {
        var entries = Triggers;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].EventId == type)
            {
                entries[i].Callback.Invoke(eventData);
            }
        }
    }

    /// <summary>One event type and its actions.</summary>
    public sealed class Entry
    {
        public Entry(EventTriggerType eventId) => EventId = eventId;

        public EventTriggerType EventId { get; set; }

        public UiEvent<PointerEventData> Callback { get; } = new();
    }
}
