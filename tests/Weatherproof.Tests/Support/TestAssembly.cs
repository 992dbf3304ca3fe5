// The game's singletons (G.dc, the pool registry, the logic root) are process-wide by design, so game tests
// run one at a time; each starts from GameState.ResetForTests (see GameTest).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
