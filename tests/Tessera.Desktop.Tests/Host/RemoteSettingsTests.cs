using Tessera.Desktop.Host;
using Tessera.Engine.Logging;
using Tessera.Engine.Services;

namespace Tessera.Desktop.Tests.Host;

public sealed class RemoteSettingsTests : IDisposable
{
    private const string Good = """{"EnvName": "staging", "AdsEnabled": true, "MinutesPerAd": 3, "AndroidTestDevices": "A,B", "Extra": [1, 2]}""";

    private readonly string _folder = Directory.CreateTempSubdirectory("tessera-remote-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string KeptCopy => Path.Combine(_folder, RemoteSettingsService.CacheFileName);

    private sealed record Outcome(RemoteConfigResponse Response, IReadOnlyList<string> Lines, int DeliveredOnThread, bool WaitedForMainThread);

    /// <summary>One fetch, as the game makes it at start; the answer is picked up the way the world's frame picks it up.</summary>
    private Outcome Fetch(RemoteSettingsAddress? address, TimeSpan? timeout = null)
    {
        var log = new CapturingLog();
        var queue = new MainThreadQueue();
        var service = new RemoteSettingsService(address, _folder, queue, log, timeout);
        RemoteConfigResponse? response = null;
        var thread = -1;
        service.FetchCompleted += (_, r) =>
        {
            response = r;
            thread = Environment.CurrentManagedThreadId;
        };

        service.FetchConfigs(new Dictionary<string, object>(), new Dictionary<string, object>());
        service.FetchConfigs(new Dictionary<string, object>(), new Dictionary<string, object>());
        Assert.True(service.Fetching!.Wait(TimeSpan.FromSeconds(20)));
        var waited = response == null;
        queue.RunPending();

        Assert.NotNull(response);
        return new Outcome(response, [.. log.Lines], thread, waited);
    }

    private static RemoteSettingsAddress Web(Uri uri) => new(uri, null);

    [Fact]
    public void A_good_answer_is_fresh_kept_for_next_time_and_handed_to_the_main_thread()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Response(200, Good));

        var outcome = Fetch(Web(server.Address()));

        Assert.Equal(RemoteConfigOrigin.Remote, outcome.Response.Origin);
        Assert.True(outcome.WaitedForMainThread);
        Assert.Equal(Environment.CurrentManagedThreadId, outcome.DeliveredOnThread);
        Assert.Empty(outcome.Lines);
        Assert.Equal(1, server.Requests);
        var values = outcome.Response.Config.Values;
        Assert.Equal(RemoteValue.Of("staging"), values["EnvName"]);
        Assert.Equal(RemoteValue.Of(true), values["AdsEnabled"]);
        Assert.Equal(RemoteValue.Of(3d), values["MinutesPerAd"]);
        Assert.Equal(RemoteValueKind.Other, values["Extra"].Kind);
        Assert.Equal(Good, File.ReadAllText(KeptCopy));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void A_run_without_an_answer_reports_the_kept_copy_as_cached_and_without_either_the_defaults()
    {
        var nowhere = Web(new Uri("http://127.0.0.1:" + LoopbackServer.ClosedPort() + "/settings"));
        var first = Fetch(nowhere);
        Assert.Equal(RemoteConfigOrigin.Default, first.Response.Origin);
        Assert.Single(first.Lines);

        File.WriteAllText(Path.Combine(_folder, "good.json"), Good);
        Assert.Equal(RemoteConfigOrigin.Remote, Fetch(new RemoteSettingsAddress(null, Path.Combine(_folder, "good.json"))).Response.Origin);

        var later = Fetch(nowhere);
        Assert.Equal(RemoteConfigOrigin.Cached, later.Response.Origin);
        Assert.Equal(RemoteValue.Of(true), later.Response.Config.Values["AdsEnabled"]);
        Assert.Equal(RemoteConfigOrigin.Cached, Fetch(null).Response.Origin);
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_counts_as_no_answer()
    {
        using var server = new LoopbackServer(_ => null);

        var outcome = Fetch(Web(server.Address()), TimeSpan.FromSeconds(0.3));

        Assert.Equal(RemoteConfigOrigin.Default, outcome.Response.Origin);
        Assert.Equal(["Remote settings from " + server.Address() + " did not arrive within 0.3 s."], outcome.Lines);
        Assert.False(File.Exists(KeptCopy));
    }

    public static TheoryData<string, byte[]> BadAnswers => new()
    {
        { "larger than", LoopbackServer.Response(200, "\"" + new string('x', RemoteSettingsService.MaxAnswerBytes) + "\"") },
        { "larger than", LoopbackServer.Response(200, "{\"a\":\"" + new string('x', RemoteSettingsService.MaxAnswerBytes) + "\"}", "Transfer-Encoding: chunked") },
        { "is not valid JSON", LoopbackServer.Response(200, "AdsEnabled=true") },
        { "is not valid JSON", LoopbackServer.Response(200, "{\"AdsEnabled\": true") },
        { "is not a JSON object", LoopbackServer.Response(200, "[{\"AdsEnabled\": true}]") },
        { "is not UTF-8 text", LoopbackServer.Response(200, [0x7B, 0xFF, 0xFE, 0x7D]) },
        { "holds a text that is not valid Unicode", LoopbackServer.Response(200, "{\"EnvName\": \"st\\ud800aging\"}") },
        { "holds a text that is not valid Unicode", LoopbackServer.Response(200, "{\"\\udc00\": 1}") },
        { "answered with status 404", LoopbackServer.Response(404, Good) },
        { "redirect to another scheme", LoopbackServer.Response(302, "", "Location: ftp://127.0.0.1/settings.json") },
        { "redirect to another scheme", LoopbackServer.Response(301, "", "Location: https://127.0.0.1/settings.json") },
        { "redirect to another scheme", LoopbackServer.Response(302, "", "Location: file:///etc/passwd") },
        { "redirect to an address that is no address", LoopbackServer.Response(302, "", "Location: http://[::1") },
        { "are text/html, not JSON", LoopbackServer.Response(200, Good, "Content-Type: text/html") },
        { "are image/png, not JSON", LoopbackServer.Response(200, Good, "Content-Type: image/png") },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_is_logged_in_one_line_and_treated_as_none(string reason, byte[] answer)
    {
        using var server = new LoopbackServer(_ => answer);

        var outcome = Fetch(Web(server.Address()));

        Assert.Equal(RemoteConfigOrigin.Default, outcome.Response.Origin);
        Assert.Contains(reason, Assert.Single(outcome.Lines), StringComparison.Ordinal);
        Assert.False(File.Exists(KeptCopy));
    }

    [Theory]
    [InlineData("application/json; charset=utf-8")]
    [InlineData("text/plain")]
    [InlineData("application/vnd.settings+json")]
    public void An_answer_of_json_or_plain_text_is_taken(string type)
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Response(200, Good, "Content-Type: " + type));

        Assert.Equal(RemoteConfigOrigin.Remote, Fetch(Web(server.Address())).Response.Origin);
    }

    [Fact]
    public void A_key_given_twice_is_named_in_one_line_and_its_last_value_counts()
    {
        var lines = new List<string>();

        var values = RemoteSettingsService.Parse("{\"MinutesPerAd\": 1, \"AdsEnabled\": true, \"MinutesPerAd\": 7, \"x\\u202Ey\": 1, \"x\\u202Ey\": 2}", "Remote settings", lines);

        Assert.NotNull(values);
        Assert.Equal(
            ["Remote settings gives the key MinutesPerAd more than once; the last value counts.",
             "Remote settings gives the key x\\u202ey more than once; the last value counts."],
            lines);
    }

    [Fact]
    public void Redirects_within_the_same_scheme_are_followed()
    {
        using var server = new LoopbackServer(path => path == "/moved"
            ? LoopbackServer.Response(200, Good)
            : LoopbackServer.Response(307, "", "Location: /moved"));

        var outcome = Fetch(Web(server.Address()));

        Assert.Equal(RemoteConfigOrigin.Remote, outcome.Response.Origin);
        Assert.Equal(2, server.Requests);
    }

    [Fact]
    public void The_log_never_shows_what_an_address_carries_beyond_its_server_and_path()
    {
        var address = RemoteSettingsAddress.Parse("http://user:secret@127.0.0.1:" + LoopbackServer.ClosedPort() + "/s.json?token=abc")!;

        var line = Assert.Single(Fetch(address).Lines);

        Assert.DoesNotContain("secret", line, StringComparison.Ordinal);
        Assert.DoesNotContain("token", line, StringComparison.Ordinal);
        Assert.Contains("/s.json", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("missing.json", null, "could not be read")]
    [InlineData("big.json", RemoteSettingsService.MaxAnswerBytes + 1, "is larger than 65536 bytes")]
    [InlineData("empty.json", 0, "is not valid JSON")]
    public void A_settings_file_that_cannot_be_used_is_no_answer_either(string name, int? size, string reason)
    {
        var path = Path.Combine(_folder, name);
        if (size is { } n) File.WriteAllText(path, new string(' ', n));

        var outcome = Fetch(new RemoteSettingsAddress(null, path));

        Assert.Equal(RemoteConfigOrigin.Default, outcome.Response.Origin);
        Assert.Contains(reason, Assert.Single(outcome.Lines), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://config.example/tessera.json", true)]
    [InlineData("http://127.0.0.1:8080/s", true)]
    [InlineData("settings.json", false)]
    public void An_address_is_a_web_address_or_a_file(string text, bool web)
    {
        var address = RemoteSettingsAddress.Parse(text);
        Assert.NotNull(address);
        Assert.Equal(web, address.Web != null);
        if (!web) Assert.Equal(Path.GetFullPath(text), address.FilePath);
    }

    [Theory]
    [InlineData("ftp://config.example/s.json")]
    [InlineData("file://config.example/s.json")]
    [InlineData("https://")]
    [InlineData(" ")]
    public void Other_addresses_are_refused_on_the_command_line(string text)
    {
        Assert.Null(RemoteSettingsAddress.Parse(text));
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--remote-settings", text]));
    }

    [Fact]
    public void The_command_line_takes_the_settings_address_in_both_spellings()
    {
        Assert.Equal(new Uri("https://config.example/s.json"), CommandLine.Parse(["--remote-settings", "https://config.example/s.json"]).RemoteSettings!.Web);
        Assert.Equal(Path.GetFullPath("s.json"), CommandLine.Parse(["--remote-settings=s.json"]).RemoteSettings!.FilePath);
        Assert.Null(CommandLine.Parse([]).RemoteSettings);
    }
}
