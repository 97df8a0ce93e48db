using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Content;

/// <summary>
/// Binds a UI element to the language state: on every refresh of <c>GM.languageUI</c> its text takes the pack's font
/// and the text under <see cref="langageID"/>, and its image the sprite of that name. Missing entries leave the
/// element as the scene made it. Characters the pack's font lacks are drawn from the system fonts.
/// </summary>
public sealed class LangageUI : Behaviour
{
    /// <summary>Key of the text and name of the image (set in the scene).</summary>
    public string langageID = "";
    public Text? langageTxt;
    public Image? langageImg;

    GM.LanguageUI? _print;

    protected override void Awake()
    {
        langageTxt = Object.GetBehaviour<Text>();
        langageImg = Object.GetBehaviour<Image>();
        _print = LangagePrint;
        GM.For(Host).languageUI += _print;
        // a panel first shown after a language change would otherwise keep the texts it was built with
        LangagePrint();
    }

    protected override void OnDestroy()
    {
        var gm = GM.For(Host);
        gm.languageUI -= _print;
    }

    /// <summary>Copies this element's font, text and image from the language state.</summary>
    public void LangagePrint()
    {
        var gm = GM.For(Host);
        if (langageTxt != null)
        {
            // without a pack font the scene's font (and the system fonts behind it) stays
            if (gm.languageFont != null) langageTxt.Font = gm.languageFont;
            if (gm.languageText != null && gm.languageText.TryGetValue(langageID, out var text))
                langageTxt.Value = LineBreaks(text);
        }
        if (langageImg != null && gm.languageImage != null && gm.languageImage.TryGetValue(langageID, out var sprite))
            langageImg.Sprite = sprite;
    }

    /// <summary>A text with each backslash-n pair turned into a line break.</summary>
    public static string LineBreaks(string text) => text.Replace("\\n", "\n", StringComparison.Ordinal);
}
