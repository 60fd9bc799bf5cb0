using System.Text.Json;
using Cartona.Engine.Diagnostics;

namespace Zemko.Cartona.Platform;

/// <summary>
/// The ads SDK key comes from configuration, never from code: the environment variable
/// <see cref="EnvironmentVariable"/>, else the member <see cref="SettingsMember"/> of the settings file
/// <see cref="SettingsFileName"/> in the data folder. The key is checked for its shape (86 letters,
/// digits, hyphens or underscores) and never written to the log.
/// </summary>
public static class AdsSdkConfiguration
{
    public const string EnvironmentVariable = "CARTONA_ADS_SDK_KEY";
    public const string SettingsFileName = "settings.json";
    public const string SettingsMember = "adsSdkKey";
    public const int KeyLength = 86;

    public static string? Read(string? dataDir, Log log) => Read(dataDir, log, Environment.GetEnvironmentVariable);

    internal static string? Read(string? dataDir, Log log, Func<string, string?> environment)
    {
        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnv)) return Checked(fromEnv.Trim(), $"the environment variable {EnvironmentVariable}", log);
        if (string.IsNullOrEmpty(dataDir)) return null;

        var path = Path.Combine(dataDir, SettingsFileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(SettingsMember, out var member)
                && member.ValueKind == JsonValueKind.String)
                return Checked(member.GetString()!.Trim(), $"the settings file {SettingsFileName}", log);
            return null;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Ads SDK: the settings file {SettingsFileName} could not be read ({ex.GetType().Name}); ads start without a key.");
            return null;
        }
    }

    /// <summary>True for a text of the key's shape.</summary>
    public static bool IsWellFormed(string key)
    {
        if (key.Length != KeyLength) return false;
        foreach (char c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    private static string? Checked(string key, string source, Log log)
    {
        if (IsWellFormed(key)) return key;
        // Say where the bad key came from, never what it is.
        log.Warning($"Ads SDK: the key in {source} is not {KeyLength} letters, digits, hyphens or underscores; ads start without a key.");
        return null;
    }
}
