using Game.Framework;

namespace Game.Tests.Framework;

public class VersionTests
{
    [Theory]
    [InlineData("1.2.0", "1.10.0", true)]   // parts compare as numbers, not as text
    [InlineData("1.10.0", "1.2.0", false)]
    [InlineData("1.3", "1.2.9", false)]
    [InlineData("1.2", "1.2.3", true)]      // extra application parts are not looked at
    [InlineData("1.2.0", "1.2", true)]      // a missing part counts as 0
    [InlineData("1.2.1", "1.2", false)]
    [InlineData("2", "1.9.9", false)]
    [InlineData("1.0.0", "1.0.0", true)]
    [InlineData("1.0.0", "2", true)]
    [InlineData("01.2", "1.02", true)]
    [InlineData("1.2", "1.99999999999999999999", true)] // longer than any integer type
    [InlineData("1.99999999999999999999", "1.3", false)]
    [InlineData("1.2.0", "1.2.x", false)]  // a non-numeric part is a mismatch
    [InlineData("1.x", "1.5", false)]
    [InlineData("1.2", "1..2", false)]
    [InlineData("1.2", "", false)]
    [InlineData("", "1.2", false)]
    [InlineData("1.2", " 1.2", false)]
    [InlineData("1.-2", "1.2", false)]
    [InlineData(null, "1.2", false)]
    [InlineData("1.2", null, false)]
    public void Application_version_against_required_version(string? required, string? app, bool expected) =>
        Assert.Equal(expected, Util.ChkAppVer(required, app));

    [Theory]
    [InlineData("", "1.0.0", false)]
    [InlineData(null, "1.0.0", false)]
    [InlineData("1.0.0", "1.0.0", true)]
    [InlineData("1.0.1", "1.0.0", false)]
    public void Review_version(string? review, string app, bool expected) =>
        Assert.Equal(expected, Util.ChkReviewToIOS(review, app));
}
