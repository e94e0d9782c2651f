using Microsoft.Extensions.Logging;

namespace Dohyo.Game.Tests.Support;

internal static class LoggingQuiet
{
    /// <summary>The backend's own log stays out of the test output; only its errors would matter, and tests see those as answers.</summary>
    public static void ClearProvidersAndKeepQuiet(this ILoggingBuilder logging) => logging.ClearProviders();
}
