using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;
using L = QVPlay.Game.Scenes.SplashLayout;

namespace QVPlay.Game.Scenes;

/// <summary>
/// The splash scene's building blocks: panels, texts bound to the language texts, input fields, buttons and fill
/// bars, all in the splash's look and its start-up font.
/// </summary>
public static class SplashUi
{
    static Font? Font => StartupFonts.BuiltIn;

    /// <summary>An opaque panel (a raycast target, so clicks do not reach what lies beneath).</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 size, Vector2 at = default)
    {
        var edge = UiFactory.CreateImage(parent, name, at, size + new Vector2(6, 6), null, L.PanelEdge);
        UiFactory.CreateImage(edge.Object, "Face", Vector2.Zero, size, null, L.PanelColor).RaycastTarget = false;
        return edge;
    }

    /// <summary>A full-screen layer: dim (clicks stop here) or clear.</summary>
    public static SceneObject Cover(SceneObject parent, string name, Color color)
    {
        var o = UiFactory.CreateStretched(parent, name);
        o.AddBehaviour<Image>().Color = color;
        return o;
    }

    /// <summary>A text; with a <paramref name="key"/> it shows that language text once the language is loaded.</summary>
    public static Text Text(SceneObject parent, string name, string? key, string fallback, Vector2 at, Vector2 size,
        float fontSize = L.BodySize, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = UiFactory.CreateText(parent, name, fallback, at, size, fontSize, Font, color ?? L.BodyColor, alignment);
        t.RaycastTarget = false;
        if (key != null) Bind(t, key);
        return t;
    }

    public static Text Title(SceneObject parent, string? key, string fallback, Vector2 at) =>
        Text(parent, "Title", key, fallback, at, new Vector2(L.FormWidth - 60, L.RowHeight), L.TitleSize, L.TitleColor);

    public static void Bind(Text text, string key) => text.Bound(key);

    public static InputField Field(SceneObject parent, string name, string key, string fallback, Vector2 at, ContentType type = ContentType.Standard, int limit = 100)
    {
        var field = UiFactory.CreateInputField(parent, name, fallback, at, new Vector2(L.FieldWidth, L.RowHeight), type, Font, L.FieldSize);
        field.CharacterLimit = limit;
        if (field.Placeholder is Text hint) Bind(hint, key);
        return field;
    }

    public static Button Button(SceneObject parent, string name, string? key, string fallback, Vector2 at, Vector2 size, Action onClick, bool primary = true)
    {
        // A label always, so the language or first-run texts have somewhere to go.
        var button = UiFactory.CreateButton(parent, name, fallback.Length > 0 ? fallback : " ", at, size, onClick, Font, L.ButtonSize);
        var background = button.Object.GetBehaviour<Image>()!;
        background.Color = Color.White;
        button.TargetGraphic = background;
        button.Colors = ColorBlock.Default with
        {
            Normal = primary ? L.PrimaryButton : L.LinkButton,
            Highlighted = primary ? new Color(0.45f, 0.7f, 1f) : new Color(0.32f, 0.37f, 0.52f),
            Pressed = new Color(0.2f, 0.4f, 0.8f),
            Disabled = new Color(0.3f, 0.3f, 0.35f, 0.8f),
        };
        var label = button.Object.Find("Label")?.GetBehaviour<Text>();
        if (label != null)
        {
            label.Color = Color.White;
            if (key != null) Bind(label, key);
        }
        return button;
    }

    /// <summary>A horizontal bar: its fill image, filled from the left.</summary>
    public static Image Bar(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        UiFactory.CreateImage(parent, name + "Back", at, size, null, L.BarBack).RaycastTarget = false;
        var fill = UiFactory.CreateImage(parent, name, at, size, null, L.BarFill);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        return fill;
    }

    public static Toggle Toggle(SceneObject parent, string name, string? key, string fallback, Vector2 at, Vector2 size, bool isOn)
    {
        var toggle = UiFactory.CreateToggle(parent, name, fallback.Length > 0 ? fallback : " ", at, size, null, isOn, Font, L.BodySize);
        var label = toggle.Object.Find("Label")?.GetBehaviour<Text>();
        if (label != null && key != null) Bind(label, key);
        return toggle;
    }

    public static Dropdown Dropdown(SceneObject parent, string name, IEnumerable<string> options, Vector2 at)
    {
        var dropdown = UiFactory.CreateDropdown(parent, name, options, at, L.DropdownSize, Font, L.BodySize);
        dropdown.ItemHeight = 58;
        return dropdown;
    }
}
