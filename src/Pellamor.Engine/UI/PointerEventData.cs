using System.Numerics;

namespace Pellamor.Engine;

/// <summary>A pointer drag: where it was pressed and where it is now, in screen pixels (x right, y down).</summary>
public readonly record struct PointerEventData(Vector2 pressPosition, Vector2 position);

/// <summary>Receives every movement of a drag that began on this object's rectangle.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>Receives the end of a drag that began on this object's rectangle.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
