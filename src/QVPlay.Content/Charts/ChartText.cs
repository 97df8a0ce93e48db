/*
 * Turns a chart into text of three sections split by '=': header, joints and notes, with '|'
 * between fields and F formatting the times.
 */
using System.Globalization;
using System.Text;

namespace QVPlay.Content.Charts;

/// <summary>Writes the chart text: header, joints (absolute times), one note per line.</summary>
public static class ChartText
{
    public static string Write(Chart chart, bool piano)
    {
        var sb = new StringBuilder();
        sb.Append(F(chart.TotalSeconds)).Append('|').Append(F(chart.TickSeconds)).Append('|').Append(F(chart.FirstJoint))
          .Append('|').Append(chart.Joints.Count).Append('|').Append(chart.Notes.Count).Append('=');
        sb.AppendJoin('|', chart.Joints.Select(F)).Append('=');
        bool first = true;
        // Sorted here because drum charts arrive in the groove's order; notes at one time go by
        // track.
        foreach (var n in chart.Notes.OrderBy(n => n.Time).ThenBy(n => n.Track))
        {
            if (!first) sb.Append('\n');
            first = false;
            sb.Append(n.Track).Append('|').Append(F(n.Time));
            // A piano tap reads "40|1.5|0|1", a drum hit "5|1.5".
            if (piano) sb.Append('|').Append(F(n.Length)).Append('|').Append(n.Hand);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Invariant culture keeps the decimal point: 1.23456 gives "1.235" and 2.0 gives "2".
    /// </summary>
    public static string F(double v) => Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
}
