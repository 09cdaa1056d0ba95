// The game's controllers publish themselves in static sInstance fields, as the design asks, so
// tests that build levels must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
