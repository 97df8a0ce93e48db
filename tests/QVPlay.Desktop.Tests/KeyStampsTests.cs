using QVPlay.Desktop.Platform;

namespace QVPlay.Desktop.Tests;

public class KeyStampsTests
{
    [Fact]
    public void Each_key_event_the_window_reports_gets_the_moment_it_was_read()
    {
        var stamps = new KeyStamps();
        // Read between frames: a press, its auto-repeat, another key's press (played as it arrived), the first key's release.
        stamps.Seen(down: true, repeat: false, at: 1.001);
        stamps.Seen(down: true, repeat: true, at: 1.004);
        stamps.Seen(down: true, repeat: false, at: 1.006, sounded: true);
        stamps.Seen(down: false, repeat: false, at: 1.009);

        // Reported at the next frame in the same order; a window that leaves repeats out still lines up.
        Assert.Equal((1.001, false), stamps.Take(down: true, repeat: false));
        Assert.Equal((1.006, true), stamps.Take(down: true, repeat: false));
        Assert.Equal((1.009, false), stamps.Take(down: false, repeat: false));
        Assert.Equal((1.004, false), stamps.Take(down: true, repeat: true));
        Assert.Null(stamps.Take(down: false, repeat: false));

        // What the window never reported is not handed to a later frame's keys.
        stamps.Seen(down: true, repeat: false, at: 2.0);
        stamps.EndOfInput();
        Assert.Null(stamps.Take(down: true, repeat: false));
    }
}
