/*
 * Checks DatabaseSkip before xUnit enumerates any data rows, so a theory with many rows yields one
 * skipped case; without a reason, xUnit's own theory discovery runs.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Dohyo.BackendServer.Tests.Support;

public sealed class DbTheoryDiscoverer(IMessageSink diagnosticMessageSink) : TheoryDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute) =>
        DatabaseSkip.Reason(testMethod) is { } reason
            ? [DatabaseSkip.Skipped(DiagnosticMessageSink, discoveryOptions, testMethod, reason)]
            : base.Discover(discoveryOptions, testMethod, theoryAttribute);
}
