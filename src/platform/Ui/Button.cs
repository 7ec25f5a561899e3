namespace Jellimo.Platform;

/// <summary>Something to press. While held it shrinks a little; a release over it without a drag clicks it.</summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const float PressedScale = 0.92f;
    public const float PressSeconds = 0.08f;

    private bool _interactable = true;
    private Image? _target;
    private Color _targetColor = Color.White;
    private Tween? _pressTween;
    private Vector3? _restScale;

    public event Action? OnClick;

    /// <summary>The picture tinted while the button cannot be pressed.</summary>
    public Image? Target
    {
        get => _target;
        set
        {
            _target = value;
            if (value != null) _targetColor = value.Color;
            ApplyTint();
        }
    }

    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 1);

    /// <summary>Whether the press shrinks the button.</summary>
    public bool PressMotion { get; set; } = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>Switched on, enabled, interactable and not inside a group that switches interaction off.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    public bool IsPressed { get; private set; }

    public void RemoveAllListeners() => OnClick = null;

    /// <summary>Does what a click does, when the button can be pressed (the back key uses this).</summary>
    public void Press()
    {
        if (!IsInteractable) return;
        Clicked();
    }

    /// <summary>What a click does; toggles and other subclasses add to it.</summary>
    protected virtual void Clicked() => OnClick?.Invoke();

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        if (!PressMotion) return;
        _restScale ??= Transform.LocalScale;
        Animate(_restScale.Value * PressedScale);
    }

    public void OnPointerUp(PointerEventData e) => Release();

    public void OnPointerClick(PointerEventData e) => Press();

    private void Release()
    {
        if (!IsPressed) return;
        IsPressed = false;
        if (_restScale is { } rest) Animate(rest);
        _restScale = null;
    }

    private void Animate(Vector3 scale)
    {
        _pressTween?.Kill();
        _pressTween = Transform.Scale(scale, PressSeconds).Ease(Ease.OutQuad);
    }

    private void ApplyTint()
    {
        if (_target == null) return;
        _target.Color = _interactable ? _targetColor : _targetColor * DisabledTint;
    }

    protected internal override void OnDisable()
    {
        if (!IsPressed) return;
        IsPressed = false;
        _pressTween?.Kill();
        if (_restScale is { } rest) Transform.LocalScale = rest;
        _restScale = null;
    }
}
