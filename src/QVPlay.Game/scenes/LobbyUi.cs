using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Scenes;

/// <summary>The lobby's widget blocks, in its own look: labels, buttons, toggles and panels on the shared art.</summary>
public sealed class LobbyUi
{
    public static readonly Color Gold = new(1f, 0.85f, 0.35f);
    public static readonly Color Soft = new(0.75f, 0.8f, 0.95f);
    public static readonly Color Accent = new(0.3f, 0.6f, 1f);

    readonly PlayArt _art;
    readonly Font? _font;

    internal LobbyUi(PlayArt art, Font? font)
    {
        _art = art;
        _font = font;
    }

    public PlayArt Art => _art;

    public Text Label(SceneObject parent, string name, string text, Vector2 pos, Vector2 size, float fontSize, Color? color = null,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UiFactory.CreateText(parent, name, text, pos, size, fontSize, _font, color ?? Color.White, align);
        t.RaycastTarget = false;
        return t;
    }

    public Image Panel(SceneObject parent, string name, Vector2 pos, Vector2 size, Color? color = null)
    {
        var img = UiFactory.CreateImage(parent, name, pos, size, _art.panel, color ?? Color.White);
        return img;
    }

    public Button Button(SceneObject parent, string name, string label, Vector2 pos, Vector2 size, Action onClick, float fontSize = 34)
    {
        var b = UiFactory.CreateButton(parent, name, label, pos, size, onClick, _font, fontSize);
        var img = b.Object.GetBehaviour<Image>()!;
        img.Sprite = _art.button;
        img.Color = Color.White;
        if (b.Object.Find("Label")?.GetBehaviour<Text>() is { } t) t.Color = Color.White;
        return b;
    }

    /// <summary>A toggle drawn as one picture: its "off" image under its "on" image (or a tinted box with a label).</summary>
    public Toggle PictureToggle(SceneObject parent, string name, string label, Vector2 pos, Vector2 size, ToggleGroup? group, float fontSize = 30)
    {
        var o = UiFactory.CreateRect(parent, name, pos, size);
        var bg = o.AddBehaviour<Image>();
        bg.Sprite = _art.button;
        bg.Color = new Color(0.35f, 0.38f, 0.5f);
        var check = UiFactory.CreateStretched(o, "Checkmark").AddBehaviour<Image>();
        check.Sprite = _art.button;
        check.Color = Accent;
        check.RaycastTarget = false;
        if (label.Length > 0) Label(o, "Label", label, Vector2.Zero, size, fontSize);
        var toggle = o.AddBehaviour<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Graphic = check;
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A picture toggle whose images come from the language pack: the label shows only without them.</summary>
    public static void UsePictures(Toggle toggle, Sprite? off, Sprite? on)
    {
        if (off == null || on == null) return;
        if (toggle.TargetGraphic is Image bg) { bg.Sprite = off; bg.Color = Color.White; }
        if (toggle.Graphic is Image check) { check.Sprite = on; check.Color = Color.White; }
        toggle.Object.Find("Label")?.SetActive(false);
    }

    /// <summary>A full-screen, see-through catcher: clicks behind what comes after it never reach the panels below.</summary>
    public static Image Blocker(SceneObject parent, float alpha)
    {
        var o = UiFactory.CreateStretched(parent, "Blocker");
        var img = o.AddBehaviour<Image>();
        img.Color = new Color(0, 0, 0, alpha);
        return img;
    }
}
