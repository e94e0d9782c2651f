/*
 * Decides during discovery whether a database test can run, and builds the test case that stands
 * in for one that cannot; a discoverer asks Reason first and calls Skipped only with the text it
 * gives.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Dohyo.BackendServer.Tests.Support;

internal static class DatabaseSkip
{
    /// <summary>Why the tests of this class cannot run here, or null when they can.</summary>
    public static string? Reason(ITestMethod method)
    {
        var type = method.TestClass.Class.ToRuntimeType();
        // A class without the PostgreSQL fixture gets null here, whatever the environment holds.
        return typeof(IClassFixture<PostgresDatabase>).IsAssignableFrom(type) && PostgresDatabase.Admin is null
            ? PostgresDatabase.SkipReason
            : null;
    }

    public static IXunitTestCase Skipped(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod method, string reason) =>
        new XunitSkippedDataRowTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, reason);
}
