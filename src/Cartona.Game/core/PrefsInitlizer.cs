using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;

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
        var store = World.Store;
        StoredProgress.For(World).Upgrades = _upgradeSettings;
        store.Batch(() =>
        {
            if (!store.HasKey(PlayerPrefNames.OnBoardingState)) store.SetInt(PlayerPrefNames.OnBoardingState, 0);
            if (!store.HasKey(PlayerPrefNames.Sound)) store.SetInt(PlayerPrefNames.Sound, 1);
            if (!store.HasKey(PlayerPrefNames.Vibration)) store.SetInt(PlayerPrefNames.Vibration, 1);

            var missing = ProgressKeys.UpgradeKeys.Where(k => !store.HasKey(k)).ToArray();
            if (missing.Length == 0) return;
            if (_upgradeSettings == null)
            {
                World.Log.Warning("PrefsInitlizer has no UpgradeSettings; cash and upgrades stay unset.");
                return;
            }
            if (missing.Length == ProgressKeys.UpgradeKeys.Length)
            {
                _upgradeSettings.InitlizeValues();
                return;
            }
            World.Log.Warning($"Stored progress: {string.Join(", ", missing.Select(k => $"\"{k}\""))} missing; set to the starting values, the other upgrade keys are kept.");
            _upgradeSettings.InitlizeMissing(missing);
        });
    }
}
