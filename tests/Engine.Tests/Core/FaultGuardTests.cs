/*
 * Drives a FaultGuardBus with hand-built xunit messages and checks what it passes on to the bus
 * behind it. The constructor hands one FaultRecorder both to the guard and to the log as a sink,
 * so a fault logged while a frame runs is there for the guard when the result message goes by. A
 * test queues TestStarting and then TestPassed for a sample made by Sample, and reads the
 * forwarded messages by index. Dispose must take the recorder out of the log, because the log is
 * static and would keep it after the test.
 */
using System.Reflection;
using Engine.Tests.Shared;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Engine.Tests.Core;

/// <summary>The guard that fails a test during which a component threw, as it sees the test's messages go by.</summary>
public sealed class FaultGuardTests : IDisposable
{
    /// <summary>
    /// Throws in a frame only while enabled, so Enabled decides whether the sample test sees a
    /// fault.
    /// </summary>
    sealed class Thrower : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("broken");
    }

    sealed class Reported : List<IMessageSinkMessage>, IMessageBus
    {
        public bool QueueMessage(IMessageSinkMessage message) { Add(message); return true; }

        public void Dispose() { }
    }

    readonly FaultRecorder _faults = new();
    readonly Reported _reported = [];
    readonly FaultGuardBus _bus;

    public FaultGuardTests()
    {
        PlayerLoop.Reset();
        _bus = new FaultGuardBus(_reported, _faults);
        Log.AddSink(_faults);
    }

    public void Dispose() => Log.RemoveSink(_faults);

    /// <summary>
    /// Not run: Sample looks it up by name, and the guard sees it as the method of the test. It
    /// differs from Marked only in the attribute.
    /// </summary>
    static void Unmarked() { }

    [ExpectsFaults]
    static void Marked() { }

    [Theory, ExpectsFaults]
    [InlineData(nameof(Unmarked), true, true)]
    [InlineData(nameof(Marked), true, false)]
    [InlineData(nameof(Unmarked), false, false)]
    public void A_test_fails_when_a_component_threw_during_it_unless_it_expects_faults(string test, bool throws, bool fails)
    {
        new SceneObject("Bad").AddComponent<Thrower>().Enabled = throws;
        var sample = Sample(test);

        _bus.QueueMessage(new TestStarting(sample));
        // The frame has to run between the two messages, so that the fault falls within the sample
        // test.
        PlayerLoop.Current.RunFrame(0.1f);
        _bus.QueueMessage(new TestPassed(sample, 0.5m, "output"));

        Assert.IsType<TestStarting>(_reported[0]);
        if (fails)
        {
            var failed = Assert.IsType<TestFailed>(_reported[1]);
            Assert.Same(sample, failed.Test);
            Assert.Equal(typeof(FaultGuardException).FullName, failed.ExceptionTypes[0]);
            Assert.Contains("Thrower on 'Bad' threw in OnUpdate: InvalidOperationException: broken (System.InvalidOperationException)", failed.Messages[0]);
            // The fault's own exception comes along, so that its stack trace shows where the component threw.
            Assert.Equal(typeof(InvalidOperationException).FullName, failed.ExceptionTypes[1]);
            Assert.Equal(1, _bus.Failed);
        }
        else
        {
            Assert.IsType<TestPassed>(_reported[1]);
            Assert.Equal(0, _bus.Failed);
        }
    }

    [Fact, ExpectsFaults]
    public void Faults_logged_before_a_test_starts_are_not_that_tests()
    {
        // Here the frame comes before TestStarting, so the recorder has already met a fault that
        // the passing sample must not be blamed for.
        new SceneObject("Bad").AddComponent<Thrower>();
        PlayerLoop.Current.RunFrame(0.1f);
        var sample = Sample(nameof(Unmarked));

        _bus.QueueMessage(new TestStarting(sample));
        _bus.QueueMessage(new TestPassed(sample, 0.5m, "output"));

        Assert.IsType<TestPassed>(_reported[1]);
    }

    /// <summary>A test of one of this class's sample methods, as xunit describes it.</summary>
    static XunitTest Sample(string method)
    {
        var type = Reflector.Wrap(typeof(FaultGuardTests));
        var assembly = new TestAssembly(Reflector.Wrap(typeof(FaultGuardTests).Assembly));
        var testClass = new TestClass(new TestCollection(assembly, null, "samples"), type);
        // The sample methods are private and static, and GetMethod without these flags would
        // return null for them.
        var testMethod = new TestMethod(testClass, Reflector.Wrap(typeof(FaultGuardTests).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!));
        var testCase = new XunitTestCase(new NullMessageSink(), TestMethodDisplay.Method, TestMethodDisplayOptions.None, testMethod);
        return new XunitTest(testCase, method);
    }
}
