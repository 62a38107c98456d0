using Xunit.Abstractions;
using Xunit.Sdk;

namespace Engine.Tests.Shared;

/// <summary>
/// Stands between a test collection and the message bus. Tests run one at a time and report on their own thread, so the
/// faults recorded between a test's start and its result are that test's own, its constructor and disposal included.
/// A passing test with faults it does not expect is reported as failed instead.
/// </summary>
sealed class FaultGuardBus(IMessageBus inner, FaultRecorder faults) : IMessageBus
{
    bool _expected;

    /// <summary>The passing tests reported as failed.</summary>
    public int Failed { get; private set; }

    public bool QueueMessage(IMessageSinkMessage message)
    {
        switch (message)
        {
            case ITestStarting starting:
                faults.Clear();
                _expected = ExpectsFaults(starting.TestCase);
                break;
            case ITestPassed passed when !_expected && faults.Failure() is { } failure:
                Failed++;
                return inner.QueueMessage(new TestFailed(passed.Test, passed.ExecutionTime, passed.Output, failure));
        }
        return inner.QueueMessage(message);
    }

    static bool ExpectsFaults(ITestCase testCase) =>
        testCase.TestMethod.Method.GetCustomAttributes(typeof(ExpectsFaultsAttribute)).Any() ||
        testCase.TestMethod.TestClass.Class.GetCustomAttributes(typeof(ExpectsFaultsAttribute)).Any();

    // The inner bus belongs to the assembly runner.
    public void Dispose() { }
}
