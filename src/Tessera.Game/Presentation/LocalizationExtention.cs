using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Core;

namespace Tessera.Game.Presentation;

/// <summary>A placeholder written into a translated text, and what the screen puts there when it
/// shows it: "{coins}" and the amount in "You won {coins} coins".</summary>
public sealed record SpecialTagReplacer(string specialTag, string replaceValue);

/// <summary>How code puts a localized (or a plain) text into a label, or into the label of a node.</summary>
public static class LocalizationExtention
{
    /// <summary>Shows the text of <paramref name="tag"/>; an empty or missing text leaves the label
    /// as it was and writes a warning.</summary>
    public static void SetLocalizedTextForTag(this Text txt, string tag) => txt.SetLocalizedTextForTag(tag, []);

    public static void SetLocalizedTextForTag(this Node txt, string tag) =>
        txt.GetComponent<Text>()?.SetLocalizedTextForTag(tag);

    /// <summary>Shows the text of <paramref name="tag"/> with each placeholder replaced by its
    /// value, in list order. A missing text leaves the label as it was, as the plain variant does.</summary>
    public static void SetLocalizedTextForTag(this Text txt, string tag, IEnumerable<SpecialTagReplacer> specialTagsToReplace)
    {
        var text = WorldManagers.Of<LocalizationManager>(txt.World).GetLocalizedTextForTag(tag);
        if (string.IsNullOrEmpty(text))
        {
            txt.World.Log.Warning("Did not find localized text for tag, " + tag);
            return;
        }
        foreach (var replacer in specialTagsToReplace)
        {
            // An empty placeholder would match everywhere; it stands for nothing.
            if (string.IsNullOrEmpty(replacer.specialTag)) continue;
            text = text.Replace(replacer.specialTag, replacer.replaceValue ?? "", StringComparison.Ordinal);
        }
        txt.Content = text;
    }

    public static void SetLocalizedTextForTag(this Node txt, string tag, IEnumerable<SpecialTagReplacer> specialTagsToReplace) =>
        txt.GetComponent<Text>()?.SetLocalizedTextForTag(tag, specialTagsToReplace);

    /// <summary>Gives a localized label a new tag and shows it at once. A blank tag is only stored.
    /// A label without <see cref="LocalizedText"/> is left alone.</summary>
    public static void SetTag(this Text txt, string localizedTag)
    {
        var localized = txt.GetComponent<LocalizedText>();
        if (localized == null) return;
        localized.txtTag = localizedTag;
        if (string.IsNullOrWhiteSpace(localizedTag)) return;
        txt.SetLocalizedTextForTag(localizedTag);
    }

    public static void SetTag(this Node txt, string localizedTag) => txt.GetComponent<Text>()?.SetTag(localizedTag);

    /// <summary>Shows a plain text that is not looked up.</summary>
    public static void SetText(this Text txt, string thisText) => txt.Content = thisText;

    public static void SetText(this Node txt, string thisText)
    {
        if (txt.GetComponent<Text>() is { } label) label.Content = thisText;
    }
}
