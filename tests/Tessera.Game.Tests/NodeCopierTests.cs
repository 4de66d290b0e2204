/*
 * Checks that NodeCopier makes a faithful copy of a node under a new parent. One test builds an
 * icon with a hidden, outlined label by hand and compares the copy piece by piece. The other finds
 * the copyable component types by reflection, moves each settable property off its current value,
 * copies the node and compares property by property. A new copyable component is therefore covered
 * without a change here, unless it has a property type that Other has no value for.
 */
using System.Numerics;
using System.Reflection;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Core;

namespace Tessera.Game.Tests;

public sealed class NodeCopierTests
{
    [Fact]
    public void A_copy_looks_like_its_source_down_to_hidden_children_and_outlined_text()
    {
        var world = TestWorld.Create();
        var source = world.CreateNode("Icon");
        // The values set from here on are chosen to be noticeable if the copy left them out.
        source.LocalPosition = new Vector3(3, 4, 0);
        var image = source.AddComponent<Image>();
        image.Sprite = "powerup-1004";
        image.Color = new Color(1, 0.5f, 0.25f, 0.75f);
        var label = source.AddChild("Label");
        var text = label.AddComponent<Text>();
        text.Content = "3";
        text.Bold = true;
        text.Wrap = false;
        text.Outline = Color.Black;
        // Hidden children have to be copied as well, and have to stay hidden in the copy.
        label.SetActive(false);
        var parent = world.CreateNode("Parent");

        var copy = NodeCopier.Copy(source, parent);

        Assert.Same(parent, copy.Parent);
        Assert.Equal(source.LocalPosition, copy.LocalPosition);
        Assert.Equal(("powerup-1004", image.Color), (copy.GetComponent<Image>()!.Sprite, copy.GetComponent<Image>()!.Color));
        var copiedLabel = Assert.Single(copy.Children);
        Assert.False(copiedLabel.ActiveSelf);
        var copiedText = copiedLabel.GetComponent<Text>()!;
        Assert.Equal(("3", true, false, Color.Black), (copiedText.Content, copiedText.Bold, copiedText.Wrap, copiedText.Outline));
    }

    /// <summary>Every component that copies itself, in the engine and the game.</summary>
    public static TheoryData<Type> CopyableTypes() =>
    [
        .. new[] { typeof(Image).Assembly, typeof(NodeCopier).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(ICopyableComponent).IsAssignableFrom(t) && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract),
    ];

    [Theory]
    [MemberData(nameof(CopyableTypes))]
    public void A_copy_of_a_component_equals_its_original_in_every_settable_property(Type type)
    {
        var world = TestWorld.Create();
        var source = world.CreateNode("Source");
        // Needs a public constructor without parameters; a copyable type lacking one makes this
        // call throw.
        var original = (Component)Activator.CreateInstance(type)!;
        source.AddComponent(original);
        var settable = Settable(type).ToList();
        // With no properties the loops below would pass without checking anything.
        Assert.NotEmpty(settable);
        // Every property away from its default, so a property the copy forgets shows as a default.
        foreach (var property in settable) property.SetValue(original, Other(property.PropertyType, property.GetValue(original)));

        // Matched by exact type, and Single fails if the copy lacks the component or has it twice.
        var copy = NodeCopier.Copy(source, world.CreateNode("Parent")).Components.Single(c => c.GetType() == type);

        foreach (var property in settable)
            Assert.True(Equals(property.GetValue(original), property.GetValue(copy)), $"{type.Name}.{property.Name} is not copied");
    }

    /// <summary>
    /// Takes public instance properties that can be both read and set, leaving out indexers. The
    /// sort is stable, so only Alpha changes place: Color sets an alpha of 0.4, then Alpha makes it
    /// 0.37. The other way round, setting Color would undo the value given to Alpha.
    /// </summary>
    private static IEnumerable<PropertyInfo> Settable(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanRead && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
            // Alpha is a view of the colour, set here after it and overwriting its alpha.
            .OrderBy(p => p.Name == nameof(Image.Alpha) ? 1 : 0);

    /// <summary>A value of the type that differs from <paramref name="current"/>.</summary>
    private static object Other(Type type, object? current)
    {
        // A nullable property is given a value of its inner type, so it also moves away from null.
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (underlying == typeof(string)) return current as string == "copied" ? "copied again" : "copied";
        // Null and false both give true; only true gives false.
        if (underlying == typeof(bool)) return current is not true;
        // Each kind has a second value for when the first is already there: 0.37 gives 0.61,
        // anything else gives 0.37.
        if (underlying == typeof(float)) return current is 0.37f ? 0.61f : 0.37f;
        if (underlying == typeof(int)) return current is 7 ? 9 : 7;
        var shade = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        if (underlying == typeof(Color)) return current is Color c && c == shade ? Color.Black : shade;
        if (underlying == typeof(Vector2)) return current is Vector2 v && v == new Vector2(3, 4) ? new Vector2(5, 6) : new Vector2(3, 4);
        if (underlying.IsEnum)
        {
            var values = Enum.GetValues(underlying);
            // Takes the first declared value that is not the current one; an enum with a single
            // value would throw here.
            return values.Cast<object>().First(v => !v.Equals(current));
        }
        // Fails loudly, so that a property of a new type cannot go untested.
        throw new NotSupportedException($"No test value for a property of type {type.Name}: add one here.");
    }
}
