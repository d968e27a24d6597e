// The app sets process-wide engine state (application identity, data root, log sinks): its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
