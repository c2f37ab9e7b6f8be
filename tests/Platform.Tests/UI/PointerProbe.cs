/*
 * Records pointer notifications so that tests can compare their order. Each handler method passes
 * a short event name to Note, which either throws or adds an entry such as "a.down" to the
 * journal. Probes given the same Journal list show the order across several elements.
 */
using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A behaviour that takes every pointer notification and writes it into a shared journal.</summary>
public sealed class PointerProbe : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    public string Label { get; set; } = "p";

    /// <summary>When set, every notification throws instead of being written down.</summary>
    public bool Throws { get; set; }

    public List<string> Journal { get; set; } = new();

    /// <summary>The delta of every drag notification, in order.</summary>
    public List<Vector2> DragDeltas { get; } = new();

    /// <summary>
    /// Overwritten by each recorded notification of whatever kind, so it holds the count that the
    /// latest one carried.
    /// </summary>
    public int LastClickCount { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Note("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Note("up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Note("click", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Note("begin", eventData);

    public void OnDrag(PointerEventData eventData)
    {
        Note("drag", eventData);
        // Comes after Note, so a probe that is set to throw records no delta.
        DragDeltas.Add(eventData.Delta);
    }

    public void OnEndDrag(PointerEventData eventData) => Note("end", eventData);

    public void OnPointerEnter(PointerEventData eventData) => Note("enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Note("exit", eventData);

    private void Note(string what, PointerEventData eventData)
    {
        // Thrown before anything is stored, so a failing probe leaves the journal and
        // LastClickCount as they were.
        if (Throws)
        {
            throw new InvalidOperationException($"{Label} fails on purpose");
        }

        LastClickCount = eventData.ClickCount;
        Journal.Add($"{Label}.{what}");
    }
}
