using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game.Presentation;

/// <summary>
/// Screen shake. A caller starts or lengthens a shake by adding seconds to
/// <see cref="shakeDuration"/>; when it runs out the object is put back exactly where it was.
/// </summary>
public sealed class ShakeSceneObject : Component
{
    public float decreaseFactor = 1f;
    public Vector3 originalPos;

    /// <summary>Radius of the random offset in world units (of <see cref="World.UnitsPerWorldUnit"/> canvas units).</summary>
    public float shakeAmount = 0.7f;
    public float shakeDuration;

    /// <summary>The shaken object; this component's own node when not set.</summary>
    public Node? shakeObject;

    private bool _shaking;

    protected override void OnEnable()
    {
        shakeObject ??= Node;
        originalPos = shakeObject.LocalPosition;
    }

    // A screen hidden mid-shake is left where it belongs, so the next show takes the right origin.
    protected override void OnDisable()
    {
        if (!_shaking || shakeObject == null) return;
        _shaking = false;
        shakeObject.LocalPosition = originalPos;
    }

    protected override void Update()
    {
        var target = shakeObject ??= Node;
        if (shakeDuration > 0f)
        {
            // With less motion asked for the shake keeps its time but not its movement. It draws
            // its offsets all the same, so that a seeded game deals alike with the switch on or off.
            _shaking = true;
            var offset = RandomInsideUnitSphere() * shakeAmount * World.UnitsPerWorldUnit;
            target.LocalPosition = DisplayOptions.ReducesMotion(World) ? originalPos : originalPos + offset;
            shakeDuration -= World.Time.DeltaTime * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            // NOTE: only the frame that ends a shake puts the object back; pinning it on every
            // idle frame would freeze any tween or layout that moves the shaken screen.
            if (!_shaking) return;
            _shaking = false;
            target.LocalPosition = originalPos;
        }
    }

    private Vector3 RandomInsideUnitSphere()
    {
        var random = World.Random;
        while (true)
        {
            var p = new Vector3((random.Value() * 2f) - 1f, (random.Value() * 2f) - 1f, (random.Value() * 2f) - 1f);
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
