namespace Jellimo.Platform;

public enum ContentType { Standard, Integer }

/// <summary>A line of text that the player types into. A click gives it the focus; Enter or the loss of the focus ends
/// the edit. Text being composed by an input method shows underlined before the caret until it is committed. The text
/// stays on one line inside the field at any length: it shrinks a little when it runs long, what still does not fit is
/// cut off at the field's inner edge, and while typing the line slides so that the caret stays in sight.</summary>
public sealed class InputField : Behaviour, IPointerClickHandler, IFocusable
{
    public const float BlinkSeconds = 0.53f;

    /// <summary>Room between the field's edges and its text.</summary>
    public const float TextMargin = 10;

    /// <summary>How far a text too long for the field shrinks before it is cut off.</summary>
    public const float LeastTextScale = 0.6f;

    private string _text = "";
    private string _composition = "";
    private int _caret;
    private double _blinkStart;
    private Image? _caretImage;
    private Image? _underline;
    private RectLayout? _viewport;
    private float _scroll;

    public Label? TextLabel { get; set; }
    public Label? Placeholder { get; set; }
    public ContentType ContentType { get; set; }

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;
    public Color CaretColor { get; set; } = new(0.15f, 0.15f, 0.15f);

    public event Action<string>? OnValueChanged;
    public event Action<string>? OnEndEdit;

    public bool IsFocused { get; private set; }

    /// <summary>The character index before which typing goes.</summary>
    public int CaretIndex
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public string Composition => _composition;

    /// <summary>Whether the caret is drawn in this frame of its blink.</summary>
    public bool CaretVisible => _caretImage is { Enabled: true };

    public string Text
    {
        get => _text;
        set
        {
            var filtered = Filter("", value ?? "");
            _caret = filtered.Length;
            if (filtered == _text) return;
            _text = filtered;
            Refresh();
            OnValueChanged?.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = Filter("", value ?? "");
        _caret = _text.Length;
        Refresh();
    }

    public void RemoveAllListeners()
    {
        OnValueChanged = null;
        OnEndEdit = null;
    }

    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    protected internal override void OnCreate()
    {
        if (Node.Rect == null) return;
        var viewport = new Node("Viewport", Node, rect: true);
        viewport.Rect!.Stretch(TextMargin, 0, TextMargin, 0);
        viewport.Add(new RectMask());
        _viewport = viewport.Rect;
        TextLabel ??= MakeLabel(viewport, "Text", Color.Black);
        // A long text first shrinks a little, so that a long number still reads whole.
        TextLabel.BestFit = true;
        TextLabel.MinSize = TextLabel.Size * LeastTextScale;
        Placeholder ??= MakeLabel(viewport, "Placeholder", new Color(0.5f, 0.5f, 0.5f));
        _caretImage = MakePart("Caret");
        _underline = MakePart("Composition");
        Refresh();
    }

    private static Label MakeLabel(Node viewport, string name, Color color)
    {
        var node = new Node(name, viewport, rect: true);
        node.Rect!.Stretch();
        return node.Add(new Label { Color = color, Align = TextAlign.Left, RichText = false, Size = 28, SingleLine = true });
    }

    private Image MakePart(string name)
    {
        var node = new Node(name, Node, rect: true);
        node.Add(new LayoutElement { Ignore = true });
        return node.Add(new Image { RaycastTarget = false, Enabled = false });
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        EventSystem.Current?.Focus(this);
    }

    /// <summary>Takes the focus (as a click does).</summary>
    public void Select()
    {
        if (EventSystem.Current is { } events) events.Focus(this);
        else OnFocus();
    }

    public void OnFocus()
    {
        if (IsFocused) return;
        IsFocused = true;
        _caret = _text.Length;
        _blinkStart = Time.UnpausedNow;
        TextInput.Request(true, ScreenRect());
        Refresh();
    }

    public void OnBlur()
    {
        if (!IsFocused) return;
        IsFocused = false;
        _composition = "";
        TextInput.Request(false, default);
        Refresh();
        OnEndEdit?.Invoke(_text);
    }

    public void OnKey(in InputEvent e)
    {
        if (!IsFocused) return;
        switch (e.Kind)
        {
            case InputKind.Text:
                _composition = "";
                Insert(e.Text ?? "");
                break;
            case InputKind.Composition:
                _composition = e.Text ?? "";
                Refresh();
                break;
            case InputKind.KeyDown:
                HandleKey(e.Key);
                break;
        }
        _blinkStart = Time.UnpausedNow;
    }

    private void HandleKey(Key key)
    {
        switch (key)
        {
            case Platform.Key.Enter:
                if (EventSystem.Current?.Focused == this) EventSystem.Current.Focus(null);
                else OnBlur();
                return;
            case Platform.Key.Backspace when _caret > 0:
                Change(_text.Remove(_caret - 1, 1), _caret - 1);
                return;
            case Platform.Key.Delete when _caret < _text.Length:
                Change(_text.Remove(_caret, 1), _caret);
                return;
            case Platform.Key.Left: _caret = Math.Max(0, _caret - 1); break;
            case Platform.Key.Right: _caret = Math.Min(_text.Length, _caret + 1); break;
            case Platform.Key.Home: _caret = 0; break;
            case Platform.Key.End: _caret = _text.Length; break;
            case Platform.Key.SelectAll: _caret = _text.Length; break;
            case Platform.Key.Copy: Engine.Host.System.SetClipboard(_text); break;
        }
        Refresh();
    }

    private void Insert(string typed)
    {
        var before = _text[.._caret];
        var after = _text[_caret..];
        var accepted = Filter(before, typed, after.Length);
        if (accepted.Length == 0)
        {
            Refresh();
            return;
        }
        Change(before + accepted + after, _caret + accepted.Length);
    }

    private void Change(string text, int caret)
    {
        _text = text;
        _caret = Math.Clamp(caret, 0, text.Length);
        Refresh();
        OnValueChanged?.Invoke(_text);
    }

    /// <summary>What of <paramref name="typed"/> may follow <paramref name="before"/>: the content type's characters,
    /// within the limit.</summary>
    private string Filter(string before, string typed, int after = 0)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var ch in typed)
        {
            if (ch is '\n' or '\r' or '\t') continue;
            if (CharacterLimit > 0 && before.Length + sb.Length + after >= CharacterLimit) break;
            if (ContentType == ContentType.Integer)
            {
                var atStart = before.Length + sb.Length == 0;
                if (!char.IsAsciiDigit(ch) && !(ch == '-' && atStart)) continue;
            }
            sb.Append(ch);
        }
        return sb.ToString();
    }

    private void Refresh()
    {
        var shown = _composition.Length > 0 ? _text.Insert(_caret, _composition) : _text;
        if (TextLabel != null) TextLabel.Text = shown;
        if (Placeholder != null) Placeholder.Enabled = shown.Length == 0;
        PlaceCaret();
    }

    protected internal override void OnUpdate()
    {
        if (_caretImage == null) return;
        PlaceCaret();
    }

    private void PlaceCaret()
    {
        if (_caretImage == null || _underline == null) return;
        var on = IsFocused && (Time.UnpausedNow - _blinkStart) % (2 * BlinkSeconds) < BlinkSeconds;
        _caretImage.Enabled = on;
        _underline.Enabled = IsFocused && _composition.Length > 0;
        if (TextLabel?.Rect is not { } labelRect) return;
        var block = TextLabel.Layout();
        Scroll(labelRect, block);
        if (!IsFocused) return;
        var toLocal = TextLabel.TextToLocal(block);
        var left = Vector2.Transform(Vector2.Zero, toLocal).X;
        var x = left + block.CaretX(_caret + _composition.Length);
        var height = TextLabel.FittedSize * 1.1f;
        // The label's local space and this object's differ by the label's position inside the field.
        var offset = Vector3.Zero;
        for (Transform? t = labelRect; t != null && t != Transform; t = t.Parent) offset += t.LocalPosition;
        SetPart(_caretImage, new Vector2(offset.X + x, offset.Y), new Vector2(2, height), CaretColor);
        if (_composition.Length > 0)
        {
            var from = left + block.CaretX(_caret);
            SetPart(_underline, new Vector2(offset.X + (from + x) / 2, offset.Y - height / 2), new Vector2(x - from, 2),
                CaretColor);
        }
    }

    /// <summary>Slides a line wider than the field so that the caret stays in sight while typing; otherwise the line
    /// shows from its start.</summary>
    private void Scroll(RectLayout label, TextBlock block)
    {
        if (_viewport == null || label.Parent != _viewport) return;
        var room = _viewport.Size.X;
        var scroll = 0f;
        if (IsFocused && block.Size.X > room)
        {
            var caret = block.CaretX(_caret + _composition.Length);
            scroll = Math.Clamp(Math.Clamp(_scroll, caret - room, caret), 0, block.Size.X - room);
        }
        if (scroll == _scroll) return;
        _scroll = scroll;
        label.OffsetMin = new Vector2(-scroll, 0);
        label.OffsetMax = new Vector2(-scroll, 0);
    }

    private void SetPart(Image image, Vector2 center, Vector2 size, Color color)
    {
        var r = image.Rect!;
        r.Place(new Vector2(0.5f, 0.5f), size, Vector2.Zero, new Vector2(0.5f, 0.5f));
        var own = Node.Rect!;
        // Anchored at the middle of the field: centre positions are relative to the field's centre.
        var middle = own.LocalRectMin + own.Size / 2;
        r.AnchoredPosition = center - middle;
        image.Color = color;
    }

    /// <summary>The field's rectangle in window pixels (Y down), for the host's composition window.</summary>
    private RectF ScreenRect()
    {
        if (Node.Rect is not { } r || Canvas.Of(Node) is not { } canvas) return default;
        Span<Vector2> corners = stackalloc Vector2[4];
        r.GetWorldCorners(corners);
        var a = canvas.CanvasToScreen(corners[0]);
        var b = canvas.CanvasToScreen(corners[2]);
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    protected internal override void OnDisable()
    {
        if (IsFocused && EventSystem.Current?.Focused == this) EventSystem.Current.Focus(null);
        else OnBlur();
    }
}
