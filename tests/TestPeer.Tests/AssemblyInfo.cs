// One loopback server at a time, so that a slow machine does not reorder the timed cases.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
