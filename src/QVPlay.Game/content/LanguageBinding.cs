using QVPlay.Engine.Ui;

namespace QVPlay.Game.Content;

/// <summary>
/// Ties a text to a language key: it shows the pack's text at once (the text it was made with stays where the pack
/// has none) and again on every language change, whether its panel is showing or not.
/// </summary>
public static class LanguageBinding
{
    public static Text Bound(this Text text, string key)
    {
        var gm = GM.For(text.Host);
        if (gm.languageText.TryGetValue(key, out var value)) text.Value = LangageUI.LineBreaks(value);
        text.Object.AddBehaviour<LangageUI>().langageID = key;
        return text;
    }

    /// <summary>Binds a button's or toggle's "Label" child.</summary>
    public static T Bound<T>(this T control, string key) where T : Selectable
    {
        if (control.Object.Find("Label")?.GetBehaviour<Text>() is { } label) label.Bound(key);
        return control;
    }

    /// <summary>Binds an input field's grey hint.</summary>
    public static InputField BoundHint(this InputField field, string key)
    {
        if (field.Placeholder is Text hint) hint.Bound(key);
        return field;
    }
}
