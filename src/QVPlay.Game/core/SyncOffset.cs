using System.Globalization;
using QVPlay.Engine.Prefs;

namespace QVPlay.Game.Core;

/// <summary>
/// The player's latency offset, in steps of 0.05 s from −20 to +2, kept under "SyncTime": the play panel's sync
/// buttons and the calibration panel change the same value by the same rules, so both always agree.
/// </summary>
public static class SyncOffset
{
    public const int Lowest = -20;
    public const int Highest = 2;
    public const float SecondsPerStep = 0.05f;

    /// <summary>The stored steps (0 when absent), within the bounds whatever the file holds.</summary>
    public static int Load(IPreferences? prefs) => Math.Clamp(prefs?.GetInt(PrefKeys.SyncTime) ?? 0, Lowest, Highest);

    public static void Save(IPreferences? prefs, int steps) => prefs?.SetInt(PrefKeys.SyncTime, steps);

    public static int Up(int steps) => Math.Min(steps + 1, Highest);

    public static int Down(int steps) => Math.Max(steps - 1, Lowest);

    /// <summary>Seconds the clock is moved by.</summary>
    public static float Seconds(int steps) => steps * SecondsPerStep;

    /// <summary>The shown value: half a step per unit, one decimal (−3 steps show -1.5).</summary>
    public static string Text(int steps) => (steps * 0.5f).ToString("#0.0", CultureInfo.InvariantCulture);

    /// <summary>The step nearest to an offset in seconds, within the bounds.</summary>
    public static int Nearest(float seconds) =>
        Math.Clamp((int)MathF.Round(seconds / SecondsPerStep, MidpointRounding.AwayFromZero), Lowest, Highest);
}
