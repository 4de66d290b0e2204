using Tessera.Engine;
using Tessera.Engine.UI;

namespace Tessera.Game.Board;

/// <summary>
/// Breathes a preview mark's opacity, so a preview never stands still like a placed block.
/// Follows game time, so a paused game holds its pulse. A look only: nothing reads it back.
/// </summary>
public sealed class PreviewPulse : Component
{
    public float MinAlpha = 0.35f;
    public float MaxAlpha = 1f;
    public float Period = 1.1f;

    private Image? _image;

    protected override void Awake() => _image = Node.GetComponent<Image>();

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (_image == null) return;
        var phase = (float)(World.Time.Time % Period) / Period;
        var wave = 0.5f - (0.5f * MathF.Cos(phase * 2f * MathF.PI));
        _image.Color = _image.Color.WithAlpha(MinAlpha + ((MaxAlpha - MinAlpha) * wave));
    }
}
