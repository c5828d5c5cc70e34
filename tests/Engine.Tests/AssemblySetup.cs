// The engine keeps process-wide state (scene, clock, log sinks), as the game does; tests in one
// assembly therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
