// The engine keeps process-wide state (scene, clock, log sinks), as the game does; tests in one
// assembly therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Name order, so that a run here and a run anywhere else meet the tests in the same order.
[assembly: TestCollectionOrderer("Corvanth.Tests.TestCollectionsByName", "Corvanth.Window.Tests")]
[assembly: TestCaseOrderer("Corvanth.Tests.TestCasesByName", "Corvanth.Window.Tests")]
