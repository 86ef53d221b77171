/*
 * Records the pointer events that reach one object. Each handler goes through Note, which adds
 * "name:kind" to a list passed in by the creator and keeps the event itself in Received. Recorders
 * given the same list therefore show the order of events across several objects.
 */
using Nerith.Engine.Core;
using Nerith.Engine.UI;

namespace Nerith.Engine.Tests.UI;

internal sealed class EventRecorder(List<string> log) : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public List<PointerEvent> Received { get; } = new();

    void Note(string kind, PointerEvent e)
    {
        log.Add($"{Name}:{kind}");
        Received.Add(e);
    }

    public void OnPointerDown(PointerEvent e) => Note("Down", e);
    public void OnPointerUp(PointerEvent e) => Note("Up", e);
    public void OnPointerClick(PointerEvent e) => Note("Click", e);
    public void OnBeginDrag(PointerEvent e) => Note("BeginDrag", e);
    public void OnDrag(PointerEvent e) => Note("Drag", e);
    public void OnEndDrag(PointerEvent e) => Note("EndDrag", e);
    public void OnDrop(PointerEvent e) => Note("Drop", e);
}
