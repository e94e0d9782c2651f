using System.Globalization;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Primitives;

namespace Dohyo.BackendServer.Api;

/// <summary>The fields of a posted form, with the checks that turn malformed input into a 4xx.</summary>
internal sealed class FormFields
{
    private static readonly FormOptions _options = new()
    {
        ValueCountLimit = 32,
        KeyLengthLimit = 64,
        ValueLengthLimit = 16 * 1024,
        MultipartBodyLengthLimit = 64 * 1024,
        MultipartHeadersCountLimit = 8,
        MultipartHeadersLengthLimit = 1024,
    };

    private readonly IFormCollection _form;

    private FormFields(IFormCollection form) => _form = form;

    /// <summary>Reads the body as a form. An empty body is an empty form; any other body must be form-encoded.</summary>
    public static async Task<FormFields> ReadAsync(HttpContext context)
    {
        var request = context.Request;
        if (request.ContentLength == 0 || (request.ContentLength is null && !request.Headers.ContainsKey("Transfer-Encoding")))
        {
            return new FormFields(FormCollection.Empty);
        }

        if (!request.HasFormContentType)
        {
            throw new ApiRefusal(StatusCodes.Status415UnsupportedMediaType, "The request must be a form.");
        }

        try
        {
            var feature = new FormFeature(request, _options);
            return new FormFields(await feature.ReadFormAsync(context.RequestAborted));
        }
        catch (InvalidDataException)
        {
            // A form limit can trip while the body is still arriving; a body over the size limit is answered as too
            // large whichever limit noticed first, so the rest is read (the server stops reading at the size limit).
            await DrainAsync(context);
            throw new ApiRefusal(StatusCodes.Status400BadRequest, "The form could not be read.");
        }
        catch (Microsoft.AspNetCore.Connections.ConnectionResetException)
        {
            context.Abort();
            throw new ApiRefusal(StatusCodes.Status400BadRequest, "The request could not be read.");
        }
        catch (IOException e) when (e is not BadHttpRequestException)
        {
            // A multipart form that ends before its closing boundary, or a connection that ended mid-body: the
            // client's fault, not the server's. Kestrel's own refusals (too large, bad framing) keep their status.
            throw new ApiRefusal(StatusCodes.Status400BadRequest, "The request could not be read.");
        }
    }

    /// <summary>Reads what is left of the body; only the server's own refusal of it (too large) goes on to the caller.</summary>
    private static async Task DrainAsync(HttpContext context)
    {
        var reader = context.Request.BodyReader;
        try
        {
            while (true)
            {
                var read = await reader.ReadAsync(context.RequestAborted);
                reader.AdvanceTo(read.Buffer.End);
                if (read.IsCompleted || read.IsCanceled)
                {
                    return;
                }
            }
        }
        catch (Microsoft.AspNetCore.Connections.ConnectionResetException)
        {
            context.Abort();
        }
        catch (IOException e) when (e is not BadHttpRequestException)
        {
            // The client went away; the answer is the refusal of its form.
        }
    }

    /// <summary>A field that must be present and not empty.</summary>
    public string Required(string name)
    {
        var value = Optional(name);
        return value.Length > 0 ? value : throw new ApiRefusal(StatusCodes.Status400BadRequest, $"The field \"{name}\" is missing.");
    }

    /// <summary>A field that may be missing or empty ("" then); given twice it is malformed.</summary>
    public string Optional(string name)
    {
        if (!_form.TryGetValue(name, out StringValues values) || values.Count == 0)
        {
            return "";
        }

        if (values.Count > 1)
        {
            throw new ApiRefusal(StatusCodes.Status400BadRequest, $"The field \"{name}\" is given more than once.");
        }

        var value = values[0] ?? "";
        if (value.Any(c => char.IsControl(c) && c != '\t'))
        {
            throw new ApiRefusal(StatusCodes.Status400BadRequest, $"The field \"{name}\" holds control characters.");
        }

        return value;
    }

    /// <summary>A decimal integer in [min, max].</summary>
    public int Integer(string name, int min, int max)
    {
        var text = Required(name);
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            throw new ApiRefusal(StatusCodes.Status400BadRequest, $"The field \"{name}\" must be a whole number.");
        }

        return value >= min && value <= max
            ? value
            : throw new ApiRefusal(StatusCodes.Status400BadRequest, $"The field \"{name}\" is out of range.");
    }

    /// <summary>A decimal number as text, with a point or a comma, as clients of any locale write it.</summary>
    public string Number(string name)
    {
        var text = Required(name);
        var normal = text.Replace(',', '.');
        if (text.Length > 32 || !double.TryParse(normal, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            || !double.IsFinite(value) || value < 0)
        {
            throw new ApiRefusal(StatusCodes.Status400BadRequest, $"The field \"{name}\" must be a number.");
        }

        return text;
    }
}
