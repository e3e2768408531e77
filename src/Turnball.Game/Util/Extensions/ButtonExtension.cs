using Turnball.Engine.UI;

namespace Turnball.Game.Util.Extensions;

/// <summary>Connecting handlers to buttons and event triggers.</summary>
public static class ButtonExtension
{
    /// <summary>Adds the handler to the button's clicks; nothing when either is missing.</summary>
    public static void Set(this Button? button, Action? action)
    {
        if (button is not null && action is not null)
        {
            button.OnClick.AddListener(action);
        }
    }

    public static void Remove(this Button? button, Action? action)
    {
        if (button is not null && action is not null)
        {
            button.OnClick.RemoveListener(action);
        }
    }

    /// <summary>Adds a new entry of the type whose callback passes the pointer data on.</summary>
    internal static UiEvent<PointerEventData> AddNewEntry(this EventTrigger trigger, EventTriggerType eventType, Action<PointerEventData> listener)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        ArgumentNullException.ThrowIfNull(listener);
        return trigger.AddEntry(eventType, listener);
    }

    /// <summary>Adds the call to the first entry of the type, creating that entry when there is none.</summary>
    public static void AddListener(this EventTrigger? eventTrigger, EventTriggerType triggerType, Action<PointerEventData>? call)
    {
        ArgumentNullException.ThrowIfNull(eventTrigger);
        ArgumentNullException.ThrowIfNull(call);
        var entries = eventTrigger.Entries(triggerType);
        if (entries.Count == 0)
        {
            eventTrigger.AddEntry(triggerType, call);
        }
        else
        {
            entries[0].AddListener(call);
        }
    }

    public static void RemoveListener(this EventTrigger? eventTrigger, EventTriggerType triggerType, Action<PointerEventData>? call)
    {
        ArgumentNullException.ThrowIfNull(eventTrigger);
        ArgumentNullException.ThrowIfNull(call);
        var entries = eventTrigger.Entries(triggerType);
        if (entries.Count > 0)
        {
            entries[0].RemoveListener(call);
        }
    }

    public static void RemoveAllListeners(this EventTrigger? eventTrigger, EventTriggerType triggerType)
    {
        ArgumentNullException.ThrowIfNull(eventTrigger);
        var entries = eventTrigger.Entries(triggerType);
        if (entries.Count > 0)
        {
            entries[0].RemoveAllListeners();
        }
    }

    /// <summary>Clicks the button as the pointer would (nothing when it is not interactable).</summary>
    public static void SimulateClick(this Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.OnPointerClick(new PointerEventData());
    }

    /// <summary>Hover then click, for buttons that react to the pointer coming over them.</summary>
    public static void SimulateClick2(this Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var data = new PointerEventData();
        button.OnPointerDown(data);
        button.OnPointerUp(data);
        button.OnPointerClick(data);
    }
}
