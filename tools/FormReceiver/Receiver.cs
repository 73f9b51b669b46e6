/*
 * Each post runs through Accept, which checks the form id, then the content type, then reads the
 * body, and hands the pairs from ParseForm to the SubmissionStore. A request refused at one of
 * those checks gets its error status and leaves nothing in the store. Build only wires this up, so
 * the caller starts the app, and Address is meant for after that start.
 */
using System.Net;
using System.Text;

namespace Plinkora.Tools.FormReceiver;

/// <summary>
/// The HTTP side: accepts the game's two form posts at the hosted-form paths and stores each one before answering,
/// so an answer of 200 means the submission is on the disk.
/// </summary>
public static class Receiver
{
    public const string FormPath = "/forms/d/{formId}/formResponse";

    /// <summary>
    /// The store must stay open while the app runs, since requests append to it. The options object
    /// is shared, not copied: form ids are read per request, while address, port and body limit are
    /// read when Kestrel is configured.
    /// </summary>
    public static WebApplication Build(ReceiverOptions options, SubmissionStore store, TimeProvider? clock = null, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(store);
        clock ??= TimeProvider.System;
        log ??= Console.WriteLine;

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(options.Bind, options.Port);
            // Kestrel enforces this during the body read, where Accept turns the resulting
            // exception into a 413.
            kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            kestrel.AddServerHeader = false;
        });

        var app = builder.Build();
        app.MapPost(FormPath, (HttpContext context, string formId) => Accept(context, formId, options, store, clock, log));
        return app;
    }

    /// <summary>The address the started receiver listens on, with the port the system chose when asked for 0.</summary>
    public static Uri Address(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var url = app.Urls.FirstOrDefault() ?? throw new InvalidOperationException("The receiver is not listening");
        return new Uri(url.Replace("[::]", "127.0.0.1", StringComparison.Ordinal) + "/");
    }

    private static async Task<IResult> Accept(HttpContext context, string formId, ReceiverOptions options, SubmissionStore store, TimeProvider clock, Action<string> log)
    {
        FormKind kind;
        // Ids match exactly, case included; if both options hold the same id, the stage form wins.
        if (formId == options.StageFormId)
        {
            kind = FormKind.Stage;
        }
        else if (formId == options.SupportFormId)
        {
            kind = FormKind.Support;
        }
        else
        {
            return Results.NotFound("No such form.");
        }

        var type = context.Request.ContentType ?? string.Empty;
        // A prefix test lets parameters such as "; charset=UTF-8" follow; a missing header fails
        // it.
        if (!type.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            return Results.StatusCode(StatusCodes.Status415UnsupportedMediaType);
        }

        string body;
        try
        {
            // The second flag makes malformed bytes throw instead of turning into replacement
            // characters.
            using var reader = new StreamReader(context.Request.Body, new UTF8Encoding(false, true));
            body = await reader.ReadToEndAsync(context.RequestAborted);
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        }
        catch (DecoderFallbackException)
        {
            return Results.BadRequest("The form is not UTF-8.");
        }

        var fields = ParseForm(body);
        // Appends run one at a time under the store's lock; if one throws, the thank-you page is
        // not reached.
        var submission = store.Append(clock.GetUtcNow(), kind, formId, fields);
        log("#" + submission.Id + " " + kind.ToString().ToLowerInvariant() + " form, " + fields.Count + " fields, " + body.Length + " bytes");
        return Results.Content("<html><body>Thank you. Your response has been recorded.</body></html>", "text/html; charset=utf-8");
    }

    /// <summary>The pairs of a URL-encoded body, in the order sent, "+" as a space and percent escapes as UTF-8.</summary>
    public static List<KeyValuePair<string, string>> ParseForm(string body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var fields = new List<KeyValuePair<string, string>>();
        // Splitting comes before decoding, so "k=a%26b" stays one pair with the value "a&b".
        foreach (var pair in body.Split('&'))
        {
            if (pair.Length == 0)
            {
                continue;
            }

            // Only the first "=" divides: "a=b=c" gives "a" and "b=c", and a bare "a" gets an
            // empty value.
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            var key = eq < 0 ? pair : pair[..eq];
            var value = eq < 0 ? string.Empty : pair[(eq + 1)..];
            fields.Add(new KeyValuePair<string, string>(WebUtility.UrlDecode(key), WebUtility.UrlDecode(value)));
        }

        return fields;
    }
}
