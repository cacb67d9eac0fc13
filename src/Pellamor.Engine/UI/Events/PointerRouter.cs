using System.Numerics;

namespace Pellamor.Engine;

/// <summary>
/// The pointer's share of the event system: the topmost canvas part under it (the last drawn: a button, an image, a
/// shape, a drag handler) is what it touches; a button is that part or its nearest ancestor. A press and release on
/// the same button clicks it. A press that moves <see cref="EventSystem.DragThreshold"/> pixels on a part inside a
/// drag handler becomes a drag of that handler instead (so a page of buttons can still be swiped): every move is an
/// OnDrag and the release an OnEndDrag, with the press position and the current one. The host's reports are
/// latched until a step has seen them, so a press and release between two steps is still a click.
/// </summary>
internal sealed class PointerRouter(UiParts parts, List<Action> actions, Action<Button> clicked)
{
    // The pointer as the host last reported it, with the edges since the last step.
    private Vector2 pointer;
    private bool pointerKnown;
    private bool pointerDown;
    private bool wasDown;
    private bool downEdge;
    private bool upEdge;
    private Vector2 downAt;
    private Vector2 upAt;
    private bool pointerMoved;

    // A press in progress.
    private Component? dragTarget;
    private Vector2 pressPosition;
    private Vector2 lastDragPosition;
    private bool dragging;

    /// <summary>The button under the pointer that would take a click, or null.</summary>
    public Button? hovered { get; private set; }

    /// <summary>The button a press began on, until it is let go or becomes a drag.</summary>
    public Button? pressedButton { get; private set; }

    public void SetPointer(Vector2 position, bool down)
    {
        // The first report only says where the pointer rests; a move is a change from there.
        if (pointerKnown && position != pointer) pointerMoved = true;
        pointer = position;
        pointerKnown = true;
        if (down == pointerDown) return;
        pointerDown = down;
        if (down)
        {
            downEdge = true;
            downAt = position;
        }
        else
        {
            upEdge = true;
            upAt = position;
        }
    }

    public void PointerLeft()
    {
        if (pointerDown) SetPointer(pointer, false);
        pointerKnown = false;
    }

    /// <summary>A step in which the pointer reaches nothing (a scene on its way out, a key being asked for): what it did is dropped.</summary>
    public void Ignore()
    {
        EndPress();
        hovered = null;
        ConsumeEdges();
    }

    /// <summary>One step of the pointer; what it hovers after moving goes to <paramref name="focus"/>.</summary>
    public void Step(MenuPanel? top, FocusNavigator focus)
    {
        var over = pointerKnown ? parts.HitAt(pointer, top) : null;
        hovered = dragging ? null : ButtonOf(over);
        if (pointerMoved && hovered is not null) focus.PointedAt(hovered);
        if (wasDown && upEdge) Release(top);
        if (downEdge) Press(top);
        if (!wasDown && upEdge) Release(top);
        if (pointerDown && dragTarget is not null)
        {
            if (!dragging && Vector2.Distance(pointer, pressPosition) >= EventSystem.DragThreshold)
            {
                dragging = true;
                pressedButton = null;
                hovered = null;
                lastDragPosition = pressPosition;
            }
            if (dragging && pointer != lastDragPosition) Drag(pointer);
        }
        ConsumeEdges();
    }

    public void EndPress()
    {
        pressedButton = null;
        dragTarget = null;
        dragging = false;
    }

    private void Press(MenuPanel? top)
    {
        EndPress();
        var target = parts.HitAt(downAt, top);
        pressedButton = ButtonOf(target);
        dragTarget = DragHandlerOf(target);
        pressPosition = downAt;
        dragging = false;
    }

    private void Release(MenuPanel? top)
    {
        // A flick between two steps is a drag all the same.
        if (!dragging && dragTarget is not null && Vector2.Distance(upAt, pressPosition) >= EventSystem.DragThreshold)
        {
            dragging = true;
            pressedButton = null;
            lastDragPosition = pressPosition;
        }
        if (dragging && dragTarget is not null)
        {
            if (upAt != lastDragPosition) Drag(upAt);
            var data = new PointerEventData(pressPosition, upAt);
            if (dragTarget is IEndDragHandler end) actions.Add(() => end.OnEndDrag(data));
        }
        else if (pressedButton is { } button && ButtonOf(parts.HitAt(upAt, top)) == button)
        {
            actions.Add(() => clicked(button));
        }
        EndPress();
    }

    private void Drag(Vector2 at)
    {
        lastDragPosition = at;
        var data = new PointerEventData(pressPosition, at);
        // Drags follow at once: the handler is moved before anything is drawn.
        if (dragTarget is IDragHandler handler) handler.OnDrag(data);
    }

    private void ConsumeEdges()
    {
        downEdge = false;
        upEdge = false;
        pointerMoved = false;
        wasDown = pointerDown;
    }

    private static Button? ButtonOf(GameObject? obj)
    {
        for (var o = obj; o is not null; o = o.transform.parent?.gameObject)
        {
            if (o.GetComponent<Button>() is { } button) return button.isActiveAndEnabled && button.interactable ? button : null;
        }
        return null;
    }

    private static Component? DragHandlerOf(GameObject? obj)
    {
        for (var o = obj; o is not null; o = o.transform.parent?.gameObject)
        {
            foreach (var component in o.Components)
            {
                if (component is IDragHandler && component.isActiveAndEnabled) return component;
            }
        }
        return null;
    }
}
