/*
 * Puts two round buttons on a row that flip the stored sound and vibration settings and show each
 * state as an on or off icon. Build makes the buttons and wires their clicks to the toggles. A
 * toggle only writes the setting and leaves the icons alone; they follow when
 * SwitchSettings.Changed runs ShowStored, which reads the store afresh.
 */
using System.Numerics;
using Cartona.Content.Look;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Zemko.Cartona;

namespace Cartona.Content.Systems;

/// <summary>The sound and vibration switches on the pause screen's card; they share the stored switches with the level's settings bar.</summary>
public sealed class PauseSwitches : Component
{
    internal SceneObject? SoundOn, SoundOff, VibrationOn, VibrationOff;
    internal Button? SoundButton, VibrationButton;

    // Pressed while the game stands still.
    protected override bool UpdatesWhilePaused => true;

    protected override void OnEnable()
    {
        SwitchSettings.Changed += ShowStored;
        // Catches up on changes made while the component was disabled and not listening.
        ShowStored();
    }

    /// <summary>
    /// The event outlives this component's enabled spells: a handler left on it would still run
    /// while disabled, and the next enable would add a second one.
    /// </summary>
    protected override void OnDisable() => SwitchSettings.Changed -= ShowStored;

    public void ToggleSound() => SwitchSettings.SetSound(StoredProgress.For(World), !SwitchSettings.Sound(StoredProgress.For(World)));

    public void ToggleVibration() => SwitchSettings.SetVibration(StoredProgress.For(World), !SwitchSettings.Vibration(StoredProgress.For(World)));

    /// <summary>Shows the switches as the store holds them.</summary>
    public void ShowStored()
    {
        var progress = StoredProgress.For(World);
        bool sound = SwitchSettings.Sound(progress), vibration = SwitchSettings.Vibration(progress);
        // One icon of each pair ends up active. The fields can still be null, since Build adds the
        // component before it fills them.
        SoundOn?.SetActive(sound);
        SoundOff?.SetActive(!sound);
        VibrationOn?.SetActive(vibration);
        VibrationOff?.SetActive(!vibration);
    }

    /// <summary>Fills the card's switch row with the two round switches.</summary>
    internal static PauseSwitches Build(RectTransform row)
    {
        var switches = row.SceneObject.AddComponent<PauseSwitches>();
        (SceneObject on, SceneObject off, Button button) Switch(string name, float x, string onIcon, string offIcon, Action toggle)
        {
            var button = Ui.CreateButton(row, name, Palette.Blue, shape: UiShapes.Circle);
            // Centres 200 apart and sides of 130 leave a gap of 70 between the two buttons.
            button.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(130f, 130f));
            var on = Ui.CreateImage(button, "On", onIcon, Palette.Cream);
            on.RectTransform.Fill(20f);
            var off = Ui.CreateImage(button, "Off", offIcon, Palette.Cream);
            off.RectTransform.Fill(20f);
            button.OnClick.AddListener(toggle);
            return (on.SceneObject, off.SceneObject, button);
        }
        (switches.SoundOn, switches.SoundOff, switches.SoundButton) = Switch("SoundSwitch", -100f, GameIcons.SoundOn, GameIcons.SoundOff, switches.ToggleSound);
        (switches.VibrationOn, switches.VibrationOff, switches.VibrationButton) = Switch("VibrationSwitch", 100f, GameIcons.Vibration, GameIcons.VibrationOff, switches.ToggleVibration);
        return switches;
    }
}
