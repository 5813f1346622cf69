// The window tests open real windows through one native library that allows a single window
// per process, and the game keeps class-wide slots; so this assembly's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
