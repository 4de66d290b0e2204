namespace Tessera.Engine.UI;

/// <summary>A subtree drawn as its own layer: layers draw in ascending <see cref="SortOrder"/>
/// (stable), each above the nodes of lower layers whatever their place in the tree.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get => _sortOrder; set { _sortOrder = value; Node?.World.SceneChanged(); } }
    public bool OverrideSorting { get => _overrideSorting; set { _overrideSorting = value; Node?.World.SceneChanged(); } }

    private int _sortOrder;
    private bool _overrideSorting = true;
}
