namespace Tessera.Engine;

/// <summary>
/// A component that can put a copy of itself, with every setting it has, on another node. Each
/// component copies itself so that a property added to it is copied where it is declared.
/// </summary>
public interface ICopyableComponent
{
    Component CopyTo(Node node);
}
