using System.Collections;
using System.Reflection;
using Tessera.Desktop.Art;
using Tessera.Desktop.Audio;
using Tessera.Desktop.Tests.Art;
using Tessera.Desktop.Tests.Audio;
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Automation;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Economy;
using Tessera.Game.Powerups;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game;

namespace Tessera.Desktop.Tests.Host;

/// <summary>
/// A name the game asks for and the host does not have fails in silence: nothing is drawn,
/// nothing is heard. Holds the game's lists of names to the generated art and sound bank, and
/// every name a built and played game uses to the lists.
/// </summary>
public sealed class SeamNameTests(BuiltCatalog art, BuiltBank sounds) : IClassFixture<BuiltCatalog>, IClassFixture<BuiltBank>
{
    [Fact]
    public void The_generated_art_holds_exactly_the_sprites_the_game_names()
    {
        Assert.Equal(SpriteNames.All.Order(StringComparer.Ordinal), art.Sprites.Select(s => s.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_sprite_sound_and_colour_tag_a_played_game_uses_is_a_listed_name()
    {
        var (game, seen) = PlayEverything();

        var unlistedSprites = seen.Sprites.Except(SpriteNames.All).Order(StringComparer.Ordinal).ToList();
        Assert.True(unlistedSprites.Count == 0, "sprites the art does not have: " + string.Join(", ", unlistedSprites));
        var clips = seen.Clips.Concat(game.Audio.Played.Select(p => p.Clip)).Concat(game.Audio.Sources.Select(s => s.Clip?.Name ?? ""))
            .Where(n => n.Length > 0).ToHashSet();
        var unheard = clips.Where(n => !sounds.Bank.TryGet(n, out _)).Order(StringComparer.Ordinal).ToList();
        Assert.True(unheard.Count == 0, "sounds the bank does not have: " + string.Join(", ", unheard));
        var untagged = seen.ColourTags.Except(ColorTags.All).Order(StringComparer.Ordinal).ToList();
        Assert.True(untagged.Count == 0, "colour tags no theme colours: " + string.Join(", ", untagged));

        // The walk reached what it set out to: blocks, powerups, effects and the game's sounds.
        Assert.Contains(SpriteNames.Block(1), seen.Sprites);
        Assert.Contains(SpriteNames.Bomb, seen.Sprites);
        Assert.Contains(SoundNames.BlockPlace, clips);
        Assert.Contains(SoundNames.Powerup((int)Game.Shapes.ShapeInfo.Powerups.Flood), clips);
    }

    [Fact]
    public void Both_themes_colour_every_tag()
    {
        foreach (var theme in new[] { ThemeAssets.Dark(), ThemeAssets.Light() })
            Assert.All(ColorTags.All, tag => Assert.True(theme.TryGetColor(tag, out _), $"{theme.Name} has no colour for {tag}"));
    }

    [Fact]
    public void Every_screen_name_resolves_to_a_template_or_a_screen_built_at_start()
    {
        var game = new HeadlessGame(HeadlessGame.WithHelpSeen());
        var world = game.World;
        foreach (var name in ScreenNames.FromTemplates)
        {
            Assert.True(world.Resources.HasTemplate(ScreenNames.TemplatePathPrefix + name), $"no template for {name}");
            var screen = world.Resources.Instantiate(ScreenNames.TemplatePathPrefix + name, null);
            Assert.Equal(name, screen!.Name);
        }
        var canvas = world.Root.Children.Single(n => n.Name == GameApp.CanvasName);
        foreach (var name in ScreenNames.BuiltAtStart)
            Assert.True(canvas.Children.Any(n => n.Name == name), $"no screen named {name} under the canvas");
    }

    private sealed class Seen
    {
        public HashSet<string> Sprites { get; } = new(StringComparer.Ordinal);
        public HashSet<string> Clips { get; } = new(StringComparer.Ordinal);
        public HashSet<string> ColourTags { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>Every screen and popup opened, and a bomb game with the countdown played by the bot with every powerup in the supply.</summary>
    private static (HeadlessGame Game, Seen Seen) PlayEverything()
    {
        var prefs = HeadlessGame.WithHelpSeen();
        prefs.SetInt(PowerupSelectMenu.PrefsPowerupMenuHelp, 1);
        prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
        var game = new HeadlessGame(prefs);
        var world = game.World;
        var seen = new Seen();
        foreach (var name in ScreenNames.FromTemplates.Where(n => n != ScreenNames.GamePlay))
            world.Resources.Instantiate(ScreenNames.TemplatePathPrefix + name, null);
        EconomyTemplates.PowerupMenuHelp(world).SetParent(world.Root);
        var stack = StackManager.Instance;
        Support.LoadoutPopups.OpenEvery(game, powerup =>
        {
            Collect(powerup, seen);
            if (powerup.powerupActivationSprite != null) Walk(powerup.powerupActivationSprite(world), seen);
            if (powerup.powerupBlockIcon != null) Walk(powerup.powerupBlockIcon(world), seen);
        });
        Walk(world.Root, seen);
        stack.powerupSelectScreen!.Deactivate();

        game.StartGame(GameMode.CHALLENGE);
        var spawner = Game.Shapes.BlockShapeSpawner.Instance;
        spawner.powerupList = PowerupController.Instance.availablePowerups.powerupBlockSpawns;
        world.CreateNode("Bot").AddComponent<AutoPlayer>();
        for (var second = 0; second < 40; second++)
        {
            game.Advance(0.5f);
            Walk(world.Root, seen);
        }
        return (game, seen);
    }

    private static void Walk(Node node, Seen seen)
    {
        foreach (var component in node.Components) Collect(component, seen);
        foreach (var child in node.Children) Walk(child, seen);
    }

    /// <summary>The sprites, clips and colour tags an object holds: what it draws now and what it may draw or play later.</summary>
    private static void Collect(object source, Seen seen)
    {
        switch (source)
        {
            case Image { Sprite: { Length: > 0 } sprite }:
                seen.Sprites.Add(sprite);
                return;
            case UIImageColor { UIColorTag: { Length: > 0 } tag }:
                seen.ColourTags.Add(tag);
                return;
            case UIFontColor { UIColorTag: { Length: > 0 } tag }:
                seen.ColourTags.Add(tag);
                return;
        }
        var type = source.GetType();
        if (type.Assembly != typeof(GameApp).Assembly) return;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(source);
            switch (value)
            {
                case AudioClip clip:
                    seen.Clips.Add(clip.Name);
                    break;
                case IEnumerable<AudioClip> list:
                    foreach (var clip in list) seen.Clips.Add(clip.Name);
                    break;
                case string text when text.Length > 0 && field.Name.Contains("sprite", StringComparison.OrdinalIgnoreCase):
                    seen.Sprites.Add(text);
                    break;
                case IEnumerable<string> texts when field.Name.Contains("sprite", StringComparison.OrdinalIgnoreCase):
                    foreach (var text in texts) seen.Sprites.Add(text);
                    break;
                case string tag when tag.Length > 0 && field.Name.EndsWith("ColorTag", StringComparison.Ordinal):
                    seen.ColourTags.Add(tag);
                    break;
            }
        }
    }
}
