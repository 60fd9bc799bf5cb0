using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>
/// First-run initialiser of the settings and the economy: writes each key only when it is absent, so
/// later runs keep the player's switches and money, and a set left incomplete by an older version or a
/// damaged file is completed without touching what is there. All of it is one group of changes.
/// </summary>
public sealed class PrefsInitlizer : Component
{
    [Required] public UpgradeSettings _upgradeSettings = null!;

    protected override void OnCreate() => CheckInitlization();

    public void CheckInitlization()
    {
        var progress = StoredProgress.For(World);
        progress.Upgrades = _upgradeSettings;
        progress.Batch(() =>
        {
            foreach (var key in StoredKeys.SettingsKeys)
                if (!progress.Has(key)) progress.Set(key, key.Start(_upgradeSettings));

            var missing = StoredKeys.UpgradeKeys.Where(k => !progress.Has(k)).ToArray();
            if (missing.Length == 0) return;
            if (_upgradeSettings == null)
            {
                World.Log.Warning("PrefsInitlizer has no UpgradeSettings; cash and upgrades stay unset.");
                return;
            }
            if (missing.Length == StoredKeys.UpgradeKeys.Count)
            {
                _upgradeSettings.InitlizeValues(progress);
                return;
            }
            World.Log.Warning($"Stored progress: {string.Join(", ", missing.Select(k => $"\"{k.Name}\""))} missing; set to the starting values, the other upgrade keys are kept.");
            _upgradeSettings.InitlizeMissing(progress, missing);
        });
    }
}
