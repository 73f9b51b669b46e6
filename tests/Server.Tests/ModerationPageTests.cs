/*
 * Follows one stage from a form post through moderation to the public list, with a real browser
 * working the page. The server runs in process on a PostgreSQL database, an HttpClient plays the
 * game, and Playwright plays the moderator. The steps depend on each other: sign in, wait for the
 * verdict, save the edits, approve, and only then read the published list.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Playwright;
using Plinkora.Server;
using Plinkora.Server.Store;

namespace Server.Tests;

/// <summary>
/// The moderation page in a real browser: Debian's chromium, headless, driven by Playwright. Nothing is downloaded;
/// the browser is the machine's own.
/// </summary>
[Collection(PostgresCollection.Name)]
[Trait("Category", "Slow")]
public sealed class ModerationPageTests(PostgresCluster cluster)
{
    private const string Token = "a moderator's token";
    private const string Chromium = "/usr/bin/chromium";

    [Fact]
    public async Task A_moderator_signs_in_sees_the_board_edits_and_approves_it_and_the_published_list_serves_it()
    {
        // Checked first so that a missing browser gives a message that says what to install, not a
        // launch error from Playwright.
        Assert.True(File.Exists(Chromium), "Debian's chromium is not installed (apt-get install chromium; .ci/run does this)");
        using var backend = new Backend("postgres", cluster);
        await using var server = StageServer.Create(backend.Options(Token), log: _ => { });
        await server.StartAsync();
        using var client = new HttpClient { BaseAddress = server.Address };
        // Posted before the browser opens, so the page has exactly one submission to show and the
        // single-card locators are unambiguous.
        using (var form = new FormUrlEncodedContent([new(StageStore.UserNameField, "Ann"), new(StageStore.UserIdField, "u-ann"), new(StageStore.TitleField, "落ちる"), new(StageStore.StageField, Stages.Good)]))
        {
            Assert.Equal(HttpStatusCode.OK, (await client.PostAsync("forms/d/stage-form/formResponse", form)).StatusCode);
        }

        using var playwright = await Playwright.CreateAsync();
        // ExecutablePath makes Playwright use the installed browser instead of one of its own.
        // Chromium refuses to start as root without --no-sandbox.
        await using var browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = Chromium, Headless = true, Args = ["--no-sandbox"] });
        var page = await browser.NewPageAsync();

        // Without the token the page is refused and offers only the sign-in form.
        var refused = await page.GotoAsync(new Uri(server.Address, "moderate/").ToString());
        Assert.Equal(401, refused!.Status);
        // Besides the 401, the refused page must not contain any submission.
        Assert.Equal(0, await page.Locator("section.submission").CountAsync());
        await page.FillAsync("input[name=token]", "a guess");
        await page.ClickAsync("#signin");
        Assert.Contains("That is not the moderator token.", await page.ContentAsync(), StringComparison.Ordinal);

        await page.FillAsync("input[name=token]", Token);
        await page.ClickAsync("#signin");
        // A locator is looked up anew at each use, so it can be made before the card exists; the
        // wait below covers the page load after signing in.
        var card = page.Locator("section.submission");
        await card.WaitForAsync();
        Assert.Equal("Ann", await card.Locator(".author").InnerTextAsync());
        Assert.Equal("落ちる", await card.Locator("input.title").InputValueAsync());

        // The board as the game lays it out: the character at the start, the goal, two fixed planks, one piece to place.
        var board = card.Locator("svg.board");
        Assert.Equal(1, await board.Locator("g.start").CountAsync());
        Assert.Equal(1, await board.Locator("g.goal[data-kind='1002']").CountAsync());
        Assert.Equal(2, await board.Locator("g.fixed[data-kind='2']").CountAsync());
        Assert.Equal(1, await board.Locator("g.piece[data-kind='2']").CountAsync());
        var drawn = await board.BoundingBoxAsync();
        // The bounding box is null for an element that is not visible, and the pattern rejects
        // that together with a board that is too small.
        Assert.True(drawn is { Width: > 100, Height: > 100 }, "the board is not drawn at a readable size");
        Assert.True((await board.Locator("g.fixed rect").First.BoundingBoxAsync()) is { Width: > 10 }, "the fixed plank has no size on the page");

        // The stage doctor's verdict arrives while the page is open.
        await card.Locator("ul.verdict[data-verdict='done']").WaitForAsync(new() { Timeout = 60_000 });
        // The wait above allows a minute because the verdict is worked out in the background;
        // Backend.Options keeps it short with 10 trials.
        Assert.Contains("Proof: the recorded solution clears", await card.Locator("ul.verdict").InnerTextAsync(), StringComparison.Ordinal);

        await card.Locator("input.title").FillAsync("Falling");
        await card.Locator("select.group").SelectOptionAsync("2");
        await card.Locator("button.save").ClickAsync();
        // The selector matches the value attribute, which typing does not change, so it waits for
        // markup that carries the saved title. Approving earlier could race with the save.
        await page.Locator("section.submission input.title[value='Falling']").WaitForAsync();
        await page.Locator("section.submission button.approve").ClickAsync();
        // Waits until the page shows no submissions, so the approval has gone through before the
        // list is read.
        await page.Locator("#empty").WaitForAsync();

        using var list = JsonDocument.Parse(await client.GetStringAsync("api/stages"));
        var row = Assert.Single(list.RootElement.GetProperty("stages").EnumerateArray());
        // The title and group are the moderator's edits, while the author is still the one from
        // the post.
        Assert.Equal(("Falling", 2, "Ann"), (row.GetProperty("title").GetString(), row.GetProperty("group").GetInt32(), row.GetProperty("userName").GetString()));
        // This list carries the stage as a JSON string, which must equal the posted text even
        // after the edit.
        Assert.Equal(Stages.Good, row.GetProperty("stage").GetString());
    }
}
