using Cartona.Content;
using Cartona.Content.LevelFormat;
using Cartona.Engine;
using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Contracts;

/// <summary>Every reference a shipped scene must set is set: one run lists every one left unset.</summary>
public sealed class WiringTests
{
    [Fact]
    public void Every_shipped_level_sets_every_required_reference()
    {
        var missing = new List<string>();
        var scenes = LevelLibrary.ShippedLevels.Sequence.SceneNames;
        foreach (var scene in scenes) missing.AddRange(Assemble(scene, onboardingState: 2));
        // The tutorial level is built twice over: its first pass, and the upgrade lesson after it.
        missing.AddRange(Assemble(scenes[0], onboardingState: 0));
        missing.AddRange(Assemble(scenes[0], onboardingState: 1));
        Assert.True(missing.Count == 0, $"{missing.Count} required reference(s) left unset:\n  " + string.Join("\n  ", missing.Distinct()));
    }

    /// <summary>Builds one scene headless (with the persistent systems) and lists what its wiring left unset.</summary>
    private static IEnumerable<string> Assemble(string scene, int onboardingState)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(PlayerPrefNames.OnBoardingState, onboardingState);
        using var run = new GameRun(store, new GameLaunchSettings { Level = scene });
        run.Frames(1);
        Assert.Equal(scene, run.Scene);
        return WiringCheck.FindMissing(run.World).Select(m => $"{scene} (onboarding {onboardingState}): {m}").ToList();
    }

    private sealed class Holder : Component
    {
        [Required] public SceneObject? Target;
        [Required] public Parts Inner = new();
        public SceneObject? Optional;
    }

    private sealed class Parts
    {
        [Required] public string? Label;
    }

    [Fact]
    public void The_check_names_each_unset_reference_with_its_object_including_those_of_held_parts_and_inactive_objects()
    {
        using var host = new HeadlessHost();
        var root = host.World.CreateObject("Root");
        var child = host.World.CreateObject("Child", root.Transform);
        child.SetActive(false);
        child.AddComponent<Holder>();
        var wired = root.AddComponent<Holder>();
        wired.Target = root;
        wired.Inner.Label = "set";

        Assert.Equal(new[] { "Root/Child: Holder.Target is not set", "Root/Child: Holder.Inner.Label is not set" },
            WiringCheck.FindMissing(host.World));
    }
}
