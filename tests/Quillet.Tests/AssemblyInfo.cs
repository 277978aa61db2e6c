// The games keep their shared flags and stores in statics, as the player-facing rules describe them,
// so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
