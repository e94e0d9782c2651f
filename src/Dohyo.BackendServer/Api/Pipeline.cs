using Dohyo.BackendServer.Limits;
using Dohyo.BackendServer.Records;
using Dohyo.BackendServer.Settings;
using Microsoft.AspNetCore.Http.Features;

namespace Dohyo.BackendServer.Api;

/// <summary>Middleware and routes: the size limit first, then the endpoints with their rate limits; every error is a JSON record.</summary>
internal static class Pipeline
{
    public static void Build(WebApplication app, BackendApi api, LimitSettings limits, ILogger logger)
    {
        app.Use(async (context, next) =>
        {
            try
            {
                await AnswerErrorsAsync(context, next, limits, logger);
            }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
            {
                // The client went away, also while its refusal was being written; nobody is left to answer.
            }
        });

        app.UseStatusCodePages(async status =>
        {
            var context = status.HttpContext;
            var message = context.Response.StatusCode switch
            {
                StatusCodes.Status404NotFound => "There is no such endpoint.",
                StatusCodes.Status405MethodNotAllowed => "This endpoint does not take this method.",
                _ => "The request was refused.",
            };
            await Answers.RefuseAsync(context, message, context.Response.StatusCode);
        });

        // After routing, so each limit counts the endpoint that a request reached.
        app.UseRateLimiter();

        app.MapGet(Routes.Health, context => Answers.WriteAsync(context, new HealthAnswer { Success = true, Msg = "", Status = "ok" }));
        app.MapPost(Routes.UserLogin, api.LoginAsync).RequireRateLimiting(RateLimits.Login);
        app.MapPost(Routes.SignUp, api.SignUpAsync).RequireRateLimiting(RateLimits.SignUp);
        app.MapGet(Routes.UserDetails, api.UserDetailsAsync);
        app.MapPost(Routes.SocialSignUp, api.SocialSignUpAsync).RequireRateLimiting(RateLimits.SignUp);
        app.MapPost(Routes.DailyBonus, api.DailyBonusAsync);
        app.MapPost(Routes.WinReward, api.WinRewardAsync);
        app.MapPost(Routes.BuyCharactor, api.BuyAsync);
        app.MapPost(Routes.BuyCharactorsList, api.BoughtListAsync);
        app.MapPost(Routes.Leatherboard, api.LeaderboardAsync);
        app.MapPost(Routes.ForgetPassword, api.ForgetPasswordAsync).RequireRateLimiting(RateLimits.Recovery);
        app.MapPost(Routes.MatchCode, api.MatchCodeAsync).RequireRateLimiting(RateLimits.Recovery);
        app.MapPost(Routes.ResetPassword, api.ResetPasswordAsync).RequireRateLimiting(RateLimits.Recovery);
        app.MapPost(Routes.ChangePassword, api.ChangePasswordAsync);
        app.MapPost(Routes.GuestLogout, api.GuestLogoutAsync);
    }

    /// <summary>Runs the rest of the pipeline and answers every failure with the endpoint's record.</summary>
    private static async Task AnswerErrorsAsync(HttpContext context, RequestDelegate next, LimitSettings limits, ILogger logger)
    {
        try
        {
            if (context.Request.ContentLength > limits.MaxBodyBytes)
            {
                // The server drains the unread body after answering (for a few seconds at most), so the
                // client can read the refusal instead of seeing its connection cut mid-upload.
                if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
                {
                    size.MaxRequestBodySize = null;
                }

                await Answers.RefuseAsync(context, "The request is too large.", StatusCodes.Status413PayloadTooLarge);
                return;
            }

            await next(context);
        }
        catch (ApiRefusal refusal) when (!context.Response.HasStarted)
        {
            if (refusal.RetryAfterSeconds is { } seconds)
            {
                context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            await Answers.RefuseAsync(context, refusal.Message, refusal.Status);
        }
        catch (BadHttpRequestException bad) when (!context.Response.HasStarted)
        {
            var message = bad.StatusCode == StatusCodes.Status413PayloadTooLarge ? "The request is too large." : "The request could not be read.";
            await Answers.RefuseAsync(context, message, bad.StatusCode);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody is left to answer.
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            logger.LogError(e, "request to {Path} failed", context.Request.Path);
            await Answers.RefuseAsync(context, "Something went wrong. Please try again.", StatusCodes.Status500InternalServerError);
        }
    }
}
