// Game statics and the shared runtime are not safe to share between test classes running at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
