/*
 * Holds pairs of pointer moment and action; each pointer handler passes its own moment to one
 * shared loop, which calls the matching actions in the order they were added.
 */
using CartonCafe.Engine;

namespace Lib.Scripts;

/// <summary>The pointer moments an <see cref="EventTrigger"/> can answer.</summary>
public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
}

/// <summary>Runs actions added in code when the pointer enters, leaves, presses, releases or clicks its object.</summary>
public class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly List<(EventTriggerType Type, Action<PointerEventData> Action)> _entries = new();

    public int Count => _entries.Count;

    public void Add(EventTriggerType type, Action<PointerEventData> action)
    {
        // A null fails here, at the caller that passed it, and not later inside a pointer event.
        ArgumentNullException.ThrowIfNull(action);
        _entries.Add((type, action));
    }

    public void OnPointerEnter(PointerEventData e) => Run(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Run(EventTriggerType.PointerExit, e);
    public void OnPointerDown(PointerEventData e) => Run(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Run(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Run(EventTriggerType.PointerClick, e);

    private void Run(EventTriggerType type, PointerEventData e)
    {
        // Loops over a copy because an action may call Add, and changing the list during its own
        // foreach would throw; an entry added that way is not seen by this pass.
        foreach (var (t, action) in _entries.ToArray())
            if (t == type) action(e);
    }
}
