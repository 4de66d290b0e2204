/*
 * Feeds arbitrary strings and mutated copies of the embedded language documents to the game's
 * document reader. A generated text goes to Check, which reads it, rejects a result that still
 * carries a DOCTYPE and then looks up a few tags. A null document counts as a refusal, while an
 * exception leaving Check signals a failure.
 */
using CsCheck;
using Tessera.Game.Presentation;
using Tessera.Game;

namespace Tessera.Bench.Fuzz;

/// <summary>Language documents: the shipped ones spoilt in every way, entities and DOCTYPEs included.</summary>
public static class LanguageFuzz
{
    /// <summary>
    /// A code with no embedded resource yields an empty string, so the array still has one entry
    /// per code.
    /// </summary>
    private static readonly string[] s_documents =
        [.. GameApp.DocumentCodes.Select(c => GameApp.ReadEmbedded("strings-" + c) ?? "")];

    private static readonly string[] s_snippets =
    [
        "<!DOCTYPE strings [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;\">]>",
        "<!DOCTYPE x SYSTEM \"file:///etc/passwd\">", "&b;", "&amp;", "&#0;", "&#xD800;", "<![CDATA[", "]]>", "<?xml version=\"1.0\"?>",
        "<string name=\"txt-play\" text=\"", "\" />", "<strings>", "</strings>", "<", ">", "\"", "'", "\u0000", "\uFFFE", "\uD800", "é", "<a:b xmlns:a=\"u\"/>",
    ];

    private static readonly string[] s_tags = ["txt-play", "txt-settings-title", "txt-paused", "", "missing"];

    public static Gen<string> Inputs { get; } = Gen.Frequency(
        Weighted.Of(1, Gen.String[0, 200]),
        Weighted.Of(6, Gen.Int[0, s_documents.Length - 1].SelectMany(i => Mutation.Of(s_documents[i], s_snippets))));

    public static FuzzOutcome Check(string text)
    {
        var doc = LocalizationManager.ReadDocument(text);
        if (doc == null) return FuzzOutcome.Refused;
        if (doc.DocumentType != null) throw new InvalidOperationException("a DOCTYPE was let through");
        var root = LocalizationManager.TextsOf(doc);
        // The returned texts are not inspected; the lookups must simply finish without throwing,
        // for the empty tag too.
        foreach (var tag in s_tags) LocalizationManager.TextForTag(root, tag);
        return FuzzOutcome.Accepted;
    }

    public static string Print(string text) => text.Length <= 2000 ? text : text[..2000] + "...";
}
