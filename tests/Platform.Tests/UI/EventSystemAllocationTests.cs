/*
 * Guards pointer handling in the event system against allocating memory for its notifications. The
 * test builds overlapping elements, runs a pointer cycle once to get first-use allocations over
 * with, then repeats it 20 times and expects the thread's count of allocated bytes to stand still.
 * The handlers only raise counters, so they add nothing to that count, and the number of drags
 * proves that notifications really arrived.
 */
using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class EventSystemAllocationTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Hover_press_drag_and_release_allocate_nothing_once_warm()
    {
        var outer = _ui.Element("outer", 0f, 0f, 400f, 400f);
        var counter = outer.AddComponent<CountingHandler>();
        var inner = _ui.Element("inner", 100f, 100f, 100f, 100f, outer);
        inner.AddComponent<CountingHandler>();
        _ui.Element("cover", 300f, 300f, 200f, 200f);
        var events = _ui.Engine.EventSystem;
        var pointer = _ui.Engine.Pointer;
        pointer.IsPresent = true;

        // Hovers over outer, presses, drags across inner and on to cover, releases there and
        // leaves all the elements. Process is called directly after each change, so no frame runs
        // and only event handling is measured.
        void Cycle()
        {
            pointer.Position = new Vector2(50f, 50f);
            events.Process();
            pointer.IsPressed = true;
            events.Process();
            pointer.Position = new Vector2(150f, 150f);
            events.Process();
            pointer.Position = new Vector2(350f, 350f);
            events.Process();
            pointer.IsPressed = false;
            events.Process();
            pointer.Position = new Vector2(900f, 900f);
            events.Process();
        }

        Cycle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Cycle();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Two moves per cycle happen while pressed, and outer gets both because the press began
        // there. One warm-up and 20 measured cycles make 42 drags, halved to 21.
        Assert.Equal(21, counter.Drags / 2);
    }

    /// <summary>Counts notifications without allocating.</summary>
    public sealed class CountingHandler : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public int Drags { get; private set; }

        public int Others { get; private set; }

        public void OnDrag(PointerEventData eventData) => Drags++;

        public void OnPointerDown(PointerEventData eventData) => Others++;

        public void OnPointerUp(PointerEventData eventData) => Others++;

        public void OnPointerClick(PointerEventData eventData) => Others++;

        public void OnBeginDrag(PointerEventData eventData) => Others++;

        public void OnEndDrag(PointerEventData eventData) => Others++;

        public void OnPointerEnter(PointerEventData eventData) => Others++;

        public void OnPointerExit(PointerEventData eventData) => Others++;
    }
}
