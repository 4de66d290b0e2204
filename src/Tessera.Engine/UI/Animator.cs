namespace Tessera.Engine.UI;

/// <summary>
/// A controller of animation clips driven by named triggers. The clips belong to the template
/// that builds the node: each is a function that starts the animation on the node (usually a
/// tween). Firing a trigger with no clip does nothing.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, Action<Node>> _clips = new(StringComparer.Ordinal);

    public string? LastTrigger { get; private set; }

    public Animator AddClip(string trigger, Action<Node> play)
    {
        _clips[trigger] = play;
        return this;
    }

    public bool HasClip(string trigger) => _clips.ContainsKey(trigger);

    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        if (_clips.TryGetValue(trigger, out var play)) play(Node);
    }
}
