/*
 * Shows the feedback for judged notes: a particle burst at the key or pad, the grade word, and the
 * combo count once it passes four. Init builds one burst per key or pad and prepares the combo
 * texts from the loaded chart, so it belongs after loading and before play. NoteEffect plays a
 * burst once, while LongNoteEffect only raises a flag that Update turns into repeated bursts until
 * LongNoteEffectStop lowers it. GameEffectDelete drops the bursts and their parent.
 */
using System.Globalization;
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Animation;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Gameplay;

/// <summary>Hit bursts above the keys or pads, the grade word and the combo count.</summary>
public sealed class GameEffect : Behaviour
{
    /// <summary>
    /// Indexed by grade, 0 for the best; the order must match GradeColors, since ComboEffect uses
    /// one index for both.
    /// </summary>
    public static readonly string[] GradeWords = { "PERFECT", "GREAT", "GOOD", "BAD", "MISS" };

    // An explicit type initialiser runs when the scene makes this behaviour, not on the first hit of play.
    static GameEffect() { }
    public const float RepeatInterval = 0.1f;

    public SceneObject? objEffectParent;
    public ParticleBurst? burstTemplate;
    public Animator? animCombo;
    public SceneObject? objCombo;
    public Text? textGrad;
    public Text? textCombo;
    public Vector2 v3NoteEffectPos;
    public ParticleBurst?[] particleEffect = Array.Empty<ParticleBurst?>();
    /// <summary>Per key, whether its repeating burst runs (the per-key task of a held note).</summary>
    public bool[] ieEffect = new bool[88];
    readonly float[] _repeatTimer = new float[88];

    /// <summary>Grade colours for the grade word.</summary>
    public static readonly Engine.Drawing.Color[] GradeColors =
    {
        new(1f, 0.85f, 0.25f), new(0.35f, 0.9f, 1f), new(0.5f, 1f, 0.55f), new(1f, 0.55f, 0.3f), new(0.75f, 0.75f, 0.8f),
    };

    public void Init()
    {
        // Runs before the early return, so the combo texts are ready even when there is no parent
        // or template for bursts.
        MakeNumbers();
        if (objEffectParent == null || burstTemplate == null) return;
        // Bursts of an earlier Init go first, otherwise they would stay under the parent beside
        // the new ones.
        foreach (var p in particleEffect) p?.Object.Destroy();
        var piano = GM.For(Host).app;
        particleEffect = new ParticleBurst?[piano ? 88 : 8];
        for (var i = 0; i < particleEffect.Length; i++)
        {
            float x;
            if (piano)
            {
                var (white, index) = Keyboard.KeyboardFind(i + 1);
                x = white ? index * 0.3693f : Keyboard.KeyboardBlack(index) * 0.3696f + 0.177f;
            }
            else x = i * DrumKeyboard.LaneStep;
            v3NoteEffectPos = new Vector2(x, 0);
            var o = new SceneObject("Effect_" + (i + 1).ToString(CultureInfo.InvariantCulture), objEffectParent);
            o.Transform.LocalPosition = v3NoteEffectPos;
            var burst = o.AddBehaviour<ParticleBurst>();
            burst.CopySettingsFrom(burstTemplate);
            burst.Seed = i + 1;
            particleEffect[i] = burst;
        }
        Array.Clear(ieEffect);
    }

    /// <summary>Most particles the bursts can show at once.</summary>
    public int ParticleCapacity
    {
        get
        {
            var n = 0;
            foreach (var p in particleEffect) n += p?.Capacity ?? 0;
            return n;
        }
    }

    public void NoteEffect(int no)
    {
        var piano = GM.For(Host).app;
        // Piano numbers are used as zero-based indices; drum numbers above 1 move down by one, so
        // 1 and 2 both give burst 1 and 8 gives 7.
        var index = piano ? no : no > 1 ? no - 1 : no;
        if (index >= 0 && index < particleEffect.Length) particleEffect[index]?.Play();
    }

    public void LongNoteEffect(int no)
    {
        if (no < 0 || no >= ieEffect.Length) return;
        ieEffect[no] = true;
        // Zero makes the next Update play at once instead of after a full interval.
        _repeatTimer[no] = 0;
    }

    public void LongNoteEffectStop(int no)
    {
        if (no >= 0 && no < ieEffect.Length) ieEffect[no] = false;
    }

    protected override void Update()
    {
        var dt = Host.Time.DeltaTime;
        for (var k = 0; k < ieEffect.Length; k++)
        {
            if (!ieEffect[k]) continue;
            _repeatTimer[k] -= dt;
            if (_repeatTimer[k] > 0) continue;
            // Adding the interval keeps the overshoot, so the rhythm does not drift: a timer at
            // -0.02 restarts at 0.08.
            _repeatTimer[k] += RepeatInterval;
            // The flags number 88 even for drums, which have only 8 bursts.
            if (k < particleEffect.Length) particleEffect[k]?.Play();
        }
    }

    // Combo counts up to the most the chart can reach, made before play so a combo formats nothing; no more than
    // the combo text's five digits show, whatever the chart's ticks add up to.
    const int MostComboTexts = 100_000;
    string[] _numbers = Array.Empty<string>();

    void MakeNumbers()
    {
        long most = 0;
        foreach (var note in GM.For(Host).playerMusicData.noteClass ?? Array.Empty<NoteClass>())
        {
            // A note can raise the combo by one plus its long-note ticks: a count of 3 adds 4, a
            // negative count adds 1.
            most += 1 + Math.Max(0, note.longNoteCount);
            if (most >= MostComboTexts) { most = MostComboTexts - 1; break; }
        }
        // The table only grows; a shorter chart keeps the longer one.
        if (most < _numbers.Length) return;
        var numbers = new string[most + 1];
        for (var i = 0; i < numbers.Length; i++)
            numbers[i] = i < _numbers.Length ? _numbers[i] : i.ToString(CultureInfo.InvariantCulture);
        _numbers = numbers;
    }

    /// <summary>
    /// Counts outside the table are formatted on the spot.
    /// </summary>
    string Number(int n) =>
        n >= 0 && n < _numbers.Length ? _numbers[n] : n.ToString(CultureInfo.InvariantCulture);

    public void ComboEffect(int grad)
    {
        objCombo?.SetActive(false);
        if (textGrad != null)
        {
            textGrad.Value = GradeWords[Math.Clamp(grad, 0, 4)];
            textGrad.Color = GradeColors[Math.Clamp(grad, 0, 4)];
        }
        var combo = GM.For(Host).playScoreInfo.i_ComboCount;
        // The count first appears at 5; below that it stays hidden by the call above.
        if (combo > 4)
        {
            if (textCombo != null) textCombo.Value = Number(combo);
            objCombo?.SetActive(true);
        }
        animCombo?.SetTrigger("Combo");
    }

    public void GameEffectDelete()
    {
        Array.Clear(ieEffect);
        objEffectParent?.Destroy();
        // With the parent cleared, Init makes no bursts until a new one is assigned.
        objEffectParent = null;
        particleEffect = Array.Empty<ParticleBurst?>();
    }
}
