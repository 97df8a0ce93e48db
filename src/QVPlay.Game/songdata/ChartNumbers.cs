using System.Globalization;

namespace QVPlay.Game.SongData;

/// <summary>Numbers of chart and lyrics text: invariant culture, digits, sign, decimal point and exponent; finite only.</summary>
internal static class ChartNumbers
{
    public static bool TryFloat(string field, out float value) =>
        float.TryParse(field.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static bool TryInt(string field, out int value) =>
        int.TryParse(field.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>Note fields: an empty field reads as 0.</summary>
    public static bool TryFloatOrZero(string field, out float value)
    {
        if (field.Trim().Length == 0) { value = 0f; return true; }
        return TryFloat(field, out value);
    }

    public static bool TryIntOrZero(string field, out int value)
    {
        if (field.Trim().Length == 0) { value = 0; return true; }
        return TryInt(field, out value);
    }
}
