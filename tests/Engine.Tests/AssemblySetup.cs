// The engine keeps process-wide state (scene, clock, log sinks), as the game does; tests in one
// process therefore run one at a time, and the test script runs the assembly as several processes.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestFramework("Corvanth.Tests.ShardedTestFramework", "Corvanth.Engine.Tests")]

// Name order, so that a run here and a run anywhere else meet the tests in the same order.
[assembly: TestCollectionOrderer("Corvanth.Tests.TestCollectionsByName", "Corvanth.Engine.Tests")]
[assembly: TestCaseOrderer("Corvanth.Tests.TestCasesByName", "Corvanth.Engine.Tests")]
