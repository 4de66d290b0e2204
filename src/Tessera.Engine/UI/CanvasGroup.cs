namespace Tessera.Engine.UI;

/// <summary>Fades a whole subtree and can make it ignore the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get => _alpha; set { _alpha = value; Node?.World.SceneChanged(); } }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get => _blocksRaycasts; set { _blocksRaycasts = value; Node?.World.SceneChanged(); } }

    private float _alpha = 1f;
    private bool _blocksRaycasts = true;
}
