using Cartona.Engine.Scenes;
using Zemko.Cartona.Platform;

namespace Zemko.SDK;

/// <summary>Starts the launch analytics service and sends the level reports. One per process, kept across loads.</summary>
public sealed class SDKManager : Component
{
    public static SDKManager? _instance;

    /// <summary>The live manager, or null (one destroyed with an earlier world does not count).</summary>
    internal static SDKManager? Live => _instance != null && _instance.Stage < LifeStage.Destroying ? _instance : null;

    protected override void OnCreate()
    {
        if (Live != null && Live != this)
        {
            Destroy(SceneObject);
            return;
        }
        _instance = this;
        World.KeepAcrossLoads(SceneObject);
        GameServices.For(World).StartupAnalytics.Initialise();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>
    /// Sends one level report: event "level" with the text {"mode":{"progression":lv}}, then a flush,
    /// then a warning echo in the log. Mode and progression come from the game's own vocabulary and are
    /// not escaped.
    /// </summary>
    public void ReprtAnalytics(string mode, string progression, string lv)
    {
        string text = "{\"" + mode + "\":{\"" + progression + "\":" + lv + "}}";
        var analytics = GameServices.For(World).LevelAnalytics;
        analytics.ReportEvent("level", text);
        analytics.Flush();
        World.Log.Warning("*** level: " + text + " ***");
    }
}
