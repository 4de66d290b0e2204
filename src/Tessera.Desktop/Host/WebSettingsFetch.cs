using System.Net;
using System.Net.Http;

namespace Tessera.Desktop.Host;

/// <summary>
/// One web request for the remote settings. PERF: kept in a class of its own so the socket code
/// is only loaded by a run that was given a web address.
/// </summary>
internal static class WebSettingsFetch
{
    private const int MaxRedirects = 5;

    /// <summary>The answer's text, or null (with one line saying why) when there is none to use.</summary>
    public static async Task<string?> Get(Uri address, TimeSpan timeout, List<string> lines)
    {
        var shown = new RemoteSettingsAddress(address, null).ToString();
        using var cancel = new CancellationTokenSource(timeout);
        // Redirects are followed here, one by one, so none can lead to another scheme.
        using var handler = new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false, UseProxy = true };
        using var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        try
        {
            var target = address;
            for (var hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, target);
                request.Headers.Accept.ParseAdd("application/json");
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                if (status is >= 300 and < 400 && response.Headers.TryGetValues("Location", out var locations))
                {
                    // Read here rather than through the typed header, which throws for an address
                    // it cannot parse and so said only "UriFormatException".
                    var raw = locations.FirstOrDefault() ?? "";
                    if (!Uri.TryCreate(target, raw, out var next))
                    {
                        lines.Add("Remote settings from " + shown + " redirect to an address that is no address; not followed.");
                        return null;
                    }
                    if (next.Scheme != address.Scheme)
                    {
                        lines.Add("Remote settings from " + shown + " redirect to another scheme (" + next.Scheme + "); not followed.");
                        return null;
                    }
                    if (hop >= MaxRedirects)
                    {
                        lines.Add("Remote settings from " + shown + " redirect too many times.");
                        return null;
                    }
                    target = next;
                    continue;
                }
                if (response.StatusCode != HttpStatusCode.OK)
                {
                    lines.Add("Remote settings from " + shown + " answered with status " + status + ".");
                    return null;
                }
                // The settings are JSON; a page or a picture is some other server's answer.
                if (response.Content.Headers.ContentType?.MediaType is { } type && !IsJsonOrText(type))
                {
                    lines.Add("Remote settings from " + shown + " are " + type + ", not JSON; not used.");
                    return null;
                }
                if (response.Content.Headers.ContentLength > RemoteSettingsService.MaxAnswerBytes)
                {
                    lines.Add("Remote settings from " + shown + " are larger than " + RemoteSettingsService.MaxAnswerBytes + " bytes.");
                    return null;
                }
                var body = await ReadLimited(response.Content, cancel.Token).ConfigureAwait(false);
                if (body == null)
                {
                    lines.Add("Remote settings from " + shown + " are larger than " + RemoteSettingsService.MaxAnswerBytes + " bytes.");
                    return null;
                }
                return RemoteSettingsService.Decode(body, "Remote settings from " + shown, lines);
            }
        }
        catch (OperationCanceledException)
        {
            lines.Add("Remote settings from " + shown + " did not arrive within " + timeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s.");
            return null;
        }
        catch (HttpRequestException e)
        {
            lines.Add("Remote settings from " + shown + " could not be fetched: " + e.Message);
            return null;
        }
    }

    private static bool IsJsonOrText(string mediaType) =>
        mediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)
        || mediaType.Equals("text/json", StringComparison.OrdinalIgnoreCase)
        || mediaType.Equals("text/plain", StringComparison.OrdinalIgnoreCase)
        || mediaType.EndsWith("+json", StringComparison.OrdinalIgnoreCase);

    /// <summary>The body, or null once it grows past the limit (whatever its header said).</summary>
    private static async Task<byte[]?> ReadLimited(HttpContent content, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        // The one spare byte tells a body of exactly the limit, which is kept, from a longer one.
        var buffer = new byte[RemoteSettingsService.MaxAnswerBytes + 1];
        var total = 0;
        while (total < buffer.Length)
        {
            // A read may return fewer bytes than asked for; only 0 means the end.
            var read = await stream.ReadAsync(buffer.AsMemory(total), cancel).ConfigureAwait(false);
            if (read == 0) break;
            total += read;
        }
        return total > RemoteSettingsService.MaxAnswerBytes ? null : buffer[..total];
    }
}
