using System.Numerics;
using Platform.UI;

namespace Quillon.Tests.Foundation;

/// <summary>Listens to every event of an input panel and writes down what each raised, in order.</summary>
public sealed class PanelJournal
{
    public PanelJournal(InputPanel panel)
    {
        panel.OnDragFullInfo.AddListener(d => Full("OnDragFullInfo", d));
        panel.OnPointerDownFullInfo.AddListener(d => Full("OnPointerDownFullInfo", d));
        panel.OnPointerUpFullInfo.AddListener(d => Full("OnPointerUpFullInfo", d));
        panel.OnPointerExitFullInfo.AddListener(d => Full("OnPointerExitFullInfo", d));
        panel.OnDragDelta.AddListener(v => Position("OnDragDelta", v));
        panel.OnDragPosition.AddListener(v => Position("OnDragPosition", v));
        panel.OnPointDownPosition.AddListener(v => Position("OnPointDownPosition", v));
        panel.OnPointerUpPosition.AddListener(v => Position("OnPointerUpPosition", v));
        panel.OnPointerExitPosition.AddListener(v => Position("OnPointerExitPosition", v));
        panel.OnPointerDownEvent.AddListener(() => Names.Add("OnPointerDownEvent"));
        panel.OnPointerUpEvent.AddListener(() => Names.Add("OnPointerUpEvent"));
        panel.OnPointerExitEvent.AddListener(() => Names.Add("OnPointerExitEvent"));
    }

    /// <summary>Every raised event by name, in order.</summary>
    public List<string> Names { get; } = new();

    /// <summary>The values of the position events, by event name, in order.</summary>
    public Dictionary<string, List<Vector2>> Positions { get; } = new();

    /// <summary>The records the full-info events carried, in order.</summary>
    public List<PointerEventData> Records { get; } = new();

    /// <summary>The delta each full-info event's record held when it was raised.</summary>
    public List<Vector2> RecordDeltas { get; } = new();

    public List<Vector2> ValuesOf(string name) => Positions.TryGetValue(name, out var values) ? values : new List<Vector2>();

    private void Position(string name, Vector2 value)
    {
        Names.Add(name);
        if (!Positions.TryGetValue(name, out var values))
        {
            Positions[name] = values = new List<Vector2>();
        }

        values.Add(value);
    }

    private void Full(string name, PointerEventData data)
    {
        Names.Add(name);
        Records.Add(data);
        RecordDeltas.Add(data.Delta);
    }
}
