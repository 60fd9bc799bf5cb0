namespace Zemko.Cartona.Platform;

/// <summary>The analytics service started at launch; the game only starts it.</summary>
public interface IStartupAnalytics
{
    void Initialise();
    bool IsInitialised { get; }
}

/// <summary>One event the level analytics service received.</summary>
public readonly record struct AnalyticsEvent(string Name, string Json);

/// <summary>The analytics service that receives the level reports.</summary>
public interface ILevelAnalytics
{
    /// <summary>Buffers one named event with its parameters as a JSON text.</summary>
    void ReportEvent(string name, string json);

    /// <summary>Sends the buffered events now.</summary>
    void Flush();

    /// <summary>Every event reported in this run, in order; for the run report.</summary>
    IReadOnlyList<AnalyticsEvent> Reported { get; }
}

/// <summary>The ads mediation SDK.</summary>
public interface IAdsSdk
{
    void SetSdkKey(string key);
    void Initialize();
    bool IsInitialized { get; }

    /// <summary>Raised once, when initialisation is done.</summary>
    event Action? Initialized;
}

/// <summary>The social SDK.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs once it is ready.</summary>
    void Init(Action? onInitComplete);

    void ActivateApp();

    /// <summary>App activations recorded so far.</summary>
    int Activations { get; }
}
