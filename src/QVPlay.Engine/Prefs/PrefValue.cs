/*
 * Pairs a kind with culture-independent text, so values compare, seal and serialize as strings and
 * become numbers only when read.
 */
using System.Globalization;

namespace QVPlay.Engine.Prefs;

enum PrefKind { Int, Float, String }

/// <summary>One stored value: its type and its text in the invariant culture.</summary>
readonly record struct PrefValue(PrefKind Kind, string Text)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v.ToString(CultureInfo.InvariantCulture));
    public static PrefValue Of(float v) => new(PrefKind.Float, v.ToString("R", CultureInfo.InvariantCulture));
    public static PrefValue Of(string v) => new(PrefKind.String, v);

    /// <summary>
    /// Int text "2147483648" fails because it overflows.
    /// </summary>
    public bool IsWellFormed => Kind switch
    {
        PrefKind.Int => int.TryParse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
        PrefKind.Float => float.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out _),
        _ => true,
    };

    /// <summary>
    /// Throws on text that is not an int, so callers check the kind first.
    /// </summary>
    public int AsInt() => int.Parse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture);
    public float AsFloat() => float.Parse(Text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
