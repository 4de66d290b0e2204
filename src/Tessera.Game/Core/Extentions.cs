using System.Globalization;
using Tessera.Engine;
using Tessera.Engine.Services;
using Tessera.Engine.UI;

namespace Tessera.Game.Core;

/// <summary>Small helpers the board, the shapes and the saved game share: a repeatable shuffle, a forgiving number.</summary>
public static class Extentions
{
    /// <summary>Fisher–Yates from the last position down, with a freshly seeded generator.</summary>
    public static void Shuffle<T>(this IList<T> list, IRandomSource random)
    {
        var rng = random.Fork();
        for (var i = list.Count; i > 1; i--)
        {
            var j = rng.Range(0, i);
            (list[i - 1], list[j]) = (list[j], list[i - 1]);
        }
    }

    /// <summary>A decimal integer, or 0 for any text that is not one.</summary>
    public static int TryParseInt(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;
}

/// <summary>Copies a node made of pictures and labels (icons, seeds) under another parent.</summary>
public static class NodeCopier
{
    public static Node Copy(Node source, Node parent)
    {
        var copy = new Node(source.World, source.Name)
        {
            LocalPosition = source.LocalPosition,
            LocalScale = source.LocalScale,
            LocalRotation = source.LocalRotation,
            Size = source.Size,
            Tag = source.Tag,
        };
        // Other components (behaviours, layout) belong to the original's place and are not carried over.
        foreach (var c in source.Components)
            if (c is ICopyableComponent copyable) copyable.CopyTo(copy);
        foreach (var child in source.Children) Copy(child, copy);
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.SetParent(parent);
        return copy;
    }
}
