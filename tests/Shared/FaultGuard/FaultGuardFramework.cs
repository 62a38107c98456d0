using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Engine.Tests.Shared;

/// <summary>
/// xunit's own framework, with every test collection run through a <see cref="FaultGuardBus"/> so that a test fails when
/// a component, pass or feature step threw during it. Registered by each test assembly's TestFramework attribute.
/// </summary>
public sealed class FaultGuardFramework : XunitTestFramework
{
    static readonly FaultRecorder s_faults = new();

    public FaultGuardFramework(IMessageSink messageSink) : base(messageSink)
    {
        // Discovery and execution each make a framework; the one sink serves both.
        Log.RemoveSink(s_faults);
        Log.AddSink(s_faults);
    }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformation, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformation, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    sealed class AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, testCases, diagnostics, execution, options)
    {
        protected override async Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource)
        {
            var guarded = new FaultGuardBus(messageBus, s_faults);
            var summary = await base.RunTestCollectionAsync(guarded, testCollection, testCases, cancellationTokenSource);
            summary.Failed += guarded.Failed;
            return summary;
        }
    }
}
