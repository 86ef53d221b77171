namespace Nerith.Engine.UI;

// Pointer events reach every live component implementing the handler on the widget under the pointer,
// or on its nearest ancestor that has one.

/// <summary>The pointer went down over this object.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

/// <summary>The pointer that went down over this object was released (anywhere) or cancelled.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>Pressed and released over the same object, without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

/// <summary>The pressed pointer moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }

/// <summary>A drag that began on this object moved; raised only in frames with movement.</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }

/// <summary>A drag that began on this object ended (released or cancelled).</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }

/// <summary>A drag was released over this object (raised before the dragged object's end of drag).</summary>
public interface IDropHandler { void OnDrop(PointerEvent e); }
