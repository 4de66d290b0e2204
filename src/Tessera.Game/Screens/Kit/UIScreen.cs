using Tessera.Engine;

namespace Tessera.Game.Screens.Kit;

/// <summary>Base for screen components: <see cref="init"/> runs once when the component is created.</summary>
public abstract class UIScreen : Component
{
    protected override void Awake() => init();

    public virtual void init() { }
}
