// The engine keeps one world per process (statics, like the game's singletons): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
