using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Input;
using QVPlay.Engine.Ui;

namespace QVPlay.Testing;

/// <summary>
/// Drives screens the way a person does, through the headless host's scripted input: objects are found by name or
/// path, clicked with the mouse at their place on the window, typed into with text input, and keys are pressed.
/// Each step says clearly what was missing when it cannot be done.
/// </summary>
public static class UiDriver
{
    /// <summary>The active object of this name or "a/b/c" path (first match, depth first); fails naming what exists.</summary>
    public static SceneObject Object(this HeadlessHost host, string nameOrPath) =>
        host.Engine.Find(nameOrPath) ?? throw new UiDriverException($"no active object '{nameOrPath}'; active roots: {Roots(host)}");

    /// <summary>The behaviour <typeparamref name="T"/> of the named object.</summary>
    public static T Get<T>(this HeadlessHost host, string nameOrPath) where T : Behaviour =>
        host.Object(nameOrPath).GetBehaviour<T>() ?? throw new UiDriverException($"'{nameOrPath}' has no {typeof(T).Name}");

    /// <summary>Where the object's rectangle is on the window, in pixels.</summary>
    public static RectF PixelRect(this HeadlessHost _, SceneObject o) => UiGeometry.PixelBounds(o.Transform);

    /// <summary>
    /// Clicks the middle of the object with the mouse (press one frame, release the next). Fails when the object is
    /// not interactable or another element lies on top of it there, as a person could not click it either.
    /// </summary>
    public static void ClickObject(this HeadlessHost host, SceneObject o)
    {
        if (!o.ActiveInHierarchy) throw new UiDriverException($"'{PathOf(o)}' is not active");
        if (o.GetBehaviour<Selectable>() is { } s && !s.IsInteractable()) throw new UiDriverException($"'{PathOf(o)}' is not interactable");
        // Its middle, or else the middle of a part of it that takes clicks (a toggle's box or label).
        var at = host.PixelRect(o).Center;
        var hit = host.HitAt(at);
        if (hit == null || !IsSelfOrDescendant(hit, o))
        {
            foreach (var part in ClickableParts(o))
            {
                var p = host.PixelRect(part).Center;
                if (host.HitAt(p) is { } h && IsSelfOrDescendant(h, o)) { at = p; hit = h; break; }
            }
        }
        if (hit == null || !IsSelfOrDescendant(hit, o))
            throw new UiDriverException($"'{PathOf(o)}' at {at} is covered by {(hit == null ? "nothing that takes clicks" : $"'{PathOf(hit)}'")}");
        host.Click(at);
    }

    public static void ClickObject(this HeadlessHost host, string nameOrPath) => host.ClickObject(host.Object(nameOrPath));

    /// <summary>Clicks the named object's <see cref="Button"/>.</summary>
    public static void ClickButton(this HeadlessHost host, string nameOrPath)
    {
        _ = host.Get<Button>(nameOrPath);
        host.ClickObject(nameOrPath);
    }

    /// <summary>Clicks the named object's <see cref="Toggle"/> and checks it turned to <paramref name="expectOn"/> when given.</summary>
    public static void ClickToggle(this HeadlessHost host, string nameOrPath, bool? expectOn = null)
    {
        var toggle = host.Get<Toggle>(nameOrPath);
        host.ClickObject(nameOrPath);
        if (expectOn is { } on && toggle.IsOn != on) throw new UiDriverException($"toggle '{nameOrPath}' is {(toggle.IsOn ? "on" : "off")} after the click");
    }

    /// <summary>Clicks the input field to focus it and types <paramref name="text"/> through text input.</summary>
    public static void TypeInto(this HeadlessHost host, string nameOrPath, string text)
    {
        var field = host.Get<InputField>(nameOrPath);
        host.ClickObject(nameOrPath);
        if (!field.IsFocused) throw new UiDriverException($"input field '{nameOrPath}' did not take focus from the click");
        host.Type(text);
    }

    /// <summary>Presses and releases a key (a frame each): Enter, Tab, Escape, …</summary>
    public static void Press(this HeadlessHost host, Key key) => host.PressKey(key);

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/> naming <paramref name="what"/>.</summary>
    public static void RunUntil(this HeadlessHost host, Func<bool> condition, string what, int maxFrames = 600)
    {
        if (!host.RunUntil(condition, maxFrames))
            throw new UiDriverException($"waited {maxFrames} frames for {what}; visible texts: {VisibleTexts(host)}");
    }

    /// <summary>Runs frames until an active object of this name or path exists, and returns it.</summary>
    public static SceneObject WaitForObject(this HeadlessHost host, string nameOrPath, int maxFrames = 600)
    {
        host.RunUntil(() => host.Engine.Find(nameOrPath) != null, $"object '{nameOrPath}'", maxFrames);
        return host.Object(nameOrPath);
    }

    /// <summary>Runs frames until a visible text contains <paramref name="fragment"/>.</summary>
    public static void WaitForText(this HeadlessHost host, string fragment, int maxFrames = 600) =>
        host.RunUntil(() => host.IsTextVisible(fragment), $"text '{fragment}'", maxFrames);

    public static string PathOf(SceneObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    static IEnumerable<SceneObject> ClickableParts(SceneObject o)
    {
        foreach (var c in o.Children)
        {
            if (!c.ActiveSelf) continue;
            if (c.GetBehaviour<Graphic>() is { RaycastTarget: true }) yield return c;
            foreach (var d in ClickableParts(c)) yield return d;
        }
    }

    static bool IsSelfOrDescendant(SceneObject hit, SceneObject o)
    {
        for (var x = hit; x != null; x = x.Parent)
            if (x == o) return true;
        return false;
    }

    static string Roots(HeadlessHost host)
    {
        var names = host.Engine.Roots.Where(r => r.ActiveSelf && !r.IsDestroyed)
            .Select(r => r.Name + " [" + string.Join(", ", r.Children.Where(c => c.ActiveSelf).Select(c => c.Name)) + "]").ToList();
        return names.Count == 0 ? "(none)" : string.Join("; ", names);
    }

    static string VisibleTexts(HeadlessHost host)
    {
        var texts = host.VisibleTexts().Select(t => $"\"{t.Text}\"").Take(20).ToList();
        return texts.Count == 0 ? "(none)" : string.Join(", ", texts);
    }

    /// <summary>Where the window pixel <paramref name="px"/> would land (the topmost UI object), for diagnostics.</summary>
    public static SceneObject? HitAt(this HeadlessHost host, Vector2 px) => host.Engine.GetSystem<EventSystem>().Raycast(px);
}

/// <summary>A UI step could not be done as a person would do it.</summary>
public sealed class UiDriverException(string message) : Exception(message);
