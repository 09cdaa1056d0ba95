// Test classes run side by side, each on a thread of its own (the pilot's flights build engines in
// this process); the window and sound tests take VirtualDisplay's slot in turn.
[assembly: TestFramework(Brimo.Tests.IsolatedEngines.TypeName, "Brimo.EndToEnd.Tests")]
