using System.Text.Json;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;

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

    /// <summary>Largest settings file read.</summary>
    public const int MaxSettingsBytes = 64 * 1024;

    public static string? Read(string? dataDir, Log log) => Read(dataDir, log, Environment.GetEnvironmentVariable);

    /// <summary>The same, reading environment variables through <paramref name="environment"/> (a fixed environment in tests).</summary>
    public static string? Read(string? dataDir, Log log, Func<string, string?> environment)
    {
        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnv)) return Checked(fromEnv.Trim(), $"the environment variable {EnvironmentVariable}", log);
        if (string.IsNullOrEmpty(dataDir)) return null;
        var path = Path.Combine(dataDir, SettingsFileName);
        try
        {
            if (!File.Exists(path)) return null;
            // A pipe or a device there would hold the start up forever.
            if (FileKinds.Of(path) != FileKind.Regular)
            {
                log.Warning($"Ads SDK: the settings file {SettingsFileName} is not a regular file and is not read; ads start without a key.");
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // A settings file holds a few short members; anything far larger is not one, and is not read whole.
            if (stream.Length > MaxSettingsBytes)
            {
                log.Warning($"Ads SDK: the settings file {SettingsFileName} is larger than {MaxSettingsBytes / 1024} KB and is not read; ads start without a key.");
                return null;
            }
            using var doc = JsonDocument.Parse(stream);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Ads SDK: the settings file {SettingsFileName} is not a JSON object; ads start without a key.");
                return null;
            }
            if (!doc.RootElement.TryGetProperty(SettingsMember, out var member)) return null;
            if (member.ValueKind != JsonValueKind.String)
            {
                log.Warning($"Ads SDK: \"{SettingsMember}\" in the settings file {SettingsFileName} is a {member.ValueKind.ToString().ToLowerInvariant()}, not a text; ads start without a key.");
                return null;
            }
            return Checked(member.GetString()!.Trim(), $"the settings file {SettingsFileName}", log);
        }
        catch (Exception ex)
        {
            // Whatever is wrong with the file (bad JSON, an escape that makes no text, no permission), the game starts.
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
