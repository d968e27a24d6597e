global using Object = scenelib.Object;

// The engine keeps one current world per process, so tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
