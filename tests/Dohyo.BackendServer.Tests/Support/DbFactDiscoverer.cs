/*
 * Turns a fact into a single skipped test case when DatabaseSkip gives a reason for its class, and
 * otherwise hands over to xUnit's own fact discovery.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Dohyo.BackendServer.Tests.Support;

public sealed class DbFactDiscoverer(IMessageSink diagnosticMessageSink) : FactDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        DatabaseSkip.Reason(testMethod) is { } reason
            ? [DatabaseSkip.Skipped(DiagnosticMessageSink, discoveryOptions, testMethod, reason)]
            : base.Discover(discoveryOptions, testMethod, factAttribute);
}
