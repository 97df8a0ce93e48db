using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Ui;

/// <summary>
/// Keyboard focus over one panel's controls: Tab steps through them, a gold frame shows the focused one, Enter or
/// Space presses it as a click would. A field takes the focus as the keyboard's text target; a dropdown or slider
/// steps by the arrows.
/// </summary>
public sealed class KeyFocus
{
    Sprite? _frameSprite;
    Image? _frame;
    readonly List<Selectable> _ring = new();

    public Selectable? Focused { get; private set; }

    /// <summary>The active, usable controls under <paramref name="panel"/>, in the order they were built.</summary>
    public IReadOnlyList<Selectable> Controls(SceneObject? panel)
    {
        _ring.Clear();
        if (panel == null) return _ring;
        var all = new List<Selectable>();
        panel.GetBehavioursInChildren(all);
        foreach (var s in all)
            if (s.Object.ActiveInHierarchy && s.IsInteractable() && s is Button or Toggle or Dropdown or InputField or Slider) _ring.Add(s);
        return _ring;
    }

    /// <summary>Steps the focus by <paramref name="step"/> through <paramref name="ring"/>, wrapping; from nothing, to the first (or last).</summary>
    public void Move(IReadOnlyList<Selectable> ring, int step)
    {
        if (ring.Count == 0) return;
        var at = -1;
        for (var i = 0; i < ring.Count; i++)
            if (ring[i] == Current(ring)) at = i;
        var next = at < 0 ? (step > 0 ? 0 : ring.Count - 1) : ((at + step) % ring.Count + ring.Count) % ring.Count;
        Focus(ring[next]);
    }

    // The focused control, or the field the keyboard types into when a click moved it there.
    Selectable? Current(IReadOnlyList<Selectable> ring)
    {
        if (Focused != null && ring.Contains(Focused) && Shows(Focused)) return Focused;
        foreach (var s in ring)
            if (s is InputField { IsFocused: true }) return s;
        return null;
    }

    public void Focus(Selectable? s)
    {
        Focused = s;
        if (s == null)
        {
            Hide();
            return;
        }
        if (s is InputField field) field.ActivateInputField();
        else s.Select();
        Frame(s.Object);
    }

    /// <summary>Enter or Space on the focused control: true when it took the key.</summary>
    public bool Press()
    {
        var s = Focused;
        if (s == null || !Shows(s) || !s.IsInteractable()) return false;
        switch (s)
        {
            case Button b:
                b.OnClick.Invoke();
                return true;
            case Toggle t:
                t.IsOn = !t.IsOn;
                return true;
            default:
                return false;
        }
    }

    /// <summary>An arrow on a focused dropdown steps its entry, on a slider a twentieth of its range; true when it did.</summary>
    public bool Step(int direction)
    {
        if (Focused == null || !Shows(Focused) || direction == 0) return false;
        switch (Focused)
        {
            case Dropdown d when d.Options.Count > 0:
                var value = Math.Clamp(d.Value + direction, 0, d.Options.Count - 1);
                if (value != d.Value) d.Value = value;
                return true;
            case Slider s:
                var step = s.WholeNumbers ? 1 : (s.MaxValue - s.MinValue) / 20;
                s.Value = Math.Clamp(s.Value + direction * step, s.MinValue, s.MaxValue);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Keeps the frame only while its control is still the one selected (a click elsewhere ends the keyboard focus).</summary>
    public void Sync(EventSystem events)
    {
        if (Focused == null) return;
        if (!Shows(Focused) || events.Selected != Focused.Object)
        {
            Focused = null;
            Hide();
        }
    }

    bool Shows(Selectable s) => !s.IsDestroyed && s.Object.ActiveInHierarchy;

    void Hide() => _frame?.Object.SetActive(false);

    void Frame(SceneObject target)
    {
        if (_frame == null || _frame.IsDestroyed)
        {
            var o = UiFactory.CreateStretched(target, "KeyFocus", -8, -8, -8, -8);
            _frame = o.AddBehaviour<Image>();
            _frame.Sprite = _frameSprite ??= FrameSprite();
            _frame.Color = LobbyUi.Gold;
            _frame.RaycastTarget = false;
        }
        _frame.Object.SetParent(target);
        _frame.Transform.SetRect(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16, 16));
        _frame.Object.SetActive(true);
    }

    // A rounded outline that stretches to any control by its nine slices.
    static Sprite FrameSprite()
    {
        const int size = 48;
        var p = new ArtPainter(size, size);
        p.RoundRectOutline(1, 1, size - 1, size - 1, 12, 4, Color.White);
        return new Sprite("key-focus", p.ToTexture("key-focus"), new RectF(0, 0, size, size), new Vector2(0.5f, 0.5f)) { Border = new Vector4(16, 16, 16, 16) };
    }
}
