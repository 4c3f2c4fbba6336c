// Game statics and the shared runtime are not safe to share between test classes running at once: every class is in
// the one assembly-wide collection and runs in turn, except those naming a collection of their own (the smoke tests
// and the reliability trials, which run the game and the tools as processes).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
