// The engine keeps one current world and one bundle registry per process, so tests here run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
