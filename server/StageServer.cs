/*
 * Runs the web host and holds what its routes share: the store, the stage rules, the drawing and
 * two StageLabs. Create opens the database, the constructor builds the host, StartAsync begins
 * listening and DisposeAsync takes everything down. A form post goes through AcceptForm into the
 * store as a submission; Examine can add the doctor's verdict, and ApproveAsync runs the checks of
 * RefusalAsync, then publishes the stage or records why not. PublishedList pages through the
 * published stages and AddClear counts clears for them. Headless play runs on the labs' own
 * threads, so request handlers await it rather than carry it out.
 */
using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Plinkora.Server.Forms;
using Plinkora.Server.Moderation;
using Plinkora.Server.Stages;
using Plinkora.Server.Store;

namespace Plinkora.Server;

/// <summary>
/// The stage service over HTTP: the game's two hosted forms, the published-stage list and clear counts for the
/// game's API client, and the moderation page. A form post is answered 200 only once its transaction has committed.
/// </summary>
public sealed class StageServer : IAsyncDisposable
{
    /// <summary>
    /// The name in braces must stay the same as AcceptForm's formId parameter, since routing binds
    /// the one to the other.
    /// </summary>
    public const string FormPath = "/forms/d/{formId}/formResponse";

    // Readable quotes in the stage texts: the list is read by the game, never pasted into a page.
    private static readonly System.Text.Json.JsonSerializerOptions s_Json = new(PublishedJson.Default.Options)
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly ServerOptions m_Options;
    private readonly StageStore m_Store;
    /// <summary>
    /// Reads the shipped kind table while the service is being constructed, so a missing or
    /// unreadable table stops it from being built at all.
    /// </summary>
    private readonly StageRules m_Rules = StageRules.Shipped();
    private readonly BoardDrawing m_Drawing = BoardDrawing.Shipped();
    /// <summary>
    /// Proofs have a lab, and so a thread, apart from the doctor's: an approval does not queue
    /// behind long examinations. No random trials are needed, as ProveAsync asks the examiner for 0
    /// of them.
    /// </summary>
    private readonly StageLab m_Proofs = new(trials: 0);
    private readonly StageLab m_Doctor;
    private readonly ModeratorGate m_Gate;
    private readonly TimeProvider m_Clock;
    private readonly Action<string> m_Log;
    /// <summary>
    /// The examinations started so far, by submission id. Entries stay after the task ends, which
    /// is how a later Examine call knows there is nothing to start.
    /// </summary>
    private readonly ConcurrentDictionary<long, Task> m_Examining = new();
    /// <summary>
    /// Stage text to stage code, filled by Code. The key is the whole text, so a changed text gets
    /// a new entry and none has to be invalidated.
    /// </summary>
    private readonly ConcurrentDictionary<string, string> m_Codes = new(StringComparer.Ordinal);
    /// <summary>
    /// Read from disk at the first use of Value, in SamePuzzleAsync, and then kept: a change to the
    /// table file after that is not seen until the service is built again.
    /// </summary>
    private readonly Lazy<List<(long Id, StageData Stage)>> m_Shipped;

    private StageServer(ServerOptions options, StageStore store, TimeProvider clock, Action<string> log)
    {
        m_Options = options;
        m_Store = store;
        m_Clock = clock;
        m_Log = log;
        m_Gate = new ModeratorGate(options.ModeratorToken);
        m_Doctor = new StageLab(trials: options.DoctorTrials);
        m_Shipped = new(() => options.ShippedTable is null ? [] : StageLikeness.ReadTable(options.ShippedTable, m_Rules));
        // Must come last: BuildApp hands this object to the moderation routes, which may only see
        // it with its fields set.
        App = BuildApp();
    }

    public WebApplication App { get; }

    public StageStore Store => m_Store;

    /// <summary>Opens the database (made and migrated when needed) and builds the service; <see cref="StartAsync"/> starts it.</summary>
    public static StageServer Create(ServerOptions options, TimeProvider? clock = null, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        // A Postgres setting wins; without one the data lives in SQLite under the data folder.
        var db = string.IsNullOrEmpty(options.Postgres) ? Database.OpenSqlite(options.DataFolder) : Database.OpenPostgres(options.Postgres);
        return Create(options, db, clock, log);
    }

    /// <summary>The service on a database already open; it is closed with the service.</summary>
    internal static StageServer Create(ServerOptions options, Database db, TimeProvider? clock = null, Action<string>? log = null) =>
        new(options, new StageStore(db), clock ?? TimeProvider.System, log ?? Console.WriteLine);

    public Task StartAsync() => App.StartAsync();

    /// <summary>The address the started service listens on, with the port the system chose when asked for 0.</summary>
    public Uri Address => new(App.Urls.First().Replace("[::]", "127.0.0.1", StringComparison.Ordinal) + "/");

    public async ValueTask DisposeAsync()
    {
        // The order matters: requests stop first, so that they no longer queue jobs or use the
        // store, and the database closes last. Disposing a lab blocks until its queued jobs have
        // run, so a shutdown can take as long as the examinations still waiting.
        await App.StopAsync();
        await App.DisposeAsync();
        m_Proofs.Dispose();
        m_Doctor.Dispose();
        m_Store.Database.Dispose();
    }

    private WebApplication BuildApp()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(m_Options.Bind, m_Options.Port);
            // The second listener is opened only for a different port, because binding the same
            // address and port twice would fail at start.
            if (m_Options.ApiPort is { } api && api != m_Options.Port)
            {
                kestrel.Listen(m_Options.Bind, api);
            }

            kestrel.AddServerHeader = false;
            // A larger body shows up as an exception with status 413 while AcceptForm reads it,
            // and is answered there.
            kestrel.Limits.MaxRequestBodySize = m_Options.MaxBodyBytes;
            // The time-outs of the receiver this service replaces (Kestrel's own), written out so they stay.
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(30);
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(130);
            // A sender slower than 240 bytes a second, after 5 seconds of grace, is cut off, so a
            // trickled body cannot hold a connection open.
            kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(240, TimeSpan.FromSeconds(5));
        });
        builder.Services.AddRateLimiter(limits =>
        {
            limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Each remote address has its own count per one-minute window. With a queue limit of 0
            // a request over the limit is refused with 429 at once instead of waiting for the next
            // window.
            limits.AddPolicy("clears", context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = m_Options.ClearsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
        });

        var app = builder.Build();
        // The limiter needs the chosen endpoint to find its policy; WebApplication puts routing
        // ahead of this middleware by itself. Endpoints that name no policy are not limited, as no
        // global limiter is set.
        app.UseRateLimiter();
        app.MapPost(FormPath, AcceptForm);
        // The cast picks the overload that writes the returned IResult. A method taking just an
        // HttpContext and returning a task also fits RequestDelegate, and then the result would be
        // dropped and the client would get an empty 200. The other two handlers have a route
        // parameter, so they need no cast.
        app.MapGet("/api/stages", (Delegate)PublishedList);
        app.MapPost("/api/stages/{id:long}/clears", AddClear).RequireRateLimiting("clears");
        ModerationRoutes.Map(app, this);
        return app;
    }

    private async Task<IResult> AcceptForm(HttpContext context, string formId)
    {
        FormKind kind;
        // The id in the path decides the kind of form, and an unknown id is turned away before the
        // body is read.
        if (formId == m_Options.StageFormId)
        {
            kind = FormKind.Stage;
        }
        else if (formId == m_Options.SupportFormId)
        {
            kind = FormKind.Support;
        }
        else
        {
            return Results.NotFound("No such form.");
        }

        if (!FormBody.IsFormType(context.Request.ContentType))
        {
            return Results.StatusCode(StatusCodes.Status415UnsupportedMediaType);
        }

        byte[] body;
        // The body is gathered whole because the parser works on the full byte array. Only the
        // too-large case is turned into an answer here; other read failures, such as the sender
        // hanging up, go on to the host.
        try
        {
            using var buffer = new MemoryStream();
            await context.Request.Body.CopyToAsync(buffer, context.RequestAborted);
            body = buffer.ToArray();
        }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        }

        var fields = FormBody.Parse(body);
        if (fields is null)
        {
            return Results.BadRequest("The form is not UTF-8.");
        }

        long id;
        try
        {
            // From here the sender's connection no longer counts: with no cancellation token, a
            // post that was fully received is stored even if the sender hangs up meanwhile.
            id = await m_Store.AddSubmissionAsync(m_Clock.GetUtcNow(), kind, formId, fields, CancellationToken.None);
        }
        catch (Exception ex) when (ex is DbException or IOException or InvalidOperationException)
        {
            // Nothing was committed: the sender hears so and may send again.
            m_Log("a " + kind.ToString().ToLowerInvariant() + " form post was not stored: " + ex.GetType().Name + ": " + ex.Message);
            return Results.Problem("The submission was not stored; please send it again later.", statusCode: StatusCodes.Status503ServiceUnavailable);
        }

        m_Log("#" + id + " " + kind.ToString().ToLowerInvariant() + " form, " + fields.Count + " fields, " + body.Length + " bytes");
        return Results.Content("<html><body>Thank you. Your response has been recorded.</body></html>", "text/html; charset=utf-8");
    }

    private async Task<IResult> PublishedList(HttpContext context)
    {
        var query = context.Request.Query;
        // A missing number takes its default (since 0, limit 100), while one that is present but
        // malformed is refused rather than replaced.
        if (!TryNumber(query["since"], 0, out var since) || since < 0 || !TryNumber(query["limit"], 100, out var limit) || limit < 1)
        {
            return Results.BadRequest("since and limit are whole numbers: since 0 or more, limit 1 or more.");
        }

        // Capping first also keeps the cast to int below in range, whatever long the client sent.
        limit = Math.Min(limit, ServerOptions.MaxPage);
        List<PublishedStage> rows;
        long current;
        try
        {
            (rows, current) = await m_Store.PublishedAsync(since, (int)limit + 1, context.RequestAborted);
        }
        catch (DbException ex)
        {
            m_Log("the published list could not be read: " + ex.Message);
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }

        // One row more than the page was asked for, purely to learn whether another page follows.
        // With limit 100 the store is asked for 101: if 101 come back, more is true and the last
        // is dropped; if 100 or fewer come back, this is the final page.
        var more = rows.Count > limit;
        if (more)
        {
            rows.RemoveAt(rows.Count - 1);
        }

        var stages = rows.Select(r => new PublishedRow(r.Id, r.Version, r.GroupId, r.Title, r.UserName, r.UserId, r.Clears, r.Stage, Code(r.Stage))).ToList();
        return Results.Json(new PublishedPage(current, since, more, stages), s_Json);
    }

    private async Task<IResult> AddClear(long id, HttpContext context)
    {
        try
        {
            // False from the store becomes 404, so a clear for an id it does not count is not
            // reported as a success.
            return await m_Store.AddClearAsync(id, context.RequestAborted) ? Results.NoContent() : Results.NotFound();
        }
        catch (DbException ex)
        {
            m_Log("a clear was not counted: " + ex.Message);
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
    }

    // A published stage's text never changes under its version, so its code is made once per text, not per read.
    private string Code(string stage) => m_Codes.GetOrAdd(stage, s => m_Rules.Check(s, out _) is { } data ? StageCode.Encode(data) : string.Empty);

    private static bool TryNumber(string? text, long fallback, out long value)
    {
        if (string.IsNullOrEmpty(text))
        {
            value = fallback;
            return true;
        }

        // NumberStyles.None takes digits alone: "25" gives 25, while "-1", "+5", " 7" and "1,000"
        // fail, as does a number too big for a long.
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    // What the moderation routes need of the service.
    internal ModeratorGate Gate => m_Gate;

    internal StageRules Rules => m_Rules;

    internal BoardDrawing Drawing => m_Drawing;

    internal TimeProvider Clock => m_Clock;

    internal void Log(string line) => m_Log(line);

    /// <summary>The stage doctor's examination of a waiting submission, started once per submission in this instance.</summary>
    internal void Examine(PendingStage pending)
    {
        // A submission with a verdict needs no second run, and one that breaks the rules cannot be
        // played; RefusalAsync gives the moderator the reason for the latter.
        if (pending.Verdict is not null || m_Rules.Check(pending.Stage, out _) is not { } stage)
        {
            return;
        }

        m_Examining.GetOrAdd(pending.Id, id => Task.Run(async () =>
        {
            // Nobody awaits this task, so a failure has to be caught and logged here or it would
            // go unnoticed. The entry stays in m_Examining after a failure too, so this instance
            // does not try that submission again.
            try
            {
                var verdict = await m_Doctor.ExamineAsync(stage);
                await m_Store.SetVerdictAsync(id, verdict.Json());
            }
            catch (Exception ex)
            {
                m_Log("the stage doctor could not examine #" + id + ": " + ex.Message);
            }
        }));
    }

    /// <summary>
    /// Approves a waiting submission: it must read, keep the editor's rules, have a title, be no copy of a published
    /// stage, and pass the proof in the game's own headless play. The reason it was refused, or null when published.
    /// </summary>
    internal async Task<string?> ApproveAsync(long id)
    {
        var pending = await m_Store.PendingAsync(id);
        if (pending is null)
        {
            return "submission #" + id + " is not waiting for a decision";
        }

        // These checks can take a while and hold no lock, so the submission or the published list
        // may change before PublishAsync runs. That is why its outcome is examined again below.
        var refusal = await RefusalAsync(pending);
        if (refusal is null)
        {
            // RefusalAsync has already passed this text through the same check, so the result is
            // not null. What is published is the JSON of the checked stage, not the text as it was
            // submitted.
            var stage = m_Rules.Check(pending.Stage, out _)!;
            var (outcome, stageId) = await m_Store.PublishAsync(id, stage.ToJson(), StageRules.LayoutKey(stage), m_Clock.GetUtcNow());
            refusal = outcome switch
            {
                PublishOutcome.Published => null,
                PublishOutcome.Duplicate => "m_StageData: the same layout is already published",
                _ => "submission #" + id + " is not waiting for a decision",
            };
            if (refusal is null)
            {
                m_Log("#" + id + " approved as published stage " + stageId);
                return null;
            }
        }

        // Reached by a failed check and by a failed publish alike, so the stored refusal is the
        // same text the caller gets.
        await m_Store.SetRefusalAsync(id, refusal);
        return refusal;
    }

    /// <summary>The published stage, shipped or served, that is the same puzzle as <paramref name="stage"/>, or null.</summary>
    private async Task<string?> SamePuzzleAsync(StageData stage)
    {
        foreach (var (id, shipped) in m_Shipped.Value)
        {
            if (StageLikeness.SamePuzzle(stage, shipped))
            {
                return "row " + id + " of the shipped table";
            }
        }

        // Asks for the full published list, starting from 0 and with no practical limit. Each text
        // is checked and compared anew, so the cost of an approval grows with the number of
        // published stages.
        var (rows, _) = await m_Store.PublishedAsync(0, int.MaxValue);
        foreach (var row in rows)
        {
            if (m_Rules.Check(row.Stage, out _) is { } published && StageLikeness.SamePuzzle(stage, published))
            {
                return "published stage " + row.Id;
            }
        }

        return null;
    }

    private async Task<string?> RefusalAsync(PendingStage pending)
    {
        // The checks run from cheap to costly and the first failure is the answer: plain fields,
        // the rules, one lookup by layout key, the comparison with each known stage, and last the
        // headless play.
        if (string.IsNullOrWhiteSpace(pending.Title))
        {
            return "m_Title: the title is empty";
        }

        if (pending.GroupId is < 1 or > 3)
        {
            return "m_GroupId: the group is 1 (easy), 2 (normal) or 3 (hard)";
        }

        if (m_Rules.Check(pending.Stage, out var why) is not { } stage)
        {
            return "m_StageData: " + why;
        }

        // Finds only exact copies, whatever slot they were saved from. Nudged or reordered copies
        // have another key and are left to SamePuzzleAsync.
        if (await m_Store.IsPublishedLayoutAsync(StageRules.LayoutKey(stage)))
        {
            return "m_StageData: the same layout is already published";
        }

        if (await SamePuzzleAsync(stage) is { } same)
        {
            return "m_StageData: the same puzzle as " + same + " (every object of the board within " + StageLikeness.SamePlace.ToString(CultureInfo.InvariantCulture) + " of its place there)";
        }

        // Waits for its turn on the proof lab's single thread. It passes only if the recorded
        // pieces could be placed, they clear the stage, and the empty board does not.
        var proof = await m_Proofs.ProveAsync(stage);
        return proof.Passed ? null : "m_StageData: the proof failed: " + proof.Describe();
    }
}

/// <summary>One page of the published list.</summary>
public sealed record PublishedPage(long Version, long Since, bool More, IReadOnlyList<PublishedRow> Stages);

/// <summary>One published stage as the game reads it.</summary>
public sealed record PublishedRow(long Id, long Version, int Group, string Title, string UserName, string UserId, long Clears, string Stage, string Code);

[System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNamingPolicy = System.Text.Json.Serialization.JsonKnownNamingPolicy.CamelCase)]
[System.Text.Json.Serialization.JsonSerializable(typeof(PublishedPage))]
internal sealed partial class PublishedJson : System.Text.Json.Serialization.JsonSerializerContext;
