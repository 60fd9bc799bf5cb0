using Cartona.Engine;
using Cartona.Engine.Scenes;
using Zemko.Cartona.Platform;

namespace Pellwin;

/// <summary>The publisher's start-up component: starts the ads SDK and, if set, the social SDK. One per process.</summary>
public sealed class Pellwin : Component
{
    public const string ObjectName = "Pellwin";

    public static Pellwin? _instance;

    /// <summary>Whether the social SDK is started too; scene-tunable.</summary>
    private bool _alsoInitializeSocialSDK = true;

    private bool _duplicate;

    internal static Pellwin? Live => _instance != null && _instance.Stage < LifeStage.Destroying ? _instance : null;

    /// <summary>Start-up hook, run once after the first scene has loaded: makes the "Pellwin" object if there is none.</summary>
    public static void InitializeOnLoad()
    {
        var world = World.Current;
        if (world == null) return;
        if (world.FindRoot(ObjectName) != null) return;
        var obj = world.CreateObject(ObjectName);
        obj.AddComponent<Pellwin>();
    }

    protected override void OnCreate()
    {
        if (Live != null && Live != this)
        {
            _duplicate = true;
            World.Log.Warning("Instance of Pellwin already exists!");
            Destroy(SceneObject);
            return;
        }
        _instance = this;
        World.KeepAcrossLoads(SceneObject);
    }

    protected override void OnStart()
    {
        if (_duplicate) return;
        var services = GameServices.For(World);
        var ads = services.Ads;
        if (services.AdsSdkKey != null) ads.SetSdkKey(services.AdsSdkKey);
        ads.Initialize();
        ads.Initialized += OnAdsInitialized;

        if (!_alsoInitializeSocialSDK) return;
        var social = services.Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(() =>
        {
            social.ActivateApp();
            World.Log.Info("[Pellwin] social SDK initialised");
        });
    }

    private void OnAdsInitialized() => World.Log.Info("[Pellwin] ads SDK initialised");

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
