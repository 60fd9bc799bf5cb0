using Cartona.Engine;

namespace Zemko.Cartona.Platform;

/// <summary>Desktop stand-in of the launch analytics service: it only notes that it was started.</summary>
public sealed class LocalStartupAnalytics : IStartupAnalytics
{
    public bool IsInitialised { get; private set; }
    public int InitialiseCalls { get; private set; }

    public void Initialise()
    {
        InitialiseCalls++;
        IsInitialised = true;
    }
}

/// <summary>Desktop stand-in of the ads SDK: reports "initialised" on the next frame.</summary>
public sealed class LocalAdsSdk : IAdsSdk
{
    private readonly World _world;
    private bool _starting;

    public LocalAdsSdk(World world) => _world = world;

    /// <summary>True once a key was given; the key itself is kept private and never logged.</summary>
    public bool HasSdkKey => _key != null;
    private string? _key;

    public bool IsInitialized { get; private set; }
    public event Action? Initialized;

    public void SetSdkKey(string key) => _key = key;

    public void Initialize()
    {
        if (IsInitialized || _starting) return;
        _starting = true;
        ServiceDispatcher.NextFrame(_world, () =>
        {
            _starting = false;
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }
}

/// <summary>Desktop stand-in of the social SDK: ready on the next frame; counts app activations.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    private readonly World _world;

    public LocalSocialSdk(World world) => _world = world;

    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }

    public void Init(Action? onInitComplete)
    {
        ServiceDispatcher.NextFrame(_world, () =>
        {
            IsInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    public void ActivateApp() => Activations++;
}
