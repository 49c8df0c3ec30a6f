using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Melodune.EndToEnd.Tests.Harness.ParallelRun", "Melodune.EndToEnd.Tests")]

namespace Melodune.EndToEnd.Tests.Harness;

/// <summary>
/// How this project's tests run: each test of <see cref="ScreenCollection"/> on its own, with fixtures of its own
/// (its own display), and every other collection (a class without a collection runs as one, its tests in turn),
/// all beside each other, a few at a time for the machine's cores. Those marked <see cref="LongRunAttribute"/>
/// start first, the longest first, so the run does not end waiting on one of them alone. Collections defined with
/// DisableParallelization (<see cref="ExclusiveCollection"/>) run after all of that, one test at a time, with
/// nothing beside them.
/// </summary>
public sealed class ParallelRun(IMessageSink diagnostics) : XunitTestFramework(diagnostics)
{
    /// <summary>How many tests run at once: MELODUNE_E2E_PARALLEL, else one for two cores (a game draws on more than one).</summary>
    public static int Slots { get; } =
        int.TryParse(Environment.GetEnvironmentVariable("MELODUNE_E2E_PARALLEL"), out var n) && n > 0 ? n : Math.Max(2, Environment.ProcessorCount / 2);

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(name, source, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics,
        IMessageSink execution, ITestFrameworkExecutionOptions options) : XunitTestAssemblyRunner(assembly, testCases, diagnostics, execution, options)
    {
        protected override async Task<RunSummary> RunTestCollectionsAsync(IMessageBus messageBus, CancellationTokenSource cancellationTokenSource)
        {
            var parallel = new List<(ITestCollection collection, List<IXunitTestCase> cases)>();
            var exclusive = new List<(ITestCollection collection, List<IXunitTestCase> cases)>();
            foreach (var (collection, cases) in OrderTestCollections())
            {
                if (Exclusive(collection)) exclusive.Add((collection, cases));
                // The window tests one by one; any other collection (a class of its own) runs whole, its tests in turn.
                else if (collection.DisplayName == ScreenCollection.Name) parallel.AddRange(cases.Select(c => (collection, new List<IXunitTestCase> { c })));
                else parallel.Add((collection, cases));
            }
            // Stable: the long ones first, longest first, the rest in the order xunit gave.
            var queue = new Queue<(ITestCollection collection, List<IXunitTestCase> cases)>(
                parallel.OrderByDescending(p => p.cases.Sum(LongRunAttribute.SecondsOf)));
            var bus = new SharedStarts(messageBus);
            var summary = new RunSummary();
            var gate = new Lock();
            async Task Worker()
            {
                while (true)
                {
                    (ITestCollection collection, List<IXunitTestCase> cases) next;
                    lock (gate)
                    {
                        if (cancellationTokenSource.IsCancellationRequested || !queue.TryDequeue(out next)) return;
                    }
                    var s = await RunTestCollectionAsync(bus, next.collection, next.cases, cancellationTokenSource);
                    lock (gate) summary.Aggregate(s);
                }
            }
            await Task.WhenAll(Enumerable.Range(0, Slots).Select(_ => Task.Run(Worker)));
            foreach (var (collection, cases) in exclusive)
            {
                if (cancellationTokenSource.IsCancellationRequested) break;
                summary.Aggregate(await RunTestCollectionAsync(messageBus, collection, cases, cancellationTokenSource));
            }
            return summary;
        }

        // The collection runner makes the collection's fixtures afresh for each call: one display a window test.
        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection,
            IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource) =>
            new XunitTestCollectionRunner(testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer,
                new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();

        private static bool Exclusive(ITestCollection collection) =>
            collection.CollectionDefinition?.GetCustomAttributes(typeof(CollectionDefinitionAttribute)).SingleOrDefault()
                ?.GetNamedArgument<bool>(nameof(CollectionDefinitionAttribute.DisableParallelization)) == true;
    }

    /// <summary>
    /// The runner's messages for tests of one collection, class and method running beside each other: the runner
    /// tells of a collection, class or method once it starts and once it ends, so only the first start and the
    /// last end of each go on.
    /// </summary>
    private sealed class SharedStarts(IMessageBus inner) : IMessageBus
    {
        private readonly Dictionary<string, int> _running = [];
        private readonly Lock _gate = new();

        public bool QueueMessage(IMessageSinkMessage message)
        {
            var (key, starts) = message switch
            {
                ITestCollectionStarting m => (Of(m.TestCollection), true),
                ITestCollectionFinished m => (Of(m.TestCollection), false),
                ITestClassStarting m => (Of(m.TestClass), true),
                ITestClassFinished m => (Of(m.TestClass), false),
                ITestMethodStarting m => (Of(m.TestMethod), true),
                ITestMethodFinished m => (Of(m.TestMethod), false),
                _ => (null, false),
            };
            if (key is null) return inner.QueueMessage(message);
            lock (_gate)
            {
                int now = _running.GetValueOrDefault(key) + (starts ? 1 : -1);
                if (now == 0) _running.Remove(key);
                else _running[key] = now;
                bool passes = starts ? now == 1 : now == 0;
                return !passes || inner.QueueMessage(message);
            }
        }

        private static string Of(ITestCollection c) => c.UniqueID.ToString();
        private static string Of(ITestClass c) => Of(c.TestCollection) + "/" + c.Class.Name;
        private static string Of(ITestMethod m) => Of(m.TestClass) + "/" + m.Method.Name;

        public void Dispose() { }
    }
}

/// <summary>
/// Marks a test (or a class of them) that plays for long, half a minute or more, with about how many seconds it
/// takes alone: it starts before the short ones, so the parallel run does not end waiting on it.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class)]
public sealed class LongRunAttribute(double seconds = 60) : Attribute
{
    public double seconds { get; } = seconds;

    internal static double SecondsOf(IXunitTestCase c)
    {
        var on = c.TestMethod.Method.GetCustomAttributes(typeof(LongRunAttribute)).Concat(c.TestMethod.TestClass.Class.GetCustomAttributes(typeof(LongRunAttribute)));
        return on.Select(a => a.GetConstructorArguments().FirstOrDefault() is double s ? s : 60).DefaultIfEmpty(0).Max();
    }
}
