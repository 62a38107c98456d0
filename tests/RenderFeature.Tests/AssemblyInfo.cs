// The engine keeps one current game (player loop, scenes, log sinks) in static state: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
