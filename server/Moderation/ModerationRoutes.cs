/*
 * Maps the moderation endpoints onto the web application and renders their HTML. One filter on the
 * group runs before each handler and decides whether the request goes on; the handlers then work
 * through the shared StageServer, for its store, rules, drawing and log. Loading the page asks for
 * an examination of each waiting stage and renders what the store held at that moment, and a
 * script in the page fetches verdicts that come later. A post changes the store and redirects, so
 * the next page load shows the result.
 */
using System.Globalization;
using System.Text;
using Plinkora.Server.Stages;
using Plinkora.Server.Store;

namespace Plinkora.Server.Moderation;

/// <summary>
/// The moderation page and what it posts. Every route answers 401 without the moderator token; the page's own 401
/// carries the sign-in form. Decisions are plain form posts answered with a redirect back to the page.
/// </summary>
internal static class ModerationRoutes
{
    public static void Map(WebApplication app, StageServer server)
    {
        var group = app.MapGroup("/moderate");
        // The filter belongs to the group, so a route mapped on the group is covered without code
        // of its own, while one mapped on the app directly would not be.
        group.AddEndpointFilter(async (context, next) =>
        {
            var request = context.HttpContext.Request;
            // Signing in has to pass without a token, since the caller has no cookie yet. The
            // comparison is exact although routing ignores case, so a post to "/moderate/SignIn"
            // without a cookie gets the 401.
            var signingIn = request.Path.Equals("/moderate/signin", StringComparison.Ordinal) && HttpMethods.IsPost(request.Method);
            if (!signingIn && !server.Gate.Allows(request))
            {
                // This also answers the JSON and SVG routes, so their callers must look at the
                // status before they parse; the page's script does so through answer.ok.
                return Page.SignIn(server.Gate.Enabled);
            }

            // The cookie is strict same-site already; a post from another origin is refused outright as well.
            if (HttpMethods.IsPost(request.Method) && request.Headers.Origin is { Count: > 0 } origin
                && !string.Equals(origin.ToString(), request.Scheme + "://" + request.Host, StringComparison.OrdinalIgnoreCase))
            {
                // Only an Origin that was sent is compared, on the sign-in post too. Scheme, host
                // and port are those this app sees, so a proxy that changes them without passing
                // on the real ones gets browser posts refused here.
                return Results.StatusCode(StatusCodes.Status403Forbidden);
            }

            return await next(context);
        });

        group.MapPost("/signin", async (HttpContext context) =>
        {
            // ReadFormAsync throws on a body that is not a form, so such a post becomes null and
            // is answered like a wrong token. A form without a token field yields null as well,
            // which IsToken refuses.
            var form = context.Request.HasFormContentType ? await context.Request.ReadFormAsync() : null;
            if (form is null || !server.Gate.IsToken(form["token"]))
            {
                server.Log("a moderator sign-in was refused");
                return Page.SignIn(server.Gate.Enabled, "That is not the moderator token.");
            }

            // IsToken is true only when a token is configured, so the gate has a cookie value
            // here. The cookie is a response header and must be set before the redirect is
            // written.
            server.Gate.SignIn(context.Response);
            return Results.Redirect("/moderate/", preserveMethod: false);
        }).DisableAntiforgery();

        group.MapGet("/", async () =>
        {
            var pending = await server.Store.PendingAsync();
            foreach (var p in pending)
            {
                // This runs for each waiting stage on each page load, so Examine has to bear being
                // called again for the same stage. The page is built from the list read above.
                server.Examine(p);
            }

            return Results.Content(Page.List(pending, server), "text/html; charset=utf-8");
        });

        group.MapGet("/api/pending", async () => Results.Json((await server.Store.PendingAsync()).Select(p => new
        {
            p.Id, p.Title, p.UserName, p.GroupId, p.Refusal, Verdict = StageVerdict.FromJson(p.Verdict)?.Lines(),
        })));

        // The answer is 404 when the store has no such pending stage, and null lines while there
        // is no verdict yet; the script keeps polling in both cases. It reads the property as
        // "lines", so renaming it here breaks the page.
        group.MapGet("/api/verdict/{id:long}", async (long id) =>
        {
            var pending = await server.Store.PendingAsync(id);
            return pending is null ? Results.NotFound() : Results.Json(new { Lines = StageVerdict.FromJson(pending.Verdict)?.Lines() });
        });

        group.MapGet("/board/{id:long}.svg", async (long id) =>
        {
            // An unknown id and a stage that fails the rules both end as 404; the reason is
            // dropped here, while the page prints it in place of the board.
            var pending = await server.Store.PendingAsync(id);
            return pending is not null && server.Rules.Check(pending.Stage, out _) is { } stage
                ? Results.Content(server.Drawing.Svg(stage), "image/svg+xml")
                : Results.NotFound();
        });

        group.MapPost("/submissions/{id:long}/edit", async (long id, HttpContext context) =>
        {
            if (!context.Request.HasFormContentType)
            {
                return Results.StatusCode(StatusCodes.Status415UnsupportedMediaType);
            }

            var form = await context.Request.ReadFormAsync();
            var title = form["title"].ToString().Trim();
            // NumberStyles.None takes digits only, so "2" passes while "+2", " 2" and a missing
            // field fail. The title is trimmed before it is measured: blanks alone count as 0 and
            // are refused, 200 passes, 201 does not.
            if (!int.TryParse(form["group"], NumberStyles.None, CultureInfo.InvariantCulture, out var groupId) || groupId is < 1 or > 3 || title.Length is 0 or > 200)
            {
                return Results.BadRequest("The title is 1 to 200 characters and the group 1, 2 or 3.");
            }

            await server.Store.EditAsync(id, title, groupId);
            // The fragment matches the section id that Page.List writes, so after editing stage 12
            // the browser returns to the card "s12".
            return Results.Redirect("/moderate/#s" + id);
        }).DisableAntiforgery();

        group.MapPost("/submissions/{id:long}/approve", async (long id) =>
        {
            // Null means approved. Otherwise the redirect leads back to the card and does not
            // carry the reason; the card shows the Refusal that the store holds for the stage.
            var refusal = await server.ApproveAsync(id);
            return Results.Redirect("/moderate/" + (refusal is null ? "?approved=" + id : "#s" + id));
        });

        group.MapPost("/submissions/{id:long}/reject", async (long id) =>
        {
            await server.Store.RejectAsync(id, server.Clock.GetUtcNow());
            server.Log("#" + id + " rejected");
            return Results.Redirect("/moderate/");
        });
    }

    /// <summary>
    /// The markup is joined by hand and nothing is escaped automatically, so text from the store
    /// has to go through BoardDrawing.Escape, in quoted attributes as well as between tags.
    /// </summary>
    private static class Page
    {
        private const string Style = """
            <style>
            body { font-family: sans-serif; background: #F4F8FB; color: #1E2A38; margin: 1.5rem; }
            h1 { font-size: 1.4rem; } .card { display: flex; gap: 1rem; background: #fff; border-radius: 12px; padding: 1rem; margin-bottom: 1rem; box-shadow: 0 2px 6px #0002; }
            .meta { flex: 1; } .verdict li { margin: .2rem 0; } .refusal { color: #B3261E; font-weight: bold; }
            button { border: 0; border-radius: 8px; padding: .4rem .9rem; margin-right: .4rem; cursor: pointer; }
            .approve { background: #81BF8F; } .reject { background: #FA6E59; color: #fff; } .save { background: #FFDB5C; }
            </style>
            """;

        public static IResult SignIn(bool enabled, string? note = null)
        {
            var body = enabled
                ? "<form method=\"post\" action=\"/moderate/signin\"><label>Moderator token <input type=\"password\" name=\"token\" autocomplete=\"current-password\"></label> <button type=\"submit\" id=\"signin\">Sign in</button></form>"
                : "<p>Moderation is off: the service was started without a moderator token.</p>";
            var html = "<!doctype html><html><head><meta charset=\"utf-8\"><title>Plinkora moderation</title>" + Style + "</head><body><h1>Plinkora moderation</h1>"
                + (note is null ? string.Empty : "<p class=\"refusal\">" + BoardDrawing.Escape(note) + "</p>") + body + "</body></html>";
            return Results.Content(html, "text/html; charset=utf-8", Encoding.UTF8, StatusCodes.Status401Unauthorized);
        }

        public static string List(List<PendingStage> pending, StageServer server)
        {
            var sb = new StringBuilder();
            sb.Append("<!doctype html><html><head><meta charset=\"utf-8\"><title>Plinkora moderation</title>").Append(Style).Append("</head><body>");
            sb.Append(CultureInfo.InvariantCulture, $"<h1>Waiting stages ({pending.Count})</h1>");
            if (pending.Count == 0)
            {
                sb.Append("<p id=\"empty\">Nothing is waiting.</p>");
            }

            foreach (var p in pending)
            {
                var stage = server.Rules.Check(p.Stage, out var why);
                sb.Append(CultureInfo.InvariantCulture, $"<section class=\"card submission\" id=\"s{p.Id}\" data-id=\"{p.Id}\">");
                sb.Append(stage is null ? "<div class=\"board refusal\">" + BoardDrawing.Escape(why) + "</div>" : server.Drawing.Svg(stage));
                sb.Append("<div class=\"meta\">");
                // The time is printed as held, without conversion, so the "UTC" label relies on
                // the store handing out UTC.
                sb.Append(CultureInfo.InvariantCulture, $"<p>#{p.Id} by <b class=\"author\">{BoardDrawing.Escape(p.UserName)}</b> ({BoardDrawing.Escape(p.UserId)}), {p.ReceivedAt:yyyy-MM-dd HH:mm} UTC</p>");
                sb.Append(CultureInfo.InvariantCulture, $"<form method=\"post\" action=\"/moderate/submissions/{p.Id}/edit\"><label>Title <input name=\"title\" class=\"title\" size=\"40\" maxlength=\"200\" value=\"{BoardDrawing.Escape(p.Title)}\"></label> ");
                sb.Append("<label>Group <select name=\"group\" class=\"group\">");
                // These values must stay within the 1 to 3 that the edit route accepts. A GroupId
                // outside them selects no option, so the browser offers the first.
                foreach (var (value, name) in new[] { (1, "easy"), (2, "normal"), (3, "hard") })
                {
                    sb.Append(CultureInfo.InvariantCulture, $"<option value=\"{value}\"{(value == p.GroupId ? " selected" : string.Empty)}>{value} {name}</option>");
                }

                sb.Append("</select></label> <button type=\"submit\" class=\"save\">Save</button></form>");
                var verdict = StageVerdict.FromJson(p.Verdict);
                // The script finds its work by "waiting" and switches a list to "done" once
                // filled; it asks again every 2 seconds until no list is waiting.
                sb.Append(CultureInfo.InvariantCulture, $"<ul class=\"verdict\" data-verdict=\"{(verdict is null ? "waiting" : "done")}\">");
                foreach (var line in verdict?.Lines() ?? ["The stage doctor is examining this stage…"])
                {
                    sb.Append("<li>").Append(BoardDrawing.Escape(line)).Append("</li>");
                }

                sb.Append("</ul>");
                if (p.Refusal is not null)
                {
                    sb.Append("<p class=\"refusal\">Not approved: ").Append(BoardDrawing.Escape(p.Refusal)).Append("</p>");
                }

                // Approve and Reject are forms of their own without the title and group fields, so
                // edits that were not saved first are not sent with them.
                sb.Append(CultureInfo.InvariantCulture, $"<form method=\"post\" action=\"/moderate/submissions/{p.Id}/approve\" style=\"display:inline\"><button type=\"submit\" class=\"approve\">Approve</button></form>");
                sb.Append(CultureInfo.InvariantCulture, $"<form method=\"post\" action=\"/moderate/submissions/{p.Id}/reject\" style=\"display:inline\"><button type=\"submit\" class=\"reject\">Reject</button></form>");
                sb.Append("</div></section>");
            }

            // The doctor's findings arrive while the page is open; they are filled in without reloading the page.
            sb.Append("""
                <script>
                async function poll() {
                  for (const list of document.querySelectorAll('ul.verdict[data-verdict="waiting"]')) {
                    const id = list.closest('section').dataset.id;
                    const answer = await fetch('/moderate/api/verdict/' + id);
                    if (!answer.ok) continue;
                    const found = await answer.json();
                    if (!found.lines) continue;
                    list.replaceChildren(...found.lines.map(t => { const li = document.createElement('li'); li.textContent = t; return li; }));
                    list.dataset.verdict = 'done';
                  }
                  if (document.querySelector('ul.verdict[data-verdict="waiting"]')) setTimeout(poll, 2000);
                }
                setTimeout(poll, 2000);
                </script>
                </body></html>
                """);
            return sb.ToString();
        }
    }
}
