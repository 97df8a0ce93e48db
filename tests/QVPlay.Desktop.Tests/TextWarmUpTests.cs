/*
 * Checks that TextRenderer.EveryPair joins the characters of an alphabet into one text whose
 * neighbouring characters form each ordered pair exactly once, doubled characters included.
 */
using QVPlay.Desktop.Rendering;

namespace QVPlay.Desktop.Tests;

public class TextWarmUpTests
{
    [Theory]
    [InlineData("ab")]
    [InlineData("xyz")]
    [InlineData(" !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~")]
    public void The_warm_up_text_holds_every_ordered_pair_once(string alphabet)
    {
        var text = TextRenderer.EveryPair(alphabet);
        var pairs = Enumerable.Range(0, text.Length - 1).Select(i => text.Substring(i, 2)).ToList();
        // For "ab" that means 4 pairs, from a text of 5 characters.
        Assert.Equal(alphabet.Length * alphabet.Length, pairs.Count);
        Assert.Equal(pairs.Count, pairs.Distinct().Count());
    }
}
