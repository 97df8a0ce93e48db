using System.Diagnostics;

namespace QVPlay.Desktop.Tests.Midi;

public class MidiSongTests
{
    const double Frame = 1.0 / 60;

    // (piano key, time, hold): a chord, a long note of three ticks and a key played twice.
    static readonly (int key, float time, float hold)[] s_song =
    {
        (40, 1.5f, 0), (44, 2.0f, 0), (47, 2.0f, 0), (52, 2.5f, 0.75f), (40, 3.5f, 0), (41, 3.8f, 0),
    };

    /// <summary>The game's clock at the last frame and the wall time it was read, for the player to play along with.</summary>
    sealed class PlayAlong
    {
        readonly object _gate = new();
        double _songTime, _wall;

        public void Publish(double songTime, double wall)
        {
            lock (_gate) (_songTime, _wall) = (songTime, wall);
        }

        public double WallAt(double songTime)
        {
            lock (_gate) return _wall + (songTime - _songTime);
        }
    }

    static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    [Fact]
    public void A_song_played_on_time_through_a_pipe_judges_perfect_throughout()
    {
        if (!OperatingSystem.IsLinux()) return;
        var (gm, longestGap, _) = PlaySong(offset: 0, stamped: false);
        var s = gm.playScoreInfo;
        var events = s_song.Sum(n => n.hold > 0 ? (int)MathF.Ceiling(n.hold / 0.25f) : 1);
        // A machine so busy that a frame came over three frames late shifts the clock the player follows;
        // every note must still arrive and be hit, though not necessarily dead on.
        if (longestGap > 3 * Frame)
            Assert.Equal((events, 0, 0), (s.i_Perfect + s.i_Great + s.i_Good, s.i_Bad, s.i_Miss));
        else
            Assert.Equal((events, 0, 0, 0, 0), (s.i_Perfect, s.i_Great, s.i_Good, s.i_Bad, s.i_Miss));
    }

    [Fact]
    public void Notes_played_a_constant_35_ms_late_through_a_pipe_are_judged_at_their_arrival_and_recorded_as_35_ms_late()
    {
        if (!OperatingSystem.IsLinux()) return;
        var (gm, _, late) = PlaySong(offset: 0.035, stamped: true);
        var offsets = gm.playTiming.Offsets.ToArray();
        var line = gm.playTiming.Line();
        Assert.True(offsets.Length == s_song.Length,
            $"{offsets.Length} of {s_song.Length} presses judged; arrived {string.Join(", ", late.Select(l => $"{l * 1000:F1}"))} ms after their write moments; {line}");
        // Each press is judged where it arrived: 35 ms plus however late the system handed the bytes over (a
        // fraction of a millisecond on a quiet machine, a few on a busy one); graded at the frame that handles it,
        // it would be up to a frame (16.7 ms) later.
        for (var i = 0; i < offsets.Length; i++) Assert.True(Math.Abs(offsets[i] - (35 + late[i] * 1000)) < 1, $"press {i}: {offsets[i]:F2} ms, arrived {late[i] * 1000:F2} ms after its write moment; {line}");
    }

    /// <summary>
    /// Plays <see cref="s_song"/> through a pipe <paramref name="offset"/> seconds late on the game's clock, the main
    /// loop delivering, then running a frame, at 60 frames a second of wall time. Stamped: frames take their input
    /// at the real clock (as in the window), so presses are placed by their arrival.
    /// </summary>
    /// <returns>The game; the longest gap between two frames; for each note-on, how long after its write moment it arrived.</returns>
    static (GM Gm, double LongestGap, double[] Late) PlaySong(double offset, bool stamped)
    {
        var fifo = Fifo.Make();
        try
        {
            using var game = new MidiGameHost(fifo);
            if (stamped) game.Headless.StampClock = Now;
            var gm = game.StartGame();
            Prepare(game, gm);
            game.Session.Play();
            game.Headless.Frame();
            var pm = PM.For(game.Engine)!;
            pm.playStart = true;
            Assert.True(game.Headless.RunUntil(() => pm.gamePlayState == PM.GamePlayState.PLAY, 1200), "play never started");

            var along = new PlayAlong();
            var moments = new List<double>();
            var arrivals = new List<double>();
            along.Publish(pm.gamePlay.noteSyncTime, Now());
            Exception? failed = null;
            var writer = new Thread(() =>
            {
                try
                {
                    Play(fifo, along, offset, moments);
                }
                catch (Exception e)
                {
                    failed = e;
                }
            })
            { IsBackground = true };
            writer.Start();

            // The main loop: deliver, then a frame, at 60 frames a second of wall time.
            var next = Now();
            var end = s_song.Max(n => n.time + n.hold) + 0.5;
            double last = Now(), longestGap = 0;
            // Until the player is done too: on a busy machine its thread may be held back past the song's last note.
            while ((pm.gamePlay.noteSyncTime < end || writer.IsAlive) && failed == null)
            {
                game.Midi.Driver!.Pump(game.Engine, m =>
                {
                    if (m.IsNoteOn) arrivals.Add(m.ArrivedAt);
                });
                // Stamped, each frame takes its input at the real clock and the game's clock advances by the real time
                // between two frames, as in the window.
                if (stamped)
                {
                    var stamp = Now();
                    game.Headless.StampClock = () => stamp;
                    game.Headless.Frame((float)(stamp - game.Engine.Input.FrameTimestamp));
                }
                else game.Headless.Frame();
                longestGap = Math.Max(longestGap, Now() - last);
                last = Now();
                // The player follows the game's clock at the moment that frame took its input.
                along.Publish(pm.gamePlay.noteSyncTime, stamped ? game.Engine.Input.FrameTimestamp : Now());
                next += Frame;
                var wait = next - Now();
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                else if (wait < -0.1) next = Now(); // fell far behind (a busy machine): carry on from now
            }
            Assert.True(writer.Join(TimeSpan.FromSeconds(5)), "the player never finished");
            Assert.Null(failed);
            double[] late;
            lock (moments) late = arrivals.Zip(moments, (a, w) => a - w).ToArray();
            return (gm, longestGap, late);
        }
        finally
        {
            File.Delete(fifo);
        }
    }

    static void Prepare(MidiGameHost game, GM gm)
    {
        game.Session.Choose(new DirectPlay.Choice()
        {
            Song = new MusicInfo { musicID = "M1", title = "Pipe Song", artists = "Tester" },
        }, new PlayRunOptions { songEnded = _ => { } });
        var notes = s_song.Select(n => new NoteClass
        {
            noteNo = n.key,
            noteTime = n.time,
            longNoteTime = n.hold,
            longNoteCount = n.hold > 0 ? (int)MathF.Ceiling(n.hold / 0.25f) : 0,
        });
        DirectPlay.SetChart(gm, 6, notes);
    }

    /// <summary>
    /// The player: every note-on at its time on the game's clock, releases after it (long notes held to their end),
    /// with running status as keyboards send it and releases as note-ons of velocity 0.
    /// </summary>
    static void Play(string fifo, PlayAlong along, double offset, List<double> noteOnMoments)
    {
        var events = s_song
            .SelectMany(n => new[] { (time: (double)n.time, midi: n.key + 20, velocity: 96), (time: n.time + n.hold + 0.1, midi: n.key + 20, velocity: 0) })
            .OrderBy(e => e.time).ThenBy(e => e.velocity)
            .ToArray();
        using var pipe = new FileStream(fifo, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        var first = true;
        var bytes = new List<byte>();
        for (var i = 0; i < events.Length;)
        {
            // Events at the same moment (a chord) go out in one write.
            var at = events[i].time;
            // Sleep while far off, then spin: the write goes out within microseconds of its moment.
            var moment = along.WallAt(at + offset);
            while (moment - Now() > 0.002)
            {
                Thread.Sleep(1);
                moment = along.WallAt(at + offset);
            }
            while (Now() < moment) Thread.SpinWait(20);
            bytes.Clear();
            if (first) bytes.Add(0x90);
            first = false;
            for (; i < events.Length && events[i].time == at; i++)
            {
                if (events[i].velocity > 0)
                    lock (noteOnMoments) noteOnMoments.Add(moment);
                bytes.Add((byte)events[i].midi);
                bytes.Add((byte)events[i].velocity);
            }
            pipe.Write(bytes.ToArray());
        }
    }
}
