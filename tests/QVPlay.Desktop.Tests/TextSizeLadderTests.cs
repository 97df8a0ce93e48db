using QVPlay.Desktop.Rendering;

namespace QVPlay.Desktop.Tests;

public class TextSizeLadderTests
{
    // A pop from its largest scale down to 1 over a frame count, as an animation samples it frame by frame.
    static IEnumerable<float> Pop(float size, float largest, int frames, int from = 0) =>
        Enumerable.Range(from, frames - from + 1).Select(i => size * (largest + (1 - largest) * i / frames));

    static IEnumerable<float> Rest(float size, int frames) => Enumerable.Repeat(size, frames);

    [Theory]
    [InlineData(66.7f, 1.25f)] // the grade word at 1280 x 720
    [InlineData(18.7f, 1.25f)] // the combo's caption
    [InlineData(133.3f, 1.5f)] // the count-down
    [InlineData(160f, 1.5f)] // the count-down, full screen at 1920 x 1080
    public void A_popping_text_shown_part_way_draws_only_the_sizes_made_with_it_ahead_and_rests_at_its_own(float size, float largest)
    {
        var made = new HashSet<float>(TextSizeLadder.Rungs(size, size * largest)) { size };
        var ladder = new TextSizeLadder();
        // first shown on its pop's second frame, then at rest; hidden a while (not drawn), then popping again from the
        // start, twice in a row (the count-down's next digit)
        var frames = Pop(size, largest, 9, from: 1).Concat(Rest(size, 60)).Concat(Pop(size, largest, 9)).Concat(Rest(size, 3))
            .Concat(Pop(size, largest, 18)).Concat(Rest(size, 42));
        var drawn = frames.Select(s => ladder.Next(s, made)).ToList();

        Assert.All(drawn, d => Assert.Contains(d, made));
        Assert.Equal(size, drawn[^1]);
        // each rung is drawn scaled down, never up, while the text moves
        Assert.All(frames.Zip(drawn), p => Assert.True(p.Second >= p.First || p.First == size, $"{p.First} drawn from {p.Second}"));
    }

    [Fact]
    public void A_text_first_drawn_at_a_size_nothing_made_is_drawn_at_that_size()
    {
        var ladder = new TextSizeLadder();
        Assert.Equal(50.5f, ladder.Next(50.5f, new HashSet<float>()));
        Assert.Equal(50.5f, ladder.Next(50.5f, new HashSet<float> { 50.5f }));
    }
}
