using System.Collections;
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Input;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Lobby;

/// <summary>
/// The calibration's hits: note messages of an instrument (under the names the MIDI driver delivers to), the "1"
/// key, and presses on the panel's hit pad, each judged at its own moment against the nearest of the ten notes.
/// Up and Down step the offset and Enter starts or stops a run, for a player at the instrument without a mouse.
/// </summary>
public sealed class SyncInput : Behaviour
{
    public SyncSet? syncSet;
    /// <summary>The ring that bursts on the hit line for a judged hit (not for a "Miss").</summary>
    public Image? particleEffectHit;
    /// <summary>The judgement of the last hit.</summary>
    public Text? mText;
    /// <summary>The hit line's flash, on every hit.</summary>
    public Image? imgFinish;
    /// <summary>The panel's hit control: a press on it is a hit.</summary>
    public SceneObject? objHitPad;

    const float BurstSeconds = 0.3f;

    bool Listening => syncSet != null && GM.For(Host).lobbyState == GM.LobbyState.SYNC;

    public void MidiMessageNoteOn(string midi)
    {
        if (!MidiNoteMap.TryRead(midi, 4, out _, out var note, out var velocity) || !Listening) return;
        if (GM.For(Host).app ? Piano(note, velocity) : Drum(note, velocity)) Hit(Host.Input.MessageTimestamp);
    }

    public void MidiMessageNoteOff(string midi) { }

    public void MidiMessageGuitar(string midi) { }

    /// <summary>One operation for both directions: the status byte tells a note-on (piano); any status strikes a pad.</summary>
    public void MidiIOSMessageNoteOnOff(string midi)
    {
        if (!MidiNoteMap.TryRead(midi, 4, out var status, out var note, out var velocity) || !Listening) return;
        var hit = GM.For(Host).app ? status is 0x85 or 0x90 or 0x95 or 0x9F && Piano(note, velocity) : Drum(note, velocity);
        if (hit) Hit(Host.Input.MessageTimestamp);
    }

    static bool Piano(int note, int velocity) => MidiNoteMap.PianoKey(note) != 0 && velocity >= MidiNoteMap.PianoMinimumVelocity;

    static bool Drum(int note, int velocity) => MidiNoteMap.DrumTrack(note) != 0 && velocity >= MidiNoteMap.DrumMinimumVelocity;

    /// <summary>Judges one hit now (the hit control's own call).</summary>
    public void MidiInputJuge() => Hit(0);

    protected override void Update()
    {
        if (!Listening) return;
        var input = Host.Input;
        var keys = input.KeyEvents;
        for (var i = 0; i < keys.Count; i++)
        {
            var e = keys[i];
            if (!e.Down) continue;
            switch (e.Key)
            {
                case Key.D1 or Key.NumPad1:
                    Hit(e.Timestamp);
                    break;
                case Key.Up:
                    syncSet!.BtnSyncUp();
                    break;
                case Key.Down:
                    syncSet!.BtnSyncDown();
                    break;
                case Key.Enter:
                    syncSet!.SyncStartStop();
                    break;
            }
        }
        var mouse = input.MouseEvents;
        for (var i = 0; i < mouse.Count; i++)
            if (mouse[i] is { Kind: MouseEventKind.Down, Button: MouseButton.Left } m && OnPad(m.Position)) Hit(m.Timestamp);
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
            if (touches[i] is { Phase: TouchPhase.Began } t && OnPad(t.Position)) Hit(t.Timestamp);
    }

    bool OnPad(Vector2 pixels)
    {
        if (objHitPad == null) return false;
        for (var o = Host.GetSystem<EventSystem>().Raycast(pixels); o != null; o = o.Parent)
            if (o == objHitPad) return true;
        return false;
    }

    void Hit(double timestamp)
    {
        if (syncSet == null) return;
        StartTask(Fade(imgFinish, 5f));
        var clock = syncSet.ClockAt(timestamp);
        var n = SyncJudge.NoteAt(clock);
        if (n < 0) return;
        var judgement = SyncJudge.Judge(clock, n);
        if (!syncSet.Judged(n, clock)) return;
        if (judgement != SyncJudge.Miss) StartTask(Burst());
        if (mText != null) mText.Value = judgement;
        StartTask(Fade(mText, 2f));
    }

    // Full white, then down by `perSecond` of opacity each second until gone; quick hits fade side by side.
    static IEnumerator Fade(Graphic? graphic, float perSecond)
    {
        if (graphic == null) yield break;
        var host = graphic.Host;
        var alpha = 1f;
        graphic.Color = Color.White;
        while (alpha >= 0f)
        {
            yield return null;
            alpha -= perSecond * host.Time.DeltaTime;
            graphic.Color = new Color(1f, 1f, 1f, Math.Max(alpha, 0f));
        }
    }

    IEnumerator Burst()
    {
        if (particleEffectHit == null) yield break;
        var ring = particleEffectHit;
        for (var t = 0f; t < BurstSeconds; t += Host.Time.DeltaTime)
        {
            var k = t / BurstSeconds;
            ring.Transform.LocalScale = new Vector2(1f + k, 1f + k);
            ring.Color = new Color(1f, 0.85f, 0.35f, 1f - k);
            yield return null;
        }
        ring.Color = new Color(1f, 0.85f, 0.35f, 0f);
    }
}
