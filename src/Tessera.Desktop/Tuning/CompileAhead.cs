using Tessera.Desktop.Art;
using Tessera.Desktop.Host;
using Tessera.Desktop.Text;
using Tessera.Engine;
using Tessera.Game;

namespace Tessera.Desktop.Tuning;

/// <summary>What code is compiled ahead of its first call, and when: the lists and their policy.</summary>
internal static class CompileAhead
{
    /// <summary>
    /// The first frame starts and updates the scene's components and draws: their code is
    /// compiled on workers meanwhile, beside the world's build (which runs the rest of their code itself).
    /// </summary>
    public static void FirstFrame()
    {
        Task.Run(() => JitWarmup.PrepareDerived(typeof(GameApp).Assembly, typeof(Component), m => m.Name is "Start" or "Update"));
        Type[] firstFrame =
        [
            typeof(Renderer), typeof(StillLayer), typeof(WindowOrderTexture), typeof(FontLibrary), typeof(FontFace), typeof(GlyphAtlas), typeof(TextWrap),
            typeof(TextFit), typeof(ArtLibrary), typeof(InputBridge), typeof(CanvasView), typeof(World),
            typeof(Tessera.Engine.Timing.Scheduler), typeof(Tessera.Engine.Tweening.TweenManager),
            typeof(Tessera.Engine.Input.InputState), typeof(Tessera.Engine.Input.EventSystem),
        ];
        Task.Run(() => JitWarmup.Prepare(firstFrame));
        Task.Run(() => JitWarmup.Prepare(JitWarmup.CollectionsOf(firstFrame)));
    }

    // The code of a game's moves is compiled on a worker while the main screen shows: a method's
    // first call would otherwise hold its frame for the JIT (a first move's code took 20 ms of one).
    // Only the moves' own areas: compiling everything would keep some 6 MB of code never run.
    // A method rather than a set: the frozen collections' assembly cost the process a megabyte of
    // memory for this one look-up.
    private static bool IsMoveCode(Type type) =>
        type.Namespace == typeof(Tessera.Game.Board.GamePlay).Namespace || type.Namespace == typeof(Tessera.Game.Shapes.ShapeInfo).Namespace
        || type.Namespace == typeof(Tessera.Game.Effects.ClearEffects).Namespace || type.Namespace == typeof(Tessera.Game.Powerups.PowerupController).Namespace
        || type.Namespace == typeof(Tessera.Engine.Tweening.TweenManager).Namespace;

    /// <summary>Once the main screen is drawn: the code of a game's moves, on a thread of its own below the loop's priority.</summary>
    public static void MoveCode()
    {
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return;
        new Thread(() => JitWarmup.PrepareAll([typeof(GameApp).Assembly, typeof(World).Assembly], IsMoveCode))
        {
            IsBackground = true,
            Name = "Compile ahead",
            Priority = ThreadPriority.BelowNormal,
        }.Start();
    }
}
