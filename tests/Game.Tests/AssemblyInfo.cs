// The engine keeps one current game in static state: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
