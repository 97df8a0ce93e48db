using QVPlay.Engine.Drawing;
using QVPlay.Engine.Input;

namespace QVPlay.Engine.Ui;

/// <summary>State colours a widget multiplies over its target graphic.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// Base of the widgets the pointer works: interactable or not (also through canvas groups), and a tint of its target
/// graphic for normal, hovered, pressed and disabled.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool _hovered;
    bool _pressed;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; the object's first graphic unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Interactable and not locked by a canvas group above.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(Object);

    public bool IsPressed => _pressed;
    public bool IsHovered => _hovered;

    protected EventSystem EventSystem => Host.GetSystem<EventSystem>();

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select() => EventSystem.SetSelected(Object);

    protected override void Awake() => TargetGraphic ??= Object.GetBehaviour<Graphic>();

    protected override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
        ApplyTint();
    }

    protected internal override void LateUpdate() => ApplyTint();

    void ApplyTint()
    {
        if (TargetGraphic == null) return;
        var c = Colors;
        TargetGraphic.Tint = !IsInteractable() ? c.Disabled : _pressed ? c.Pressed : _hovered ? c.Highlighted : c.Normal;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left && IsInteractable()) _pressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _pressed = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => _hovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => _hovered = false;
}
