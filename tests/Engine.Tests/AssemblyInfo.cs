// The engine keeps one current game (player loop, scenes, log sinks) in static state: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// A test fails when a component, pass or feature step threw during it, unless it is marked [ExpectsFaults].
[assembly: TestFramework("Engine.Tests.Shared.FaultGuardFramework", "Engine.Tests")]
