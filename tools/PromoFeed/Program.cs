/*
 * Runs a small local web server that hands a game a promotion feed built from a folder on disk.
 * Options are parsed first, then FeedFolder.Load reads the records once, so later edits to
 * records.json need a restart. The request handlers share that loaded folder, one Statistics
 * object and baseUrl, which is filled in only after the server has started. The exit code is 2 for
 * a bad option, 1 for a folder that can't be read and 0 after help or a normal shutdown.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using PromoFeed;

const string usage =
    """
    PromoFeed - a local promotion feed for Lantern Pairs

    usage: PromoFeed [--folder DIR] [--port N] [--host ADDRESS]

      --folder DIR      records.json and its pictures (default: the sample beside this program)
      --port N          port to listen on; 0 picks a free one (default 5071)
      --host ADDRESS    address to listen on (default 127.0.0.1: this machine only)
      --help            show this text

    Answers:
      GET /api/feed.php         the feed (the game's seven query keys are logged, not needed)
      GET /pictures/NAME        a picture that a record names
      GET /api/stats.php?app=ID counts a click on app ID (the feed's statsURL)
      GET /api/stats            the counts so far, as JSON

    Then: LANTERNPAIRS_PROMO_SERVER=http://127.0.0.1:5071/api/feed.php dotnet run --project src/LanternPairs
    """;

string folder = Path.Combine(AppContext.BaseDirectory, "sample");
int port = 5071;
string host = "127.0.0.1";
for (int i = 0; i < args.Length; i++)
{
    // Takes the following argument and moves i onto it, so the loop doesn't read a value as an
    // option; null when nothing follows.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--help" or "-h":
            Console.WriteLine(usage);
            return 0;
        case "--folder":
            folder = Next() ?? "";
            break;
        // NumberStyles.None accepts digits only, so "-1", "+80" and a missing value all fail the
        // guard, as does 65536, and fall to the default case.
        case "--port" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p <= 65535:
            port = p;
            break;
        case "--host":
            host = Next() ?? "";
            break;
        default:
            Console.Error.WriteLine($"PromoFeed: bad option '{args[i]}'; try --help");
            return 2;
    }
}

FeedFolder feed;
try
{
    // A missing records.json or malformed JSON throws and ends the run; bad ids or pictures only
    // land in Problems and are printed as warnings.
    feed = FeedFolder.Load(folder);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine("PromoFeed: " + e.Message);
    return 1;
}
foreach (var problem in feed.Problems) Console.Error.WriteLine("PromoFeed: warning: " + problem);
if (host is not ("127.0.0.1" or "localhost" or "::1"))
    Console.Error.WriteLine($"PromoFeed: warning: listening on {host}, not only on this machine");

var builder = WebApplication.CreateSlimBuilder();
builder.Logging.ClearProviders();
builder.WebHost.UseUrls("http://" + (host.Contains(':') ? "[" + host + "]" : host) + ":" + port.ToString(CultureInfo.InvariantCulture));
var app = builder.Build();
var stats = new Statistics();
// Clicks count only for ids in the records, matched case-sensitively, which keeps made-up ids out
// of the statistics.
var known = feed.Records.Select(r => r.Id).ToHashSet(StringComparer.Ordinal);
string baseUrl = "";

// Logs after the handler has run, because the status code is not settled before that.
app.Use(async (context, next) =>
{
    await next(context);
    Console.WriteLine($"{context.Response.StatusCode} {context.Request.Path}{context.Request.QueryString}");
});

app.MapGet("/api/feed.php", () =>
{
    stats.CountFeed();
    return Results.Text(feed.Xml(baseUrl), "text/xml; charset=utf-8");
});

app.MapGet("/pictures/{name}", (string name) =>
    feed.PictureFile(name) is { } file ? Results.File(file, FeedFolder.ContentType(file)) : Results.NotFound());

app.MapGet("/api/stats.php", (string? app) =>
{
    if (app == null || !known.Contains(app)) return Results.NotFound();
    stats.CountClick(app);
    return Results.Text("ok");
});

app.MapGet("/api/stats", () => Results.Json(stats.Snapshot()));

await app.StartAsync();
// With port 0 the real port is known only now; the pictures must point at it.
var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
// The trailing slash goes because paths are appended with their own leading one.
baseUrl = address.Replace("://localhost:", "://127.0.0.1:", StringComparison.Ordinal).TrimEnd('/');
Console.WriteLine("PromoFeed serving " + feed.Folder);
Console.WriteLine("Feed: " + baseUrl + "/api/feed.php");
await app.WaitForShutdownAsync();
return 0;
