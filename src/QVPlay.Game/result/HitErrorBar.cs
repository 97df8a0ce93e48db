using System.Globalization;
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Results;

/// <summary>
/// The result screen's hit-error bar: the run's grade windows as coloured bands from early (left) to late (right),
/// a column per slice of time as tall as the share of presses in it, a mark at the mean, and the counts early and
/// late with the mean and spread in words. Hidden when the run has no timed press.
/// </summary>
public sealed class HitErrorBar : Behaviour
{
    /// <summary>The bands, from the outer (BAD) to the inner (PERFECT): each spans its grade's window.</summary>
    public Image[] imgBands = Array.Empty<Image>();
    /// <summary>The histogram's columns, left to right, standing on the bands.</summary>
    public Image[] imgColumns = Array.Empty<Image>();
    public Image? imgMean;
    public Text? txtEarly, txtLate, txtMean;
    /// <summary>Width of the whole bar and the most a column may grow, in canvas units.</summary>
    public float width = 640f, columnHeight = 34f;

    /// <summary>What the bar shows, for the log and tests.</summary>
    public HitErrorStats stats;

    protected override void Start()
    {
        var record = GM.For(Host).playTiming;
        stats = HitErrorStats.Of(record);
        var shown = stats.Count > 0 && record.FollowSpeed > 0;
        Object.SetActive(shown);
        if (!shown) return;
        Host.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"hit errors: {stats.Count} timed, mean {stats.Mean:F1} ms, spread {stats.Spread:F1} ms, early {stats.Early}, late {stats.Late}"));

        // early edges are positive distances, late ones negative: in time the early side is the negative one
        var ms = 1000f / record.FollowSpeed;
        var range = Math.Max(record.WindowMax[3], -record.WindowMin[3]) * ms;
        for (var i = 0; i < imgBands.Length && i < 4; i++)
        {
            var grade = 3 - i;
            Span(imgBands[i], -record.WindowMax[grade] * ms, -record.WindowMin[grade] * ms, range);
        }
        Columns(record, range);
        if (imgMean != null) imgMean.Transform.AnchoredPosition = new Vector2(X(stats.Mean, range), imgMean.Transform.AnchoredPosition.Y);
        var gm = GM.For(Host);
        Set(txtEarly, LanguageTexts.Format(gm, "hitEarly", "Early {0}", stats.Early));
        Set(txtLate, LanguageTexts.Format(gm, "hitLate", "Late {0}", stats.Late));
        Set(txtMean, LanguageTexts.Format(gm, "hitMean", "mean {0} ms   spread {1} ms", Signed(stats.Mean), stats.Spread.ToString("F0", CultureInfo.InvariantCulture)));
    }

    /// <summary>"+12" late, "-8" early, "0" on time, in whole milliseconds.</summary>
    public static string Signed(double ms)
    {
        var whole = (int)Math.Round(ms, MidpointRounding.AwayFromZero);
        return whole > 0 ? "+" + whole.ToString(CultureInfo.InvariantCulture) : whole.ToString(CultureInfo.InvariantCulture);
    }

    float X(double ms, float range) => (float)Math.Clamp(ms / range, -1, 1) * width / 2;

    void Span(Image band, float fromMs, float toMs, float range)
    {
        var (left, right) = (X(fromMs, range), X(toMs, range));
        band.Transform.AnchoredPosition = new Vector2((left + right) / 2, band.Transform.AnchoredPosition.Y);
        band.Transform.SizeDelta = new Vector2(right - left, band.Transform.SizeDelta.Y);
    }

    void Columns(TimingRecord record, float range)
    {
        if (imgColumns.Length == 0) return;
        var counts = new int[imgColumns.Length];
        var offsets = record.Offsets;
        for (var i = 0; i < offsets.Length; i++)
        {
            if (!record.Timed[i]) continue;
            var slot = (int)((Math.Clamp(offsets[i] / range, -1f, 1f) + 1f) / 2f * counts.Length);
            counts[Math.Min(slot, counts.Length - 1)]++;
        }
        var most = counts.Max();
        var step = width / counts.Length;
        for (var c = 0; c < imgColumns.Length; c++)
        {
            var column = imgColumns[c];
            var height = most == 0 ? 0 : columnHeight * counts[c] / most;
            column.Object.SetActive(counts[c] > 0);
            column.Transform.SizeDelta = new Vector2(Math.Max(step - 2, 2), height);
            column.Transform.AnchoredPosition = new Vector2(-width / 2 + (c + 0.5f) * step, height / 2);
        }
    }

    static void Set(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }
}
