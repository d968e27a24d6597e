namespace Bundler;

/// <summary>A bundle to write: its listed name (a path in the game folder), its assets and the bundles it depends on.</summary>
public sealed record BundlePlan(string Name, IReadOnlyList<PlannedAsset> Assets, IReadOnlyList<string> Dependencies);
