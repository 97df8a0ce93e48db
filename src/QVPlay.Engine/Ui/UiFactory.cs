/*
 * Assembles widgets as small trees of scene objects: a root from CreateRect, children placed
 * inside it, then the behaviour that drives them, wired to those children and returned. CreateRect
 * and CreateStretched do most of the placing, while Style and Label set up text in one place.
 * Proportions inside the toggle, slider and dropdown follow the widget's height at creation, so a
 * later change of height does not recompute their insets. Child names are part of the result,
 * since callers may look the children up by them.
 */
using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Ui;

/// <summary>
/// Builds common widgets with their children laid out, so scene code stays short. Every element is anchored at
/// its parent's centre at <c>position</c> with <c>size</c> (canvas units); change the transform afterwards to
/// anchor it elsewhere.
/// </summary>
public static class UiFactory
{
    /// <summary>
    /// Serves both as an anchor (the middle of the parent) and as a pivot (the middle of the
    /// element itself).
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Color PanelColor { get; } = new(0.12f, 0.12f, 0.14f, 0.9f);
    public static Color WidgetColor { get; } = new(0.9f, 0.9f, 0.9f);
    public static Color AccentColor { get; } = new(0.25f, 0.55f, 0.95f);
    /// <summary>
    /// Dark, for text and arrows lying on WidgetColor or white. Text that lies straight on a panel,
    /// as in CreateText and the toggle's label, is white instead.
    /// </summary>
    public static Color LabelColor { get; } = new(0.15f, 0.15f, 0.15f);

    public static Canvas CreateCanvas(EngineHost host, string name, int sortOrder = 0) => Canvas.Create(host, name, sortOrder);

    /// <summary>A plain rectangle object with no graphic.</summary>
    public static SceneObject CreateRect(SceneObject parent, string name, Vector2 position = default, Vector2? size = null)
    {
        // A null size means 100 by 100 here; the widget methods pass their own default, so this
        // one reaches only direct callers and CreateImage.
        var o = new SceneObject(name, parent);
        o.Transform.SetAnchored(Centre, position, size ?? new Vector2(100, 100));
        return o;
    }

    /// <summary>A child stretched over its parent, with insets (left, bottom, right, top).</summary>
    public static SceneObject CreateStretched(SceneObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = new SceneObject(name, parent);
        // With the anchors on opposite corners the last argument is added to the parent's size,
        // and the position moves the centre by half the difference of the insets. For a parent 200
        // wide with left 10 and right 30, the width is 200 - 40 = 160 and the centre moves by -10,
        // so the child spans 10 to 170.
        o.Transform.SetRect(Vector2.Zero, Vector2.One, Centre, new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f), new Vector2(-left - right, -bottom - top));
        return o;
    }

    public static Image CreateImage(SceneObject parent, string name, Vector2 position = default, Vector2? size = null, Sprite? sprite = null, Color? color = null)
    {
        var image = CreateRect(parent, name, position, size).AddBehaviour<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    public static Image CreatePanel(SceneObject parent, string name, Vector2 position = default, Vector2? size = null, Color? color = null) =>
        CreateImage(parent, name, position, size ?? new Vector2(800, 600), null, color ?? PanelColor);

    public static Text CreateText(SceneObject parent, string name, string text, Vector2 position = default, Vector2? size = null,
        float fontSize = 32, Font? font = null, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = CreateRect(parent, name, position, size ?? new Vector2(400, 60)).AddBehaviour<Text>();
        Style(t, text, fontSize, font, color ?? Color.White, alignment);
        return t;
    }

    /// <summary>
    /// Shared by CreateText, Label and the input field so that their texts are set up alike; a null
    /// font is passed on as it is.
    /// </summary>
    static void Style(Text t, string text, float fontSize, Font? font, Color color, TextAnchor alignment)
    {
        t.Value = text;
        t.FontSize = fontSize;
        t.Font = font;
        t.Color = color;
        t.Alignment = alignment;
    }

    static Text Label(SceneObject parent, string text, float fontSize, Font? font, Color color, TextAnchor alignment, float left = 0, float right = 0)
    {
        var t = CreateStretched(parent, "Label", left, 0, right, 0).AddBehaviour<Text>();
        Style(t, text, fontSize, font, color, alignment);
        // The text would otherwise lie over the widget's background as a pointer target of its
        // own. CreateToggle turns this back on for its label.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A button: a background image with a centred label child named "Label".</summary>
    public static Button CreateButton(SceneObject parent, string name, string label, Vector2 position = default, Vector2? size = null,
        Action? onClick = null, Font? font = null, float fontSize = 32)
    {
        var o = CreateRect(parent, name, position, size ?? new Vector2(300, 80));
        var bg = o.AddBehaviour<Image>();
        bg.Color = WidgetColor;
        var button = o.AddBehaviour<Button>();
        // An empty label creates no child, so code that looks for "Label" must allow for its
        // absence. A null label fails here, after the object has already been added to the parent.
        if (label.Length > 0) Label(o, label, fontSize, font, LabelColor, TextAnchor.MiddleCenter);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A toggle: a box ("Background") with a check mark ("Checkmark") at the left and a label to its right.</summary>
    public static Toggle CreateToggle(SceneObject parent, string name, string label, Vector2 position = default, Vector2? size = null,
        ToggleGroup? group = null, bool isOn = false, Font? font = null, float fontSize = 32)
    {
        // The height sets the inner layout. At 300 by 60 the box is a 60 by 60 square at the left
        // edge, the check mark is inset by 12 on each side, which leaves 36 by 36, and the label
        // starts at 60 + 10 = 70.
        var s = size ?? new Vector2(300, 60);
        var o = CreateRect(parent, name, position, s);
        var box = new SceneObject("Background", o);
        box.Transform.SetRect(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(s.Y, s.Y));
        var boxImage = box.AddBehaviour<Image>();
        boxImage.Color = WidgetColor;
        var check = CreateStretched(box, "Checkmark", s.Y * 0.2f, s.Y * 0.2f, s.Y * 0.2f, s.Y * 0.2f).AddBehaviour<Image>();
        check.Color = AccentColor;
        // The mark covers the middle of the box, so it must leave the pointer to the box image.
        check.RaycastTarget = false;
        // The label takes clicks too, as users expect of a check box.
        if (label.Length > 0) Label(o, label, fontSize, font, Color.White, TextAnchor.MiddleLeft, left: s.Y + 10).RaycastTarget = true;
        var toggle = o.AddBehaviour<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Graphic = check;
        // The state is set before the group. In an active group with nothing on and AllowSwitchOff
        // false, setting false after joining would force the toggle on. Joining while already on
        // turns the group's other toggles off, and those do raise their events.
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A horizontal slider: "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider CreateSlider(SceneObject parent, string name, float min = 0, float max = 1, float value = 0,
        Vector2 position = default, Vector2? size = null, bool wholeNumbers = false)
    {
        // At 400 by 40 the background and fill area are inset by 12 at the top and bottom, leaving
        // a bar 16 high, while the handle keeps the full height of 40.
        var s = size ?? new Vector2(400, 40);
        var o = CreateRect(parent, name, position, s);
        var bg = CreateStretched(o, "Background", 0, s.Y * 0.3f, 0, s.Y * 0.3f).AddBehaviour<Image>();
        bg.Color = WidgetColor;
        var fillArea = CreateStretched(o, "Fill Area", 0, s.Y * 0.3f, 0, s.Y * 0.3f);
        var fill = new SceneObject("Fill", fillArea);
        // Both anchors lie on the left edge and the size is zero, so the fill starts with full
        // height and no width.
        fill.Transform.SetRect(Vector2.Zero, new Vector2(0, 1), Centre, Vector2.Zero, Vector2.Zero);
        fill.AddBehaviour<Image>().Color = AccentColor;
        // The area is inset by half the handle's width at each end. The handle is s.Y wide and
        // centred on its anchor, so at either end of the area it still lies within the slider: at
        // height 40 its leftmost place spans 0 to 40.
        var handleArea = CreateStretched(o, "Handle Slide Area", s.Y * 0.5f, 0, s.Y * 0.5f, 0);
        var handle = new SceneObject("Handle", handleArea);
        handle.Transform.SetRect(Vector2.Zero, new Vector2(0, 1), Centre, Vector2.Zero, new Vector2(s.Y, 0));
        var handleImage = handle.AddBehaviour<Image>();
        handleImage.Color = Color.White;
        var slider = o.AddBehaviour<Slider>();
        slider.TargetGraphic = handleImage;
        slider.FillRect = fill.Transform;
        slider.HandleRect = handle.Transform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        // Comes after the limits and WholeNumbers, so the starting value meets the caller's
        // settings and not the defaults.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A dropdown: a background with a caption ("Label") and an arrow ("Arrow").</summary>
    public static Dropdown CreateDropdown(SceneObject parent, string name, IEnumerable<string> options, Vector2 position = default,
        Vector2? size = null, Font? font = null, float fontSize = 32)
    {
        var s = size ?? new Vector2(400, 70);
        var o = CreateRect(parent, name, position, s);
        o.AddBehaviour<Image>().Color = WidgetColor;
        // The right inset reserves a square of the widget's height for the arrow: at 400 by 70 the
        // caption is 400 - 15 - 70 = 315 wide.
        var caption = Label(o, "", fontSize, font, LabelColor, TextAnchor.MiddleLeft, left: 15, right: s.Y);
        var arrow = new SceneObject("Arrow", o);
        // Anchored and pivoted at the middle of the right edge. At height 70 the arrow is 28 by 28
        // and ends 21 short of the edge, so it covers 21 to 49 from the right, inside the 70 kept
        // free of the caption.
        arrow.Transform.SetRect(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-s.Y * 0.3f, 0), new Vector2(s.Y * 0.4f, s.Y * 0.4f));
        var arrowImage = arrow.AddBehaviour<Image>();
        arrowImage.Color = LabelColor;
        arrowImage.RaycastTarget = false;
        var dropdown = o.AddBehaviour<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.ItemFont = font;
        dropdown.ItemFontSize = fontSize;
        // Options go in last, when the caption and item font are already in place.
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>An input field: a background, a grey "Placeholder" text and a "Text" child.</summary>
    public static InputField CreateInputField(SceneObject parent, string name, string placeholder = "", Vector2 position = default,
        Vector2? size = null, ContentType contentType = ContentType.Standard, Font? font = null, float fontSize = 32)
    {
        var s = size ?? new Vector2(500, 70);
        var o = CreateRect(parent, name, position, s);
        o.AddBehaviour<Image>().Color = Color.White;
        // Uses the same insets and alignment as the text below, so the hint sits just where typed
        // text will appear; change both together.
        var hint = CreateStretched(o, "Placeholder", 15, 0, 15, 0).AddBehaviour<Text>();
        Style(hint, placeholder, fontSize, font, new Color(0.5f, 0.5f, 0.5f), TextAnchor.MiddleLeft);
        hint.RaycastTarget = false;
        var text = CreateStretched(o, "Text", 15, 0, 15, 0).AddBehaviour<Text>();
        Style(text, "", fontSize, font, LabelColor, TextAnchor.MiddleLeft);
        // Keeps the typed text on one line instead of breaking it at the field's width.
        text.Wrap = false;
        text.RaycastTarget = false;
        var field = o.AddBehaviour<InputField>();
        field.ContentType = contentType;
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>A scroll view: a background, a clipping "Viewport" and its "Content" (anchored at the viewport's top-left).</summary>
    public static ScrollRect CreateScrollView(SceneObject parent, string name, Vector2 position = default, Vector2? size = null,
        Vector2? contentSize = null, bool horizontal = true, bool vertical = true)
    {
        var s = size ?? new Vector2(800, 500);
        var o = CreateRect(parent, name, position, s);
        o.AddBehaviour<Image>().Color = PanelColor;
        // Has no insets, so it matches the view's size; its RectMask clips what lies below it in
        // the tree.
        var viewport = CreateStretched(o, "Viewport");
        viewport.AddBehaviour<RectMask>();
        var content = new SceneObject("Content", viewport);
        // Anchor and pivot are both the top-left corner (y points up, so 1 is the top), so a
        // larger content reaches out to the right and downwards. Without a contentSize it is as
        // large as the view and leaves nothing to scroll.
        content.Transform.SetRect(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, contentSize ?? s);
        var scroll = o.AddBehaviour<ScrollRect>();
        scroll.Viewport = viewport.Transform;
        scroll.Content = content.Transform;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        return scroll;
    }

    /// <summary>A scroll bar along the right (vertical) or bottom (horizontal) edge of a scroll view, linked to it.</summary>
    public static Scrollbar AddScrollbar(ScrollRect scroll, bool vertical = true, float thickness = 20)
    {
        // The bar is a child of the scroll view itself, beside the viewport, so the mask does not
        // clip it and it does not move with the content. Each call builds another bar, so call
        // this once per axis.
        var o = new SceneObject(vertical ? "Scrollbar Vertical" : "Scrollbar Horizontal", scroll.Object);
        // A vertical bar spans the full height with its right side on the view's right edge.
        // Nothing here narrows the viewport or shortens the bar, so it lies over the last 20 units
        // of the view by default, and two bars share the bottom-right corner.
        if (vertical) o.Transform.SetRect(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(thickness, 0));
        else o.Transform.SetRect(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, thickness));
        o.AddBehaviour<Image>().Color = new Color(0, 0, 0, 0.3f);
        var area = CreateStretched(o, "Sliding Area");
        var handle = new SceneObject("Handle", area);
        handle.Transform.Stretch();
        var handleImage = handle.AddBehaviour<Image>();
        handleImage.Color = WidgetColor;
        var bar = o.AddBehaviour<Scrollbar>();
        bar.TargetGraphic = handleImage;
        // Vertical bars count upwards, in line with the y axis, so their low end is at the bottom.
        bar.Direction = vertical ? ScrollbarDirection.BottomToTop : ScrollbarDirection.LeftToRight;
        bar.HandleRect = handle.Transform;
        if (vertical) scroll.VerticalScrollbar = bar;
        else scroll.HorizontalScrollbar = bar;
        return bar;
    }
}
