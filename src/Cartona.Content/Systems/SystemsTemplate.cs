using Cartona.Content.LevelFormat;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Zemko.Cartona;
using Zemko.SDK;

namespace Cartona.Content.Systems;

/// <summary>
/// The "Systems" template: the persistent managers made before the first scene (the first-run
/// initialiser, the SDK manager, the level sequencer with its fade screen, the stored-keys inspector).
/// </summary>
public static class SystemsTemplate
{
    public const string Name = "Systems";
    public const int FadeSortOrder = 1000;

    /// <summary>Seconds of each fade between scenes.</summary>
    public const float FadeTime = 0.5f;

    public static Template Create(GameAssets assets, LevelSequenceFile sequence) => new(Name, world => Build(world, assets, sequence));

    private static SceneObject Build(World world, GameAssets assets, LevelSequenceFile sequence)
    {
        var root = world.CreateObject(Name, keepAcrossLoads: true);

        // Creation order matters: the initialiser writes the settings keys before anything reads them, and
        // the SDK manager exists before the level manager's first-run start report.
        var prefs = root.AddComponent<PrefsInitlizer>();
        prefs._upgradeSettings = assets.UpgradeSettings;
        root.AddComponent<SDKManager>();

        var canvasObj = world.CreateObject("Fade Canvas", root.Transform);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortOrder = FadeSortOrder;
        canvasObj.AddComponent<CanvasScaler>();
        canvasObj.AddComponent<RectTransform>().Fill();
        var fadeObj = world.CreateObject("Fade", canvasObj.Transform);
        fadeObj.AddComponent<RectTransform>().Fill();
        var fade = fadeObj.AddComponent<Image>();
        fade.Color = Color.Black; // covered until the first scene fades in
        fade.RaycastTarget = false; // the cover must never count as "pointer over the interface"

        var levels = root.AddComponent<LevelManager>();
        levels._fadeImage = fade;
        levels._fadeTime = FadeTime;
        levels._levelNames = sequence.SceneNames.ToArray();
        levels._gameRestartIndex = sequence.RestartIndex;
        levels._upgradeSettings = assets.UpgradeSettings;
        levels._allHousesDone = Hud.AllHousesDone.Build(canvasObj.Transform);

        root.AddComponent<PrefsInspector>();
        return root;
    }
}
