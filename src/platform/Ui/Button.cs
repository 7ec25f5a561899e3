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

    /// <summary>The size the button rests at, read when a press starts from rest and kept until the button is back at
    /// it: a press that comes while the button is still growing back does not take the in-between size for its rest.
    /// </summary>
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
    }

    /// <summary>Moves the button towards a size. However the motion ends (played out, or killed with or without
    /// completion, one by one or with every other tween), the button stands at that size, so that it never keeps an
    /// in-between size that the next press would take for its rest.</summary>
    private void Animate(Vector3 scale)
    {
        var previous = _pressTween;
        _pressTween = null;
        previous?.Kill();
        var tween = Transform.Scale(scale, PressSeconds).Ease(Ease.OutQuad);
        tween.Then(() => Settle(tween, scale)).OnKill(() => Settle(tween, scale));
        _pressTween = tween;
    }

    private void Settle(Tween tween, Vector3 scale)
    {
        if (_pressTween != tween) return;
        _pressTween = null;
        if (!Node.IsDestroyed) Transform.LocalScale = scale;
        if (!IsPressed) _restScale = null;
    }

    private void ApplyTint()
    {
        if (_target == null) return;
        _target.Color = _interactable ? _targetColor : _targetColor * DisabledTint;
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        if (_restScale is not { } rest) return;
        var motion = _pressTween;
        _pressTween = null;
        _restScale = null;
        motion?.Kill();
        Transform.LocalScale = rest;
    }
}
