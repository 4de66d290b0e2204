/*
 * Checks two services of the desktop host: the analytics log, which writes one JSON object per
 * line, and the Linux test for a network link. Both work on paths passed in, so a temporary folder
 * serves as the analytics folder in some tests and as the kernel's list of interfaces in others.
 * Times are passed in too, or come from a clock fixed at the Unix epoch, so the output does not
 * depend on when the tests run.
 */
using System.Text.Json;
using Tessera.Desktop.Host;

namespace Tessera.Desktop.Tests.Host;

public sealed class DesktopServicesTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tessera-net-");

    public void Dispose() => _dir.Delete(recursive: true);

    private enum Mode { Classic }

    [Fact]
    public void An_analytics_line_is_one_json_object_with_time_event_and_parameters()
    {
        // The values include those that are hard to write as JSON: an enum, a text with quotes and
        // a line break, and a number that JSON cannot express.
        var parameters = new Dictionary<string, object>
        {
            ["score"] = 1250,
            ["mode"] = Mode.Classic,
            ["level_name"] = "say \"hi\"\n",
            ["ratio"] = 0.5,
            ["broken"] = double.NaN,
            ["won"] = true,
        };

        var line = JsonLinesAnalytics.Line(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), "game_over", parameters);

        Assert.EndsWith("}\n", line, StringComparison.Ordinal);
        // The line break inside level_name must be escaped; written raw, it would split the record
        // in two for anything that reads the file line by line.
        Assert.DoesNotContain('\n', line.TrimEnd('\n'));
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal("2026-01-02T03:04:05.0000000Z", root.GetProperty("time").GetString());
        Assert.Equal("game_over", root.GetProperty("event").GetString());
        var p = root.GetProperty("parameters");
        Assert.Equal(1250, p.GetProperty("score").GetInt32());
        Assert.Equal("Classic", p.GetProperty("mode").GetString());
        Assert.Equal("say \"hi\"\n", p.GetProperty("level_name").GetString());
        Assert.Equal(0.5, p.GetProperty("ratio").GetDouble());
        Assert.Equal("NaN", p.GetProperty("broken").GetString()); // JSON has no NaN; the line still gets written
        Assert.True(p.GetProperty("won").GetBoolean());
    }

    [Fact]
    public void An_event_without_parameters_has_no_parameters_field()
    {
        using var doc = JsonDocument.Parse(JsonLinesAnalytics.Line(DateTime.UnixEpoch, "screen_visit", null));
        Assert.False(doc.RootElement.TryGetProperty("parameters", out _));
    }

    [Theory]
    [InlineData("{\"event\":\"a\"}\n{\"event\":\"b", true)] // a game killed in the middle of a line
    [InlineData("{\"event\":\"a\"}\n", false)]
    [InlineData("", false)]
    public void An_event_after_a_partial_line_starts_a_line_of_its_own(string before, bool partial)
    {
        var path = Path.Combine(_dir.FullName, JsonLinesAnalytics.FileName);
        File.WriteAllText(path, before);
        var analytics = new JsonLinesAnalytics(path, () => DateTime.UnixEpoch);

        analytics.LogEvent("screen_visit");
        analytics.LogEvent("game_start");

        var lines = File.ReadAllText(path).Split('\n');
        // An empty last piece means that the file ends with a line break, so the next event starts
        // cleanly.
        Assert.Equal("", lines[^1]);
        // The lines put there beforehand have no time field, so this keeps just the two events
        // logged here.
        var events = lines[..^1].Where(l => l.Contains("\"time\"", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, events.Count);
        foreach (var line in events) JsonDocument.Parse(line).Dispose();
        // The cut-off text stays in the file as a line of its own: it is neither repaired nor
        // joined to the next event.
        Assert.Equal(partial, lines.Contains("{\"event\":\"b"));
    }

    [Fact]
    public void A_full_analytics_file_becomes_the_previous_one_and_a_new_file_begins()
    {
        var path = Path.Combine(_dir.FullName, JsonLinesAnalytics.FileName);
        var previous = Path.Combine(_dir.FullName, JsonLinesAnalytics.PreviousFileName);
        File.WriteAllText(previous, "an older file\n");
        var analytics = new JsonLinesAnalytics(path, () => DateTime.UnixEpoch, capBytes: 1000);

        // A line takes about 63 bytes, so 15 fit under the cap of 1000 and 40 events fill the file
        // twice. The previous file then holds about 945 bytes, within the range checked below.
        for (var i = 0; i < 40; i++) analytics.LogEvent("screen_visit");

        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        Assert.InRange(new FileInfo(previous).Length, 900, 1000);
        var all = File.ReadAllLines(previous).Concat(File.ReadAllLines(path)).ToList();
        // "an older file" is not JSON, so this would fail if the earlier previous file had been
        // kept or appended to.
        Assert.All(all, l => JsonDocument.Parse(l).Dispose());
    }

    public static TheoryData<string[], bool?> Links() => new()
    {
        { ["lo:unknown"], false }, // loopback alone is no network
        { ["lo:unknown", "eth0:down"], false },
        { ["lo:unknown", "eth0:down", "wlan0:up"], true },
        { ["tun0:unknown"], true }, // tunnels never say "up"
        { ["eth0:dormant"], false },
        { ["bond0:"], false }, // an interface without a state file
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void The_network_counts_as_there_when_an_interface_other_than_loopback_is_up(string[] links, bool? up)
    {
        foreach (var link in links)
        {
            // Splits at the first colon: "eth0:down" becomes a folder eth0 whose operstate file
            // says down, while "bond0:" has an empty state and gets a folder without that file.
            var (name, state) = (link[..link.IndexOf(':')], link[(link.IndexOf(':') + 1)..]);
            var dir = Directory.CreateDirectory(Path.Combine(_dir.FullName, name));
            if (state.Length > 0) File.WriteAllText(Path.Combine(dir.FullName, "operstate"), state + "\n");
        }
        Assert.Equal(up, DesktopDevice.LinuxLinkUp(_dir.FullName));
    }

    [Fact]
    public void Without_the_kernels_list_the_answer_is_unknown()
    {
        // A missing list gives null and not false, which keeps "cannot tell" apart from "no link
        // is up".
        Assert.Null(DesktopDevice.LinuxLinkUp(Path.Combine(_dir.FullName, "missing")));
    }
}
