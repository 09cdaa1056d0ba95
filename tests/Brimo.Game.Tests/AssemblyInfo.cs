// The game's controllers publish themselves in static sInstance fields, as the design asks, and
// those fields are per thread on an isolated thread: every test class runs on one of its own, so
// classes run side by side and the tests of a class one after another.
[assembly: TestFramework(Brimo.Tests.IsolatedEngines.TypeName, "Brimo.Game.Tests")]
