using Xunit.Abstractions;
using Xunit.Sdk;

namespace tovask.Tests.Game;

/// <summary>
/// A fact that may find out only while it runs that its case cannot be played on this machine: it throws
/// <see cref="SkipTestException"/> through <see cref="SkipTest.Because"/>, and the run reports it as skipped with that
/// reason instead of passed or failed.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
[XunitTestCaseDiscoverer("tovask.Tests.Game.SkippableFactDiscoverer", "Tovask.Game.Tests")]
public sealed class SkippableFactAttribute : FactAttribute
{
}

/// <summary>Ends the running test as skipped, with the reason it could not be played.</summary>
public static class SkipTest
{
    public static SkipTestException Because(string reason) => new(reason);
}

/// <summary>Thrown by a <see cref="SkippableFactAttribute"/> test whose case cannot be played here.</summary>
public sealed class SkipTestException : Exception
{
    public SkipTestException(string reason)
        : base(reason)
    {
    }
}

public sealed class SkippableFactDiscoverer : IXunitTestCaseDiscoverer
{
    private readonly IMessageSink _diagnostics;

    public SkippableFactDiscoverer(IMessageSink diagnosticMessageSink) => _diagnostics = diagnosticMessageSink;

    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        yield return new SkippableFactTestCase(_diagnostics, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod);
    }
}

/// <summary>A test case whose failure by <see cref="SkipTestException"/> is reported as a skip with its message.</summary>
public sealed class SkippableFactTestCase : XunitTestCase
{
    [Obsolete("Called by the de-serializer; should only be called by deriving classes for de-serialization purposes")]
    public SkippableFactTestCase()
    {
    }

    public SkippableFactTestCase(IMessageSink diagnosticMessageSink, TestMethodDisplay defaultMethodDisplay, TestMethodDisplayOptions defaultMethodDisplayOptions, ITestMethod testMethod)
        : base(diagnosticMessageSink, defaultMethodDisplay, defaultMethodDisplayOptions, testMethod)
    {
    }

    public override async Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    {
        var bus = new SkippingMessageBus(messageBus);
        var summary = await base.RunAsync(diagnosticMessageSink, bus, constructorArguments, aggregator, cancellationTokenSource);
        summary.Failed -= bus.Skipped;
        summary.Skipped += bus.Skipped;
        return summary;
    }

    private sealed class SkippingMessageBus : IMessageBus
    {
        private static readonly string SkipName = typeof(SkipTestException).FullName!;
        private readonly IMessageBus _inner;

        public SkippingMessageBus(IMessageBus inner) => _inner = inner;

        public int Skipped { get; private set; }

        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestFailed failed && failed.ExceptionTypes.Length > 0 && failed.ExceptionTypes[0] == SkipName)
            {
                Skipped++;
                return _inner.QueueMessage(new TestSkipped(failed.Test, failed.Messages[0]));
            }

            return _inner.QueueMessage(message);
        }

        public void Dispose()
        {
            // The inner bus belongs to the runner.
        }
    }
}
