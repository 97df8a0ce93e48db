/*
 * Compares OpenAlConfig.Compose with expected texts: missing period settings are appended in a
 * second [general] section, a commented-out key counts as missing, and a period_size in any letter
 * case yields null.
 */
using QVPlay.Desktop.Audio;

namespace QVPlay.Desktop.Tests.Audio;

public class OpenAlConfigTests
{
    [Theory]
    [InlineData(null, "[general]\nperiod_size = 240\nperiods = 3\n")]
    [InlineData("[general]\ndrivers = pulse\n", "[general]\ndrivers = pulse\n\n[general]\nperiod_size = 240\nperiods = 3\n")]
    [InlineData("[general]\nperiods = 4\n# period_size = 1024\n", "[general]\nperiods = 4\n# period_size = 1024\n\n[general]\nperiod_size = 240\n")]
    [InlineData("[general]\nPeriod_Size = 1024\n", null)]
    public void A_users_own_configuration_is_kept_and_gets_short_periods_unless_it_sets_one(string? user, string? expected) =>
        Assert.Equal(expected, OpenAlConfig.Compose(user));
}
