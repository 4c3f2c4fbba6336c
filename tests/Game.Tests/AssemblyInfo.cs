// Game statics and the shared runtime are not safe to share between test classes running at once: every class is in
// the one assembly-wide collection and runs in turn, except those naming a collection of their own (the level proofs,
// which play in simulator processes and touch no static here).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
