using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>
/// First-run initialiser of the settings and the economy: writes each key only when it is absent, so
/// later runs keep the player's switches and money.
/// </summary>
public sealed class PrefsInitlizer : Component
{
    internal UpgradeSettings? _upgradeSettings;

    protected override void OnCreate() => CheckInitlization();

    public void CheckInitlization()
    {
        var store = World.Store;
        if (!store.HasKey(PlayerPrefNames.OnBoardingState)) store.SetInt(PlayerPrefNames.OnBoardingState, 0);
        if (!store.HasKey(PlayerPrefNames.Sound)) store.SetInt(PlayerPrefNames.Sound, 1);
        if (!store.HasKey(PlayerPrefNames.Vibration)) store.SetInt(PlayerPrefNames.Vibration, 1);
        if (!store.HasKey(PlayerPrefNames.Cash))
        {
            if (_upgradeSettings != null) _upgradeSettings.InitlizeValues();
            else World.Log.Warning("PrefsInitlizer has no UpgradeSettings; cash and upgrades stay unset.");
        }
    }
}
