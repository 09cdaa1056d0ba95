using System.Reflection;
using Brimo.Runtime;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Brimo.Tests;

/// <summary>
/// The test framework of this assembly: xunit's own, except that every test class runs on a
/// thread of its own that keeps its own game singletons (<see cref="EngineThread.Isolate"/>).
/// Its fixture, constructor, test methods, awaits and disposal all run on that one thread, so
/// classes play their engines side by side without meeting each other's controllers, and the
/// tests of one class still follow one another as they always did.
/// </summary>
public sealed class IsolatedEngines(IMessageSink diagnosticMessageSink) : XunitTestFramework(diagnosticMessageSink)
{
    /// <summary>The framework's type name, for <see cref="TestFrameworkAttribute"/> in each test assembly that links this file.</summary>
    public const string TypeName = "Brimo.Tests.IsolatedEngines";

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName)
        => new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
    {
        protected override async Task AfterTestAssemblyStartingAsync()
        {
            await base.AfterTestAssemblyStartingAsync();
            var early = TestCases.Where(c => c.TestMethod.TestClass.Class.GetCustomAttributes(typeof(StartsEarlyAttribute).AssemblyQualifiedName!).Any())
                .Select(c => c.TestMethod.TestClass.TestCollection.UniqueID).ToHashSet();
            TestCollectionOrderer = new EarlyFirst(TestCollectionOrderer, early);
        }

        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource)
            => new CollectionRunner(testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();
    }

    /// <summary>The classes that hold one long test go first, so that the run does not end waiting on them alone.</summary>
    private sealed class EarlyFirst(ITestCollectionOrderer inner, HashSet<Guid> early) : ITestCollectionOrderer
    {
        public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
            => inner.OrderTestCollections(testCollections).OrderBy(c => early.Contains(c.UniqueID) ? 0 : 1);
    }

    private sealed class CollectionRunner(ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
        : XunitTestCollectionRunner(testCollection, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource)
    {
        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases)
        {
            if (@class.Type.GetCustomAttribute<CasesSideBySideAttribute>() != null)
                return new SideBySideClassRunner(testClass, @class, testCases, DiagnosticMessageSink, MessageBus, TestCaseOrderer,
                    new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
            return IsolatedThread.Run(() => new XunitTestClassRunner(testClass, @class, testCases, DiagnosticMessageSink, MessageBus, TestCaseOrderer,
                new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync());
        }
    }

    /// <summary>A class whose test cases all start at once, each on an isolated thread of its own.</summary>
    private sealed class SideBySideClassRunner(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource,
        IDictionary<Type, object> collectionFixtureMappings)
        : XunitTestClassRunner(testClass, @class, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource, collectionFixtureMappings)
    {
        protected override void CreateClassFixture(Type fixtureType)
            => throw new InvalidOperationException($"{Class.Name} runs its cases side by side, so it cannot share a class fixture ({fixtureType.Name}) among them");

        protected override async Task<RunSummary> RunTestMethodsAsync()
        {
            var methods = TestCases.GroupBy(c => c.TestMethod, TestMethodComparer.Instance)
                .Select(m => RunTestMethodAsync(m.Key, (IReflectionMethodInfo)m.Key.Method, m, CreateTestClassConstructorArguments()))
                .ToList();
            var summary = new RunSummary();
            foreach (var s in await Task.WhenAll(methods)) summary.Aggregate(s);
            return summary;
        }

        protected override Task<RunSummary> RunTestMethodAsync(ITestMethod testMethod, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, object[] constructorArguments)
            => new SideBySideMethodRunner(testMethod, Class, method, testCases, DiagnosticMessageSink, MessageBus, new ExceptionAggregator(Aggregator),
                CancellationTokenSource, constructorArguments).RunAsync();
    }

    private sealed class SideBySideMethodRunner(ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases,
        IMessageSink diagnosticMessageSink, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource, object[] constructorArguments)
        : XunitTestMethodRunner(testMethod, @class, method, testCases, diagnosticMessageSink, messageBus, aggregator, cancellationTokenSource, constructorArguments)
    {
        private readonly IMessageSink _diagnostics = diagnosticMessageSink;
        private readonly object[] _arguments = constructorArguments;

        protected override async Task<RunSummary> RunTestCasesAsync()
        {
            var summary = new RunSummary();
            foreach (var s in await Task.WhenAll(TestCases.Select(c => IsolatedThread.Run(
                () => c.RunAsync(_diagnostics, MessageBus, _arguments, new ExceptionAggregator(Aggregator), CancellationTokenSource)))))
                summary.Aggregate(s);
            return summary;
        }
    }
}

/// <summary>
/// Runs the test cases of a class side by side, each on an isolated thread of its own, rather
/// than one after another on the class's thread: for a class of many independent cases, each of
/// which builds its own engine (a table over every level, say). Such a class shares no fixture.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CasesSideBySideAttribute : Attribute;

/// <summary>A class with a test far longer than most, started before the others.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class StartsEarlyAttribute : Attribute;

/// <summary>Runs asynchronous work to its end on a new isolated thread, every continuation on that thread.</summary>
internal static class IsolatedThread
{
    // Deep scene graphs and the physics library's recursion want more than a worker's default stack.
    private const int StackBytes = 16 << 20;

    // As many engines at once as there are cores: more would only share them.
    private static readonly SemaphoreSlim Slots = new(Environment.ProcessorCount);

    public static async Task<T> Run<T>(Func<Task<T>> work)
    {
        await Slots.WaitAsync();
        try { return await Start(work); }
        finally { Slots.Release(); }
    }

    private static Task<T> Start<T>(Func<Task<T>> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            EngineThread.Isolate();
            var loop = new Loop();
            SynchronizationContext.SetSynchronizationContext(loop);
            try
            {
                var task = work();
                task.ContinueWith(_ => loop.Finish(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
                loop.RunUntilFinished();
                if (task.IsCanceled) done.SetCanceled();
                else if (task.Exception is { } e) done.SetException(e.InnerExceptions);
                else done.SetResult(task.Result);
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        }, StackBytes) { IsBackground = true, Name = "isolated engines" };
        thread.Start();
        return done.Task;
    }

    /// <summary>A synchronization context that runs what is posted to it on the one thread that loops on it.</summary>
    private sealed class Loop : SynchronizationContext
    {
        private readonly Queue<(SendOrPostCallback Call, object? State)> _queue = [];
        private readonly object _gate = new();
        private bool _finished;

        public override void Post(SendOrPostCallback d, object? state)
        {
            lock (_gate)
            {
                if (!_finished)
                {
                    _queue.Enqueue((d, state));
                    Monitor.Pulse(_gate);
                    return;
                }
            }
            // A callback posted after the class ended has no engine of the class left to meet.
            ThreadPool.QueueUserWorkItem(s => d(s), state);
        }

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (Current == this) d(state);
            else
            {
                using var sent = new ManualResetEventSlim();
                Post(s => { try { d(s); } finally { sent.Set(); } }, state);
                sent.Wait();
            }
        }

        public override SynchronizationContext CreateCopy() => this;

        public void Finish()
        {
            lock (_gate)
            {
                _finished = true;
                Monitor.Pulse(_gate);
            }
        }

        public void RunUntilFinished()
        {
            while (true)
            {
                (SendOrPostCallback Call, object? State) next;
                lock (_gate)
                {
                    while (_queue.Count == 0 && !_finished) Monitor.Wait(_gate);
                    if (_queue.Count == 0) return;
                    next = _queue.Dequeue();
                }
                next.Call(next.State);
            }
        }
    }
}
