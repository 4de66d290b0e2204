namespace Tessera.Engine.UI;

/// <summary>A subtree drawn as its own layer: layers draw in ascending <see cref="SortOrder"/>
/// (stable), each above the nodes of lower layers whatever their place in the tree.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
    public bool OverrideSorting { get; set; } = true;
}
