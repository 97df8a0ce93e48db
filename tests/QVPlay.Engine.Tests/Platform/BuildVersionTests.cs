/*
 * Checks how BuildVersion takes an update number out of a version text, and that the build's
 * assemblies share one version.
 */
using QVPlay.Engine.Platform;

namespace QVPlay.Engine.Tests.Platform;

public class BuildVersionTests
{
    /// <summary>
    /// 1.15.0 gives 15; a middle part that is missing or not a number gives 0.
    /// </summary>
    [Theory]
    [InlineData("1.15.0", 15)]
    [InlineData("2.3.1-beta.4", 3)]
    [InlineData("1.16", 16)]
    [InlineData("7", 0)]
    [InlineData("1.x.0", 0)]
    [InlineData("", 0)]
    public void The_update_number_is_the_middle_number(string version, int expected) =>
        Assert.Equal(expected, BuildVersion.UpdateNumberOf(version));

    [Fact]
    public void Every_assembly_carries_the_one_build_version()
    {
        Assert.NotEqual("0.0.0", BuildVersion.Current);
        Assert.Equal(BuildVersion.Current, BuildVersion.Of(typeof(BuildVersionTests).Assembly));
        Assert.True(BuildVersion.UpdateNumber > 0);
    }
}
