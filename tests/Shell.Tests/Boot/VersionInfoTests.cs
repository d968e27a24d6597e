/*
 * Checks the boot's version reply in two stages: VersionInfo.Parse turns JSON text into a record
 * or throws a FormatException that names the faulty field, and VersionBranches.Decide picks the
 * next boot step from that record. The branch tests build their records directly, so they do not
 * depend on parsing.
 */
using Framework.GameCore;

namespace Shell.Tests.Boot;

public sealed class VersionInfoTests
{
    /// <summary>
    /// `api_link` is an explicit null here and one further field of the record is not in the text
    /// at all; both are expected as null.
    /// </summary>
    private const string Full = """{"version":"1.0.0","language_version":"3","maintenance":false,"is_test":true,"ab_link":"http://cdn/","api_link":null,"game_link":"https://x/"}""";

    [Fact]
    public void A_full_reply_gives_every_field_and_null_links_stay_null()
    {
        var reply = VersionInfo.Parse(Full);
        Assert.Equal(new VersionInfo("1.0.0", "3", false, true, "http://cdn/", null, null, "https://x/"), reply);
    }

    /// <summary>
    /// A row breaks one rule and expects its message. `version` may be null but must be present,
    /// `language_version` must be a non-null string, the flags must be real booleans (1 and "no"
    /// are refused), and a link may be missing but may not be a number.
    /// </summary>
    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("[1,2]", "array, not an object")]
    [InlineData("\"text\"", "string, not an object")]
    [InlineData("""{"language_version":"1","maintenance":false,"is_test":false}""", "no \"version\"")]
    [InlineData("""{"version":null,"maintenance":false,"is_test":false}""", "no \"language_version\"")]
    [InlineData("""{"version":null,"language_version":null,"maintenance":false,"is_test":false}""", "\"language_version\" is null")]
    [InlineData("""{"version":null,"language_version":"1","is_test":false}""", "no \"maintenance\"")]
    [InlineData("""{"version":null,"language_version":"1","maintenance":"no","is_test":false}""", "\"maintenance\" is a JSON string")]
    [InlineData("""{"version":null,"language_version":"1","maintenance":false,"is_test":1}""", "\"is_test\" is a JSON number")]
    [InlineData("""{"version":2,"language_version":"1","maintenance":false,"is_test":false}""", "\"version\" is a JSON number")]
    [InlineData("""{"version":null,"language_version":"1","maintenance":false,"is_test":false,"ab_link":7}""", "\"ab_link\" is a JSON number")]
    public void A_malformed_reply_is_one_clear_error(string text, string message) =>
        Assert.Contains(message, Assert.Throws<FormatException>(() => VersionInfo.Parse(text)).Message);

    /// <summary>
    /// Maintenance wins over any version. Otherwise a null version or the app's own goes on. For
    /// other versions the endpoint matters: 1.0.3, the version under review, leads from the normal
    /// endpoint to the test endpoint, while 2.0.0 forces an update; from the test endpoint both end
    /// in TestEndpointDiffers, so the test endpoint is not asked again.
    /// </summary>
    public static TheoryData<string?, bool, bool, VersionBranch> Branches => new()
    {
        // published version, maintenance, asked the test endpoint -> branch (the app is 1.0.0, under review 1.0.3)
        { null, false, false, VersionBranch.GoOn },
        { null, true, false, VersionBranch.Maintenance },
        { "1.0.0", false, false, VersionBranch.GoOn },
        { "1.0.0", true, true, VersionBranch.Maintenance },
        { "1.0.3", false, false, VersionBranch.AskTestEndpoint },
        { "1.0.3", true, false, VersionBranch.Maintenance },
        { "2.0.0", true, false, VersionBranch.Maintenance },
        { "2.0.0", false, false, VersionBranch.ForcedUpdate },
        { "2.0.0", false, true, VersionBranch.TestEndpointDiffers },
        { "1.0.3", false, true, VersionBranch.TestEndpointDiffers },
    };

    /// <summary>
    /// The record's own is_test flag stays false in these rows; which endpoint was asked reaches
    /// Decide as the separate `fromTest` argument.
    /// </summary>
    [Theory]
    [MemberData(nameof(Branches))]
    public void Each_reply_takes_its_branch_by_its_own_flags(string? version, bool maintenance, bool fromTest, VersionBranch branch) =>
        Assert.Equal(branch, VersionBranches.Decide(new VersionInfo(version, "1", maintenance, false, null, null, null, null), "1.0.0", fromTest, "1.0.3"));

    [Fact]
    public void The_log_form_names_only_the_fields_the_boot_reads()
    {
        // The unknown key `token` does not make Parse fail, and its value must not reach the log
        // text.
        var text = VersionInfo.Parse("""{"version":"1.0.0","language_version":"3","maintenance":false,"is_test":false,"token":"secret"}""").ToString();
        Assert.DoesNotContain("secret", text);
        Assert.Contains("version=1.0.0", text);
    }
}
