using Turnball.Engine.Scene;

namespace Turnball.Engine.UI;

/// <summary>
/// Forwards the pointer notifications of its widget to lists of events, one list per kind; every
/// entry of a kind is raised, in list order.
/// </summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
{
    public List<UiEvent<PointerEventData>> PointerDown { get; private set; } = new();

    public List<UiEvent<PointerEventData>> PointerUp { get; private set; } = new();

    public List<UiEvent<PointerEventData>> PointerClick { get; private set; } = new();

    public List<UiEvent<PointerEventData>> Drag { get; private set; } = new();

    /// <summary>The entry list of one kind.</summary>
    public List<UiEvent<PointerEventData>> Entries(EventTriggerType type) => type switch
    {
        EventTriggerType.PointerDown => PointerDown,
        EventTriggerType.PointerUp => PointerUp,
        EventTriggerType.PointerClick => PointerClick,
        EventTriggerType.Drag => Drag,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown trigger kind."),
    };

    /// <summary>Adds a new entry of a kind listening with <paramref name="listener"/>; returns the entry.</summary>
    public UiEvent<PointerEventData> AddEntry(EventTriggerType type, Action<PointerEventData> listener)
    {
        var entry = new UiEvent<PointerEventData>();
        entry.AddListener(listener);
        Entries(type).Add(entry);
        return entry;
    }

    public void OnPointerDown(PointerEventData eventData) => Raise(PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Raise(PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Raise(PointerClick, eventData);

    public void OnDrag(PointerEventData eventData) => Raise(Drag, eventData);

    protected internal override void OnClonedFrom(Component source)
    {
        // A copy gets its own (empty) entries: listeners belong to whoever subscribed on the template.
        PointerDown = new();
        PointerUp = new();
        PointerClick = new();
        Drag = new();
    }

    private static void Raise(List<UiEvent<PointerEventData>> entries, PointerEventData eventData)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            entries[i].Invoke(eventData);
        }
    }
}
