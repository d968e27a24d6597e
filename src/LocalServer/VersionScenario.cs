namespace LocalServer;

/// <summary>
/// Named answers of the version endpoints, so each branch of the boot can be shown in the real app: "normal" publishes
/// the app's own version, "maintenance" says so, "forced-update" publishes a newer version, "test-endpoint" makes the
/// live endpoint publish the version under review and the test endpoint the app's, "malformed" answers no object.
/// </summary>
public static class VersionScenario
{
    public static readonly string[] Names = ["normal", "maintenance", "forced-update", "test-endpoint", "malformed"];

    /// <summary>The live and the test endpoint's replies for <paramref name="name"/>; an unknown name throws.</summary>
    public static (VersionReply Live, VersionReply Test) For(string name, string appVersion, string versionUnderReview = "1.0.3")
    {
        var normal = new VersionReply { Version = appVersion };
        return name switch
        {
            "normal" => (normal, normal with { IsTest = true }),
            "maintenance" => (normal with { Maintenance = true }, normal with { Maintenance = true }),
            "forced-update" => (normal with { Version = NewerThan(appVersion) }, normal),
            "test-endpoint" => (normal with { Version = versionUnderReview }, normal with { IsTest = true }),
            "malformed" => (normal with { Body = "[\"not\", \"an object\"]" }, normal),
            _ => throw new ArgumentException($"unknown version reply \"{name}\"; known: {string.Join(", ", Names)}", nameof(name)),
        };
    }

    private static string NewerThan(string version) => Version.TryParse(version, out var v)
        ? new Version(v.Major + 1, 0, 0).ToString()
        : version + ".1";
}
