namespace Framework.GameCore;

/// <summary>What the boot does with a version reply.</summary>
public enum VersionBranch
{
    /// <summary>This build may run: apply the reply and start the preload from its CDN root.</summary>
    GoOn,
    /// <summary>The game is under maintenance: say so; the button quits.</summary>
    Maintenance,
    /// <summary>Another version is published: say so; the button opens the download page.</summary>
    ForcedUpdate,
    /// <summary>The live endpoint publishes the version under review: ask the test endpoint.</summary>
    AskTestEndpoint,
    /// <summary>Even the test endpoint publishes another version: say so; the button quits.</summary>
    TestEndpointDiffers,
}
