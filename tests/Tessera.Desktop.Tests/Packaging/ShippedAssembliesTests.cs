/*
 * Inspects the shipped assemblies to make sure test helpers are neither referenced by them nor
 * compiled into them.
 */
using System.Reflection;

namespace Tessera.Desktop.Tests.Packaging;

public sealed class ShippedAssembliesTests
{
    [Theory]
    [InlineData("Tessera.Desktop")]
    [InlineData("Tessera.Game")]
    [InlineData("Tessera.Engine")]
    public void The_shipped_game_does_not_carry_the_test_stand_ins(string shipped)
    {
        var testing = typeof(TestWorld).Assembly.GetName().Name;
        var references = Assembly.Load(shipped).GetReferencedAssemblies().Select(a => a.Name).ToList();

        // An empty list would let the next check pass without proving anything.
        Assert.NotEmpty(references);
        Assert.DoesNotContain(testing, references);
        // GetType returns null for a type that is not there instead of throwing.
        Assert.Null(Assembly.Load(shipped).GetType("Tessera.Game.Automation.HeadlessGame"));
        Assert.Null(Assembly.Load(shipped).GetType("Tessera.Engine.Services.RecordingAudio"));
    }
}
