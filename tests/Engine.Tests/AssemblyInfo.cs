// Every test case owns its run (the engine's state lives in the run), so cases run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
