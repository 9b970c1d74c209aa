// The game's scene singletons are static, as the game design has them, so scenes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
