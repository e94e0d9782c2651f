/*
 * Sends an endpoint's answer record as JSON, and turns a refusal message into the record Routes
 * picks for the request path, with status 200 unless the caller gives another.
 */
using Dohyo.BackendServer.Records;

namespace Dohyo.BackendServer.Api;

internal static class Answers
{
    public static Task WriteAsync(HttpContext context, IAnswer answer, int status = StatusCodes.Status200OK)
    {
        context.Response.StatusCode = status;
        // Looks up the runtime type, since IAnswer alone does not say which record to serialize.
        var type = BackendJsonContext.Answers.GetTypeInfo(answer.GetType())
            ?? throw new InvalidOperationException($"{answer.GetType().Name} is not in the JSON context");
        return context.Response.WriteAsJsonAsync(answer, type, contentType: null, context.RequestAborted);
    }

    public static Task RefuseAsync(HttpContext context, string message, int status = StatusCodes.Status200OK) =>
        WriteAsync(context, Routes.Refusal(context.Request.Path, message), status);
}
