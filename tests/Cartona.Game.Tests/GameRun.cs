using System.Reflection;
using Cartona.Content;
using Cartona.Engine;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;
using Zemko.Cartona;

namespace Cartona.Game.Tests;

/// <summary>
/// The whole game in a headless world on an in-memory store. Disposing it checks that no hub listener
/// outlives the world.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public GameRun(IKeyValueStore? store = null, GameLaunchSettings? settings = null, bool start = true)
    {
        Store = store ?? new MemoryKeyValueStore();
        Host = new HeadlessHost(new WorldOptions { Store = Store });
        Settings = settings ?? new GameLaunchSettings();
        GameContent.Install(World, Settings);
        if (start) Start();
    }

    /// <summary>The game's start-up, for a run made with <c>start: false</c> once its test has set up what must come first.</summary>
    public void Start() => GameContent.StartHeadless(Host, Settings);

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public IKeyValueStore Store { get; }
    public GameLaunchSettings Settings { get; }
    public CapturingLogSink Log => Host.Captured;
    public string Scene => World.Scenes.ActiveSceneName;

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Raises the level-passed request and runs until the next scene is in.</summary>
    public void Pass(float delay = 0f)
    {
        EventManager.OnLoadNextLevelReset?.Invoke(delay);
        RunTransition();
    }

    /// <summary>Raises the restart request and runs until the scene is reloaded.</summary>
    public void Fail(float delay = 0f)
    {
        EventManager.OnRestartLevel?.Invoke(delay);
        RunTransition();
    }

    private void RunTransition()
    {
        int before = World.Scenes.History.Count;
        Assert.True(Host.RunUntil(() => World.Scenes.History.Count > before, 10f), "the scene change never happened");
        Frames(1);
    }

    public void Dispose()
    {
        Host.Dispose();
        Hub.AssertNoListeners();
    }
}

/// <summary>Reads the hubs by reflection: the loading level's in declaration order, and every covered hub for the checks.</summary>
internal static class Hub
{
    public static FieldInfo[] Fields => typeof(EventManager).GetFields(BindingFlags.Public | BindingFlags.Static);

    public static int ListenerCount(object evt) => (int)evt.GetType().GetProperty("ListenerCount")!.GetValue(evt)!;

    /// <summary>Fails when any covered hub still has a listener (a disposed world leaves none behind).</summary>
    public static void AssertNoListeners()
    {
        foreach (var hub in EventHubs.All)
            foreach (var f in hub.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (f.GetValue(null) is not { } evt || evt.GetType().GetProperty("ListenerCount") == null) continue;
                int n = ListenerCount(evt);
                Assert.True(n == 0, $"{hub.Name}.{f.Name} still has {n} listener(s) after the world was disposed");
            }
    }

    /// <summary>Fails, naming each one, when a listener's component is destroyed or disabled.</summary>
    public static void AssertNoLeaks()
    {
        var leaks = HubLeakCheck.FindLeaks();
        Assert.True(leaks.Count == 0, "Hub listeners outlived their components:\n" + string.Join("\n", leaks));
    }
}
