namespace Jellimo.Platform;

/// <summary>One pointer's event as the interface sees it.</summary>
public sealed class PointerEventData
{
    public int Pointer { get; internal set; }

    /// <summary>Window pixels, Y down, as the host reports them.</summary>
    public Vector2 ScreenPosition { get; internal set; }

    public Vector2 PressScreenPosition { get; internal set; }

    /// <summary>The canvas that took the press; positions below are in its space (Y up).</summary>
    public Canvas? Canvas { get; internal set; }

    public Vector2 Position => Canvas?.ScreenToCanvas(ScreenPosition) ?? ScreenPosition;

    public Vector2 PressPosition => Canvas?.ScreenToCanvas(PressScreenPosition) ?? PressScreenPosition;

    /// <summary>Movement since the previous event of this pointer, in canvas units (Y up).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The wheel's turn: positive Y scrolls up.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The graphic that the pointer went down on.</summary>
    public Node? PressTarget { get; internal set; }

    /// <summary>The graphic under the pointer now.</summary>
    public Node? Target { get; internal set; }

    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>The end of a press: the release, or the moment the press became a drag.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>A release over the object that the press went down on, without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

public interface IDragHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>A control that takes the keyboard while it has the focus.</summary>
public interface IFocusable
{
    void OnFocus();

    void OnBlur();

    void OnKey(in InputEvent e);
}
