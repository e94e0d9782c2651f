using Xunit.Sdk;

namespace Dohyo.BackendServer.Tests.Support;

/// <summary>A theory that is skipped, as a whole, where its class's database is missing.</summary>
[XunitTestCaseDiscoverer("Dohyo.BackendServer.Tests.Support.DbTheoryDiscoverer", "Dohyo.BackendServer.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class DbTheoryAttribute : TheoryAttribute;
