// The engine keeps one current runtime in static state: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
