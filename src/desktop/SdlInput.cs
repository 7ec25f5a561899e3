/*
 * Translate matches one SDL event at a time and appends what it means to the caller's list, which
 * it does not clear; events outside its cases add nothing. Mouse and fingers draw on one set of
 * pointer numbers, so a number held by one cannot be pressed by the other. The position of each
 * press, move and lift is remembered, because CancelAll has no event to take one from. Density and
 * PixelSize must be current before an event is translated, since positions are scaled on the spot.
 */
using SDL;
using static SDL.SDL3;

namespace Jellimo.Desktop;

/// <summary>Turns SDL's events into the engine's input. The mouse is a finger (the left button is pointer 0); touch
/// fingers take the lowest free pointer numbers; positions are window pixels from the top left.</summary>
internal sealed unsafe class SdlInput
{
    private const int MousePointer = 0;
    private readonly Dictionary<SDL_FingerID, int> _fingers = [];
    private readonly HashSet<int> _down = [];
    private readonly Dictionary<int, Vector2> _lastPosition = [];
    /// <summary>
    /// Kept apart from _down because number 0 there may belong to a finger instead of the mouse.
    /// </summary>
    private bool _mouseDown;

    /// <summary>Window pixels per logical unit of SDL's mouse coordinates.</summary>
    public float Density { get; set; } = 1;

    /// <summary>The window's size in pixels (touch positions arrive as fractions of it).</summary>
    public Vector2 PixelSize { get; set; }

    public void Translate(in SDL_Event e, List<InputEvent> input)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when e.button.button == SDL_BUTTON_LEFT && !FromTouch(e.button.which):
                // If a finger already holds 0, Add fails and the click is dropped; _mouseDown
                // stays false, so its motion and release are ignored too.
                if (!_mouseDown && _down.Add(MousePointer))
                {
                    _mouseDown = true;
                    input.Add(new InputEvent(InputKind.PointerDown, MousePointer, Mouse(e.button.x, e.button.y)));
                }
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.button == SDL_BUTTON_LEFT && !FromTouch(e.button.which):
                // _mouseDown is tested first, so that the release of a dropped click does not free
                // a 0 held by a finger.
                if (_mouseDown && _down.Remove(MousePointer))
                {
                    _mouseDown = false;
                    input.Add(new InputEvent(InputKind.PointerUp, MousePointer, Mouse(e.button.x, e.button.y)));
                }
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION when !FromTouch(e.motion.which):
                // A finger that is not down does not move.
                if (_mouseDown)
                    input.Add(new InputEvent(InputKind.PointerMove, MousePointer, Mouse(e.motion.x, e.motion.y)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                {
                    // SDL negates the scroll amounts when the direction is flipped; multiplying by
                    // -1 turns a y of -1 back into 1.
                    var flip = e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -1 : 1;
                    input.Add(new InputEvent(InputKind.Wheel, MousePointer, new Vector2(e.wheel.mouse_x, e.wheel.mouse_y) * Density,
                        new Vector2(e.wheel.x, e.wheel.y) * flip));
                    break;
                }
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                {
                    var id = FreePointer();
                    _fingers[e.tfinger.fingerID] = id;
                    _down.Add(id);
                    input.Add(new InputEvent(InputKind.PointerDown, id, Finger(id, e.tfinger)));
                    break;
                }
            case SDL_EventType.SDL_EVENT_FINGER_MOTION when _fingers.TryGetValue(e.tfinger.fingerID, out var moved):
                input.Add(new InputEvent(InputKind.PointerMove, moved, Finger(moved, e.tfinger)));
                break;
            // Remove both tests for a known finger and drops its entry; a finger that CancelAll
            // has forgotten matches no case here.
            case SDL_EventType.SDL_EVENT_FINGER_UP or SDL_EventType.SDL_EVENT_FINGER_CANCELED
                when _fingers.Remove(e.tfinger.fingerID, out var lifted):
                _down.Remove(lifted);
                input.Add(new InputEvent((SDL_EventType)e.type == SDL_EventType.SDL_EVENT_FINGER_UP ? InputKind.PointerUp
                    : InputKind.PointerCancel, lifted, Finger(lifted, e.tfinger)));
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN or SDL_EventType.SDL_EVENT_KEY_UP:
                Key(e.key, input);
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                if (PtrToStringUTF8(e.text.text, false) is { Length: > 0 } text)
                    input.Add(new InputEvent(InputKind.Text, Text: text));
                break;
            case SDL_EventType.SDL_EVENT_TEXT_EDITING:
                {
                    // An empty composition is reported, unlike empty typed text, so that the
                    // receiver can see it is gone.
                    var composing = PtrToStringUTF8(e.edit.text, false) ?? "";
                    input.Add(new InputEvent(InputKind.Composition, Text: composing, Cursor: Math.Max(0, e.edit.start)));
                    break;
                }
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                CancelAll(input);
                break;
        }
    }

    /// <summary>Every pointer that is down is lost (the window lost focus or was minimised).</summary>
    public void CancelAll(List<InputEvent> input)
    {
        // A set has no fixed order, so the numbers are sorted to cancel from the lowest up.
        foreach (var id in _down.Order())
            input.Add(new InputEvent(InputKind.PointerCancel, id, _lastPosition.GetValueOrDefault(id)));
        // A finger or button still held after this stays silent until it is pressed again.
        _down.Clear();
        _fingers.Clear();
        _mouseDown = false;
    }

    private static void Key(in SDL_KeyboardEvent k, List<InputEvent> input)
    {
        // The GUI key (Command on a Mac) counts as Ctrl for the shortcuts.
        var ctrl = (k.mod & (SDL_Keymod.SDL_KMOD_CTRL | SDL_Keymod.SDL_KMOD_GUI)) != 0;
        // Letters become keys only with Ctrl: Ctrl+V gives Paste, while a plain V gives None and
        // is left to the text input event.
        var key = k.key switch
        {
            SDL_Keycode.SDLK_ESCAPE or SDL_Keycode.SDLK_AC_BACK => Platform.Key.Back,
            SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => Platform.Key.Enter,
            SDL_Keycode.SDLK_BACKSPACE => Platform.Key.Backspace,
            SDL_Keycode.SDLK_DELETE => Platform.Key.Delete,
            SDL_Keycode.SDLK_LEFT => Platform.Key.Left,
            SDL_Keycode.SDLK_RIGHT => Platform.Key.Right,
            SDL_Keycode.SDLK_HOME => Platform.Key.Home,
            SDL_Keycode.SDLK_END => Platform.Key.End,
            SDL_Keycode.SDLK_TAB => Platform.Key.Tab,
            SDL_Keycode.SDLK_C when ctrl => Platform.Key.Copy,
            SDL_Keycode.SDLK_V when ctrl => Platform.Key.Paste,
            SDL_Keycode.SDLK_A when ctrl => Platform.Key.SelectAll,
            _ => Platform.Key.None,
        };
        // Holding Back gives a single press, while other keys, such as Backspace, do repeat.
        if (key == Platform.Key.None || (key == Platform.Key.Back && k.repeat)) return;
        // A paste carries the clipboard's text, so that the field need not ask the system.
        var text = key == Platform.Key.Paste && k.down ? SDL_GetClipboardText() : null;
        input.Add(new InputEvent(k.down ? InputKind.KeyDown : InputKind.KeyUp, Key: key, Text: text));
    }

    /// <summary>
    /// SDL can also report a touch as mouse events under this id; without the test one tap could
    /// count as both finger and mouse.
    /// </summary>
    private static bool FromTouch(SDL_MouseID which) => which == SDL_TOUCH_MOUSEID;

    /// <summary>
    /// Stores the position as well as returning it: (100, 50) at a Density of 2 gives (200, 100).
    /// </summary>
    private Vector2 Mouse(float x, float y) => _lastPosition[MousePointer] = new Vector2(x, y) * Density;

    private Vector2 Finger(int id, in SDL_TouchFingerEvent f) => _lastPosition[id] = new Vector2(f.x, f.y) * PixelSize;

    /// <summary>
    /// Does not reserve the number, so the caller must add it to _down; with 0 and 2 taken it
    /// returns 1.
    /// </summary>
    private int FreePointer()
    {
        var id = 0;
        while (_down.Contains(id)) id++;
        return id;
    }
}
