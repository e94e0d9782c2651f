using Xunit.Sdk;

namespace Dohyo.BackendServer.Tests.Support;

/// <summary>A fact that runs on each database its class is made for, and is skipped where that database is missing.</summary>
[XunitTestCaseDiscoverer("Dohyo.BackendServer.Tests.Support.DbFactDiscoverer", "Dohyo.BackendServer.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class DbFactAttribute : FactAttribute;
