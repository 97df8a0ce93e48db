/*
 * Checks when colliders report entering and leaving a trigger, by moving a note box over a fixed
 * line and reading what each side recorded. Field builds both objects, and its move helpers set a
 * position and then run one frame, because events are expected from frames and not from the
 * assignment. The line covers y -0.1 to 0.1 and the note is 0.3 high, so they overlap while the
 * note's centre is within 0.25 of zero. Many tests run a frame before moving, which gives the
 * sweep a known starting position at y = 3.
 */
using System.Numerics;
using QVPlay.Engine.World;

namespace QVPlay.Engine.Tests.World;

public class TriggerTests
{
    /// <summary>
    /// Sits on both objects, so a test can tell which side was notified; the text holds the name of
    /// the other collider, and the list keeps the order of arrival.
    /// </summary>
    sealed class Recorder : Behaviour, ITriggerHandler
    {
        public readonly List<string> Events = new();
        public void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.Name);
        public void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.Name);
    }

    /// <summary>A wide trigger line at y = 0 and a small note box that falls onto it.</summary>
    sealed class Field : IDisposable
    {
        public readonly WorldScene World = new();
        public readonly Recorder Line;
        public readonly Recorder Note;
        public readonly BoxCollider2D NoteCollider;

        public Field(bool noteIsTrigger = false)
        {
            var line = World.Engine.CreateObject("line");
            var box = line.AddBehaviour<BoxCollider2D>();
            box.Size = new Vector2(20f, 0.2f);
            box.IsTrigger = true;
            Line = line.AddBehaviour<Recorder>();
            var note = World.Engine.CreateObject("note");
            note.Transform.LocalPosition = new Vector2(0, 3);
            NoteCollider = note.AddBehaviour<BoxCollider2D>();
            NoteCollider.Size = new Vector2(0.3f, 0.3f);
            NoteCollider.IsTrigger = noteIsTrigger;
            Note = note.AddBehaviour<Recorder>();
        }

        public SceneObject NoteObject => Note.Object;

        public void MoveNoteTo(float y)
        {
            NoteObject.Transform.LocalPosition = new Vector2(0, y);
            World.Host.Frame();
        }

        /// <summary>
        /// Moves in equal steps no longer than step, which must be positive, with one frame for
        /// each. From 3 to -3 at 0.5 that is 12 frames. Each position is worked out from the start
        /// and not added up, so rounding errors do not build up; if the note is already at y, no
        /// frame runs.
        /// </summary>
        public void FallTo(float y, float step)
        {
            var from = NoteObject.Transform.LocalPosition.Y;
            var n = (int)MathF.Ceiling(MathF.Abs(y - from) / step);
            for (var i = 1; i <= n; i++) MoveNoteTo(from + (y - from) * i / n);
        }

        /// <summary>
        /// Counts what the note's recorder heard; the line's recorder has to be counted separately.
        /// </summary>
        public int Enters => Note.Events.Count(e => e.StartsWith("enter"));

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Slow_fall_enters_once_and_leaves_once_on_both_objects()
    {
        using var f = new Field();
        f.World.Host.Frame();
        f.FallTo(-3f, 0.02f);

        Assert.Equal(new[] { "enter line", "exit line" }, f.Note.Events);
        Assert.Equal(new[] { "enter note", "exit note" }, f.Line.Events);
    }

    /// <summary>
    /// With 0.5 the note stops at 0.5, 0 and -0.5, so a single frame sees an overlap. With 6 it
    /// goes from 3 to -3 and no frame does, so the enter can come only from sweeping the path.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]   // lands inside the line in one jump
    [InlineData(6f)]     // jumps clean across it in one frame
    public void Fast_moves_still_enter_once(float step)
    {
        using var f = new Field();
        f.World.Host.Frame();
        f.FallTo(-3f, step);
        // The extra frames leave room for the exit, which need not come in the same frame as a
        // swept enter.
        f.World.Host.RunFrames(3);

        Assert.Equal(new[] { "enter line", "exit line" }, f.Note.Events);
    }

    [Fact]
    public void Moving_parent_is_swept_too()
    {
        using var f = new Field();
        var follow = f.World.Engine.CreateObject("follow");
        f.NoteObject.SetParent(follow);
        f.World.Host.Frame();
        // The note's local position stays put while its world y goes from 3 to -4, so the sweep
        // has to follow world positions. Just one frame runs after the jump, which is why the
        // expected list has no exit yet.
        follow.Transform.LocalPosition = new Vector2(0, -7f);
        f.World.Host.Frame();

        Assert.Equal(new[] { "enter line" }, f.Note.Events);
    }

    [Fact]
    public void Leaving_and_coming_back_enters_again()
    {
        using var f = new Field();
        f.World.Host.Frame();
        // Ends at -1, 1 and 0: two full crossings, then a stop inside the line, hence the unpaired
        // enter at the end.
        f.FallTo(-1f, 0.1f);
        f.FallTo(1f, 0.1f);
        f.FallTo(0f, 0.1f);

        Assert.Equal(new[] { "enter line", "exit line", "enter line", "exit line", "enter line" }, f.Note.Events);
    }

    [Fact]
    public void Staying_inside_enters_once()
    {
        // Both colliders are triggers here, and the pair must still give the note one enter rather
        // than one for each trigger.
        using var f = new Field(noteIsTrigger: true);
        f.MoveNoteTo(0f);
        f.World.Host.RunFrames(30);

        Assert.Equal(new[] { "enter line" }, f.Note.Events);
    }

    [Theory]
    [InlineData("object inactive")]
    [InlineData("collider disabled")]
    [InlineData("handler disabled")]
    public void Inactive_parts_take_no_part(string what)
    {
        using var f = new Field();
        f.World.Host.Frame();
        switch (what)
        {
            case "object inactive": f.NoteObject.SetActive(false); break;
            case "collider disabled": f.NoteCollider.Enabled = false; break;
            case "handler disabled": f.Note.Enabled = false; break;
        }
        f.FallTo(-3f, 0.1f);

        Assert.Equal(0, f.Enters);
        // Disabling the note's recorder silences that listener but leaves its collider working, so
        // the line still hears one enter. In the other two cases the collider itself is out and
        // neither side hears anything.
        Assert.Equal(what == "handler disabled" ? 1 : 0, f.Line.Events.Count(e => e.StartsWith("enter")));
    }

    [Fact]
    public void A_collider_switched_off_inside_leaves_and_enters_again_when_switched_on()
    {
        using var f = new Field();
        f.MoveNoteTo(0f);
        f.NoteCollider.Enabled = false;
        // A frame must run while the collider is off; the exit is recorded there, and without it
        // the off and on would cancel out unseen.
        f.World.Host.Frame();
        f.NoteCollider.Enabled = true;
        f.World.Host.Frame();

        Assert.Equal(new[] { "enter line", "exit line", "enter line" }, f.Note.Events);
    }

    [Fact]
    public void Placing_under_a_new_parent_is_not_a_sweep()
    {
        using var f = new Field();
        var park = f.World.Engine.CreateObject("park");
        park.Transform.LocalPosition = new Vector2(0, -5);
        f.World.Host.Frame();
        // A local y of 3 under a parent at -5 is world y = -2, beyond the line. Unlike a parent
        // that moves, a change of parent must not be swept, or the note would report a line it
        // never fell through.
        f.NoteObject.SetParent(park);
        f.World.Host.RunFrames(2);

        Assert.Empty(f.Note.Events);
    }

    [Fact]
    public void Two_solid_colliders_never_report()
    {
        using var f = new Field();
        // The note is solid by default in Field, so clearing the line's flag leaves a pair with no
        // trigger in it.
        f.Line.Object.GetBehaviour<BoxCollider2D>()!.IsTrigger = false;
        f.World.Host.Frame();
        f.FallTo(-3f, 0.1f);

        Assert.Empty(f.Note.Events);
    }

    [Fact]
    public void Circle_collider_meets_a_box()
    {
        using var f = new Field();
        // The box is switched off so that the recorded events can come only from the circle on the
        // same object.
        f.NoteCollider.Enabled = false;
        var circle = f.NoteObject.AddBehaviour<CircleCollider2D>();
        circle.Radius = 0.2f;
        f.World.Host.Frame();
        f.FallTo(-3f, 0.05f);

        Assert.Equal(new[] { "enter line", "exit line" }, f.Note.Events);
    }
}
