namespace Engine.UI;

/// <summary>Receives the press of the pointer on this object or a child without its own handler.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Receives the release of a press that began on this object, wherever the pointer is.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Receives a press and release on the same object without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Told on press that a drag may follow (scroll views stop their inertia here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

/// <summary>Receives the start of a drag once the pointer has moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>Receives each movement of a drag.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>Receives the release that ends a drag.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
