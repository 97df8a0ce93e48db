using System.Numerics;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Input;

namespace QVPlay.Engine.Ui;

/// <summary>
/// Shows the chosen option in <see cref="CaptionText"/>; a click opens a list of the options above everything else,
/// a pick sets <see cref="Value"/> (and runs <see cref="OnValueChanged"/> when it changed), a click outside or
/// Escape closes it. Code can set the value without the handler through <see cref="SetValueWithoutNotify"/>.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>The open list's canvas sorts above ordinary canvases.</summary>
    public const int ListSortOrder = 30000;

    int _value;
    Canvas? _list;

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>The entries; call <see cref="RefreshShownValue"/> after changing them directly.</summary>
    public List<string> Options { get; } = new();

    public Text? CaptionText { get; set; }

    // Look of the open list.
    public float ItemHeight { get; set; }
    public float MaxListHeight { get; set; } = 600f;
    public Sprite? ListSprite { get; set; }
    public Color ListColor { get; set; } = Color.White;
    public Color ItemTextColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public Color SelectedItemColor { get; set; } = new(0.78f, 0.86f, 1f);
    public Font? ItemFont { get; set; }
    public float ItemFontSize { get; set; }

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>The chosen option's text, or null when there are no options.</summary>
    public string? CurrentText => _value >= 0 && _value < Options.Count ? Options[_value] : null;

    public bool IsExpanded => _list != null;

    /// <summary>The open list's root object (for tests and styling), or null.</summary>
    public SceneObject? ListObject => _list?.Object;

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    void Set(int value, bool notify)
    {
        var v = Math.Clamp(value, 0, Math.Max(Options.Count - 1, 0));
        if (v == _value)
        {
            RefreshShownValue();
            return;
        }
        _value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Puts the chosen option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Value = CurrentText ?? "";
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left && IsActiveAndEnabled && IsInteractable()) Show();
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        if (_list != null && Host.Input.GetKeyDown(Key.Escape)) Hide();
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    public void Hide()
    {
        var list = _list;
        _list = null;
        if (list != null && !list.IsDestroyed) list.Object.Destroy();
    }

    /// <summary>Opens the list below the dropdown (above it when there is no room below).</summary>
    public void Show()
    {
        if (_list != null || !IsActiveAndEnabled) return;
        var own = Transform.RootRect;
        var itemHeight = ItemHeight > 0 ? ItemHeight : own.Height;
        var fontSize = ItemFontSize > 0 ? ItemFontSize : CaptionText?.FontSize ?? itemHeight * 0.5f;
        var font = ItemFont ?? CaptionText?.Font;
        var total = itemHeight * Options.Count;
        var height = MathF.Min(total, MaxListHeight);

        _list = Canvas.Create(Host, Name + " List", ListSortOrder);
        var root = _list.Object;
        var canvasRect = Host.Screen.CanvasRect;

        // A clear blocker over everything: a click outside the list closes it.
        var blocker = new SceneObject("Blocker", root);
        blocker.Transform.Stretch();
        blocker.AddBehaviour<Image>().Color = Color.Clear;
        blocker.AddBehaviour<Button>().OnClick.AddListener(Hide);

        var top = own.Y;
        if (top - height < canvasRect.Y && own.YMax + height <= canvasRect.YMax) top = own.YMax + height;
        var panel = new SceneObject("Panel", root);
        panel.Transform.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(own.X, top), new Vector2(own.Width, height), new Vector2(0, 1));
        var bg = panel.AddBehaviour<Image>();
        bg.Sprite = ListSprite;
        bg.Color = ListColor;
        panel.AddBehaviour<RectMask>();
        var scroll = panel.AddBehaviour<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;

        var content = new SceneObject("Content", panel);
        content.Transform.SetRect(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, total));
        scroll.Content = content.Transform;
        // Start with the chosen entry in view.
        var below = (_value + 1) * itemHeight - height;
        if (below > 0) content.Transform.AnchoredPosition = new Vector2(0, MathF.Min(below, total - height));

        for (var i = 0; i < Options.Count; i++)
        {
            var item = new SceneObject("Item " + i, content);
            item.Transform.SetRect(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -i * itemHeight), new Vector2(0, itemHeight));
            item.AddBehaviour<Image>().Color = i == _value ? SelectedItemColor : Color.Clear;
            var index = i;
            item.AddBehaviour<Button>().OnClick.AddListener(() => Pick(index));
            var label = new SceneObject("Label", item);
            label.Transform.SetRect(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(5, 0), new Vector2(-30, 0));
            var text = label.AddBehaviour<Text>();
            text.Value = Options[i];
            text.RichText = false;
            text.Font = font;
            text.FontSize = fontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Wrap = false;
            text.RaycastTarget = false;
        }
    }

    void Pick(int index)
    {
        Hide();
        Value = index;
    }
}
