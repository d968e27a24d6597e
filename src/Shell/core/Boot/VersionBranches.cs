namespace Framework.GameCore;

public static class VersionBranches
{
    /// <summary>
    /// The branch for a reply. A null or matching version runs (unless under maintenance); another version is a
    /// maintenance notice when this reply says so, a mismatch when it came from the test endpoint, a second check
    /// when it is the version under review, and a forced update otherwise.
    /// </summary>
    public static VersionBranch Decide(VersionInfo reply, string appVersion, bool fromTestEndpoint, string versionUnderReview)
    {
        if (reply.Version == null || reply.Version == appVersion) return reply.Maintenance ? VersionBranch.Maintenance : VersionBranch.GoOn;
        if (reply.Maintenance) return VersionBranch.Maintenance;
        if (fromTestEndpoint) return VersionBranch.TestEndpointDiffers;
        return reply.Version == versionUnderReview ? VersionBranch.AskTestEndpoint : VersionBranch.ForcedUpdate;
    }
}
