using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.World;

namespace QVPlay.Game.Gameplay;

/// <summary>
/// Shows note names on the piano's keys and on every falling note (drum notes: the pad's name) while a name style is
/// chosen. The names are made once per style, and each pooled note's label changes only when it shows another note.
/// </summary>
public sealed class NoteNameLabels : Behaviour
{
    public const float KeyLabelHeight = 0.15f;
    public const float NoteLabelHeight = 0.15f;
    const string LabelName = "NoteName";
    static readonly Color OnWhite = new(0.18f, 0.2f, 0.3f, 1f);
    static readonly Color OnBlack = new(0.9f, 0.92f, 1f, 1f);
    static readonly Color OnNote = new(0.08f, 0.08f, 0.14f, 1f);

    NoteNameStyle _style;
    string[] _names = Array.Empty<string>();
    readonly List<WorldText> _keyLabels = new(88);
    WorldText?[] _noteLabels = Array.Empty<WorldText?>();
    NoteClass?[] _shown = Array.Empty<NoteClass?>();

    public NoteNameStyle Style => _style;

    /// <summary>Names as the interface language writes them, in <paramref name="style"/> (off hides them all).</summary>
    public void SetStyle(NoteNameStyle style)
    {
        var gm = GM.For(Host);
        _style = style;
        var language = gm.language >= 0 && gm.language < gm.languageStr.Length ? gm.languageStr[gm.language] : "e";
        _names = NoteNames.Table(gm.app, style, language);
        if (gm.app && _keyLabels.Count == 0 && style != NoteNameStyle.Off) BuildKeyLabels();
        for (var n = 1; n <= _keyLabels.Count; n++) _keyLabels[n - 1].Text = _names[n - 1];
        Array.Clear(_shown);
        LateUpdate();
    }

    /// <summary>The label on key <paramref name="key"/> (piano), for tests and pictures.</summary>
    public string KeyLabel(int key) => key >= 1 && key <= _keyLabels.Count ? _keyLabels[key - 1].Text : "";

    void BuildKeyLabels()
    {
        var origin = PlayField.LaneOrigin(true);
        var font = GM.For(Host).languageFont;
        for (var n = 1; n <= 88; n++)
        {
            var white = Keyboard.KeyboardFind(n).white;
            var o = new SceneObject("KeyName" + n, Object);
            o.Transform.LocalPosition = origin + (white
                ? new Vector2(Keyboard.KeyX(n), -PlayArt.WhiteKeyHeight + 0.16f)
                : new Vector2(Keyboard.KeyX(n) + 0.18f, -PlayArt.BlackKeyHeight + 0.14f));
            var label = o.AddBehaviour<WorldText>();
            label.Height = white ? KeyLabelHeight : KeyLabelHeight * 0.8f;
            label.Width = white ? PlayArt.WhiteKeyWidth : PlayArt.BlackKeyWidth * 1.4f;
            label.Color = white ? OnWhite : OnBlack;
            label.Font = font;
            label.SortingOrder = (white ? LoadingPopupBuilder.WhiteKeyOrder : LoadingPopupBuilder.BlackKeyOrder) + 5;
            _keyLabels.Add(label);
        }
    }

    // The pool lives on the overlay and outlasts the scene: each note gets its label once and keeps it.
    void EnsureNoteLabels(NotePrefab[] pool)
    {
        if (_noteLabels.Length == pool.Length) return;
        _noteLabels = new WorldText?[pool.Length];
        _shown = new NoteClass?[pool.Length];
        var font = GM.For(Host).languageFont;
        for (var i = 0; i < pool.Length; i++)
        {
            var o = pool[i].Object.Find(LabelName) ?? new SceneObject(LabelName, pool[i].Object);
            o.Transform.LocalPosition = new Vector2(0, 0.12f);
            var label = o.GetBehaviour<WorldText>() ?? o.AddBehaviour<WorldText>();
            label.Height = NoteLabelHeight;
            label.Width = 0.6f;
            label.Color = OnNote;
            label.Font = font;
            label.SortingOrder = LoadingPopupBuilder.HeadOrder + 1;
            label.Text = "";
            _noteLabels[i] = label;
        }
    }

    protected override void OnDestroy()
    {
        // The pool stays for the next run, which may not want names.
        foreach (var label in _noteLabels)
            if (label != null && !label.IsDestroyed) label.Text = "";
    }

    protected override void LateUpdate()
    {
        var popup = LoadingPopup.For(Host);
        if (popup == null) return;
        var pool = popup.notePrefab;
        if (_style == NoteNameStyle.Off && _noteLabels.Length == 0) return;
        EnsureNoteLabels(pool);
        for (var i = 0; i < pool.Length; i++)
        {
            var note = pool[i].active ? pool[i].noteClass : null;
            if (ReferenceEquals(note, _shown[i])) continue;
            _shown[i] = note;
            var label = _noteLabels[i]!;
            label.Text = note != null && note.noteNo >= 1 && note.noteNo <= _names.Length ? _names[note.noteNo - 1] : "";
        }
    }
}
