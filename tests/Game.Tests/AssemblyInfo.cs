// The game keeps class-level state (the bus, the game manager's flags); tests share it, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
