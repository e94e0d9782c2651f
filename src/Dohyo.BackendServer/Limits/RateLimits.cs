using System.Globalization;
using System.Threading.RateLimiting;
using Dohyo.BackendServer.Api;
using Dohyo.BackendServer.Settings;
using Microsoft.AspNetCore.RateLimiting;

namespace Dohyo.BackendServer.Limits;

/// <summary>
/// Per-address limits, attached to the endpoints they guard, so they count the endpoint a request was routed to
/// however its path is spelled (routing ignores letter case and a trailing slash).
/// </summary>
internal static class RateLimits
{
    public const string Login = "login";
    public const string SignUp = "signup";
    public const string Recovery = "recovery";

    private static readonly TimeSpan _window = TimeSpan.FromMinutes(1);

    public static void Configure(RateLimiterOptions options, LimitSettings limits, TimeProvider clock)
    {
        Add(options, Login, limits.LoginsPerMinute, clock);
        Add(options, SignUp, limits.SignupsPerMinute, clock);
        Add(options, Recovery, limits.RecoveryPerMinute, clock);
        options.OnRejected = async (rejected, _) =>
        {
            var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : _window;
            rejected.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            await Answers.RefuseAsync(rejected.HttpContext, "Too many requests. Please wait a moment and try again.", StatusCodes.Status429TooManyRequests);
        };
    }

    private static void Add(RateLimiterOptions options, string policy, int perMinute, TimeProvider clock) =>
        options.AddPolicy(policy, context =>
            RateLimitPartition.Get(ClientAddress.Key(context), _ => new ClockWindowLimiter(clock, perMinute, _window)));
}
