// The engine has one running instance at a time, so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
