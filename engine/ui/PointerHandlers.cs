namespace Tessel.UI;

// Components on UI objects implement these to hear the pointer. The target of a press is the
// top-most raycast graphic's object, or the nearest ancestor with a handler of the kind.

/// <summary>The pointer went down over this object.</summary>
public interface IPointerPressHandler { void OnPointerPress(PointerEventData e); }

/// <summary>The pointer that went down over this object came up (wherever it is now).</summary>
public interface IPointerReleaseHandler { void OnPointerRelease(PointerEventData e); }

/// <summary>The pointer that went down over this object moved while held (every frame it moves).</summary>
public interface IPointerDragHandler { void OnPointerDrag(PointerEventData e); }

/// <summary>Pressed and released over this same object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
