using QVPlay.Engine.Drawing;

namespace QVPlay.Game.Content;

/// <summary>Where a language pack's pictures and font go on <see cref="GM"/>, and their asset names in the pack.</summary>
public static class LanguagePackContent
{
    public static string ImagesName(string letter) => "LanguageImage_" + letter;

    public static string FontName(string letter) => "LanguageFont_" + letter;

    /// <summary>The pack's pictures replace those of the language before; the first picture of a name wins.</summary>
    public static void Use(GM gm, IEnumerable<Sprite> images, Font? font)
    {
        gm.languageImage.Clear();
        foreach (var sprite in images) gm.languageImage.TryAdd(sprite.Name, sprite);
        gm.languageFont = font;
    }
}
