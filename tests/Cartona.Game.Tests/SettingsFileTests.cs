/*
 * Checks how player settings and key bindings are stored, validated and applied. The file tests
 * put a settings file in a temporary folder, go through SettingsFile, and then look both at the
 * values and at the warnings captured by NewLog. The same file also holds the ads key, which
 * AdsSdkConfiguration reads, so saving must merge with what is there. The binding tests work on a
 * dictionary that holds only keys differing from their defaults, and KeyBindings.Apply hands that
 * dictionary to a world's input.
 */
using Cartona.Content.Systems.Shell;
using Cartona.Engine;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Input;
using Zemko.Cartona.Platform;

namespace Cartona.Game.Tests;

/// <summary>The player's settings in the settings file: kept across starts, checked when read, and kind to the file's other members.</summary>
public class SettingsFileTests
{
    /// <summary>
    /// The sink is attached before the log is handed out, so nothing logged by the code under test
    /// is missed.
    /// </summary>
    private static (Log, CapturingLogSink) NewLog()
    {
        var log = new Log();
        var captured = new CapturingLogSink();
        log.AddSink(captured);
        return (log, captured);
    }

    /// <summary>
    /// The file starts with only the ads key in it, so a Save that wrote just its own members would
    /// lose the key. The window's negative y is a valid position and must survive as it is.
    /// </summary>
    [Fact]
    public void Settings_survive_a_restart_and_the_other_members_of_the_file_stay()
    {
        using var dir = new TempDir();
        var key = new string('k', AdsSdkConfiguration.KeyLength);
        File.WriteAllText(Path.Combine(dir.Path, SettingsFile.FileName), $"{{ \"adsSdkKey\": \"{key}\" }}");
        var (log, captured) = NewLog();
        var saved = new PlayerSettings { MasterVolume = 35, EffectsVolume = 60, UiScale = 150, Fullscreen = true, ReducedMotion = true, Window = new WindowPlacement(600, 1000, 40, -20) };
        saved.Keys["pause"] = Key.P;
        Assert.True(SettingsFile.Save(dir.Path, saved, log));

        var read = SettingsFile.Load(dir.Path, log);
        Assert.Equal((35, 60, 150, true, true), (read.MasterVolume, read.EffectsVolume, read.UiScale, read.Fullscreen, read.ReducedMotion));
        Assert.Equal(new WindowPlacement(600, 1000, 40, -20), read.Window);
        Assert.Equal(Key.P, read.Keys["pause"]);
        // The environment lookup answers null, so the key can only have come from the file.
        Assert.Equal(key, AdsSdkConfiguration.Read(dir.Path, log, _ => null));
        Assert.DoesNotContain(captured.Lines, l => l.Level == LogLevel.Warning);
        Assert.False(File.Exists(Path.Combine(dir.Path, SettingsFile.FileName + ".new")));
    }

    /// <summary>
    /// Cases cover range, type, names and the file as a whole. The key "7" is refused although
    /// .NET's enum parsing accepts numbers as text, and pause on H clashes with the hint, whose
    /// default is H. The named text must appear in a warning so that the player can find the faulty
    /// member.
    /// </summary>
    [Theory]
    [InlineData("{ \"masterVolume\": 140 }", "\"masterVolume\"")]
    [InlineData("{ \"masterVolume\": \"loud\" }", "\"masterVolume\"")]
    [InlineData("{ \"uiScale\": 50 }", "\"uiScale\"")]
    [InlineData("{ \"fullscreen\": 1 }", "\"fullscreen\"")]
    [InlineData("{ \"window\": { \"width\": 10, \"height\": 900, \"x\": 0, \"y\": 0 } }", "\"window\"")]
    [InlineData("{ \"keys\": { \"pause\": \"NoSuchKey\" } }", "\"keys.pause\"")]
    [InlineData("{ \"keys\": { \"pause\": \"7\" } }", "\"keys.pause\"")]
    [InlineData("{ \"keys\": { \"fly\": \"P\" } }", "\"keys.fly\"")]
    [InlineData("{ \"keys\": { \"pause\": \"H\" } }", "two actions on H")]
    [InlineData("{ \"masterVolume\": ", "could not be read")]
    [InlineData("[1, 2]", "not a JSON object")]
    public void A_bad_value_takes_its_default_with_a_warning_naming_it(string json, string named)
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, SettingsFile.FileName), json);
        var (log, captured) = NewLog();
        var read = SettingsFile.Load(dir.Path, log);
        var defaults = new PlayerSettings();
        Assert.Equal((defaults.MasterVolume, defaults.UiScale, defaults.Fullscreen, (WindowPlacement?)null, 0),
            (read.MasterVolume, read.UiScale, read.Fullscreen, read.Window, read.Keys.Count));
        Assert.Contains(captured.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(named, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_far_too_large_is_not_read()
    {
        using var dir = new TempDir();
        // The padding alone is as long as the limit, so the rest of the text takes the file over
        // it. The JSON is valid and asks for 150, so getting 100 shows that size, not syntax,
        // turned it away.
        File.WriteAllText(Path.Combine(dir.Path, SettingsFile.FileName), "{ \"uiScale\": 150, \"pad\": \"" + new string(' ', AdsSdkConfiguration.MaxSettingsBytes) + "\" }");
        var (log, captured) = NewLog();
        Assert.Equal(100, SettingsFile.Load(dir.Path, log).UiScale);
        Assert.Contains(captured.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("larger than", StringComparison.Ordinal));
    }

    /// <summary>
    /// Defaults count as taken keys even though the dictionary does not list them: Escape is
    /// refused for the hint while the dictionary is still empty. Going hint to J, pause to H, pause
    /// to Escape, hint to H ends where it began, and since a key back on its default drops its
    /// entry, the dictionary is empty again.
    /// </summary>
    [Fact]
    public void Bindings_refuse_a_taken_key_and_a_key_back_on_its_default_is_no_binding()
    {
        var keys = new Dictionary<string, Key>();
        KeyAction hint = KeyBindings.Find("hint")!, pause = KeyBindings.Find("pause")!;
        Assert.False(KeyBindings.TryBind(keys, hint, Key.Escape, out var refusal));
        Assert.Equal("Esc is already on \"Pause\"", refusal);
        Assert.True(KeyBindings.TryBind(keys, hint, Key.J, out _));
        Assert.True(KeyBindings.TryBind(keys, pause, Key.H, out _)); // free once the hint moved off it
        Assert.False(KeyBindings.TryBind(keys, hint, Key.H, out refusal));
        Assert.Contains("\"Pause\"", refusal);
        Assert.Null(KeyBindings.FirstConflict(keys));
        Assert.True(KeyBindings.TryBind(keys, pause, Key.Escape, out _));
        Assert.True(KeyBindings.TryBind(keys, hint, Key.H, out _));
        Assert.Empty(keys);
    }

    /// <summary>
    /// Game code asks for an action by its default key, and the bindings translate the pressed key
    /// into it. With pause on P and hint on Escape, pressing P reads as Escape and pressing Escape
    /// reads as H; only GetPhysicalKeyDown sees the key really pressed.
    /// </summary>
    [Fact]
    public void A_rebound_key_reports_as_the_action_key_and_the_old_key_reports_nothing()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var keys = new Dictionary<string, Key> { ["pause"] = Key.P, ["hint"] = Key.Escape };
        KeyBindings.Apply(world, keys);
        host.Input.HoldKey(Key.P);
        host.RunFrames(1);
        Assert.True(world.Input.GetKeyDown(Key.Escape));
        Assert.False(world.Input.GetKeyDown(Key.P));
        host.Input.ReleaseKey(Key.P);
        host.Input.HoldKey(Key.Escape);
        host.RunFrames(1);
        Assert.True(world.Input.GetKeyDown(Key.H));
        Assert.True(world.Input.GetKey(Key.H));
        Assert.False(world.Input.GetKey(Key.Escape));
        Assert.True(world.Input.GetPhysicalKeyDown(Key.Escape));
        // Escape is still held while the bindings are cleared, so the test asks GetKey, not
        // GetKeyDown: the held key must read as itself from the next frame.
        KeyBindings.Apply(world, new Dictionary<string, Key>());
        host.RunFrames(1);
        Assert.True(world.Input.GetKey(Key.Escape));
    }
}
