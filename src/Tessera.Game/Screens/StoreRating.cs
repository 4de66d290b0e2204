using Tessera.Engine;

namespace Tessera.Game.Screens;

/// <summary>
/// The store page the rate buttons open. Its address is a setting of the deployment: where there
/// is none, the rate buttons are not shown at all rather than shown doing nothing.
/// </summary>
public static class StoreRating
{
    /// <summary>The application's identifier in the store, put where an address says "{0}".</summary>
    public const string ApplicationId = "tessera";

    public const string RateButtonName = "btn-rate";

    /// <summary>The address for a template, or empty when it is not a web address (nothing else is ever opened).</summary>
    public static string Address(string? template)
    {
        if (string.IsNullOrWhiteSpace(template)) return "";
        var address = template.Trim().Replace("{0}", ApplicationId, StringComparison.Ordinal);
        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri.AbsoluteUri
            : "";
    }

    /// <summary>Gives the address to the review link and the settings' rating, and shows their buttons only when there is one.</summary>
    public static void Apply(string? template, GameInfo info, Node mainScreen, Node settingsScreen)
    {
        var address = Address(template);
        info.ReviewURL_Google = address;
        info.ReviewURL = address;
        if (settingsScreen.GetComponent<AppRating>() is { } rating)
        {
            rating.AndroidRatingURI = template ?? "";
            rating.url = address;
        }
        mainScreen.Find(RateButtonName)?.SetActive(address.Length > 0);
        settingsScreen.Find("Window/" + RateButtonName)?.SetActive(address.Length > 0);
    }
}
