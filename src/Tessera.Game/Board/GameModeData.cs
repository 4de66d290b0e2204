using Tessera.Engine;

namespace Tessera.Game.Board;

/// <summary>A mode's name on a scene object.</summary>
public sealed class GameModeData : Component
{
    public string GameModeName = "";
}
