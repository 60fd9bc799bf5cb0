using System.Globalization;
using System.Numerics;
using Cartona.Content.Look;
using Cartona.Content.Scenes;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Zemko.Cartona;

namespace Cartona.Content.Systems.Shell;

/// <summary>
/// What a window opens on: the game's name over a few moving boxes, then Continue (naming the stored
/// house and level) or, on a first start, Play; Settings; Quit. Continue starts the game exactly as a
/// start without the title would.
/// </summary>
public sealed class TitleScreen : ShellMenuScreen
{
    public const string SceneName = "Title";
    public const string PlayLabel = "Play", ContinueLabel = "Continue", SettingsLabel = "Settings", QuitLabel = "Quit";
    public const int SortOrder = 950;

    internal Button? PlayButton, SettingsButton, QuitButton;
    internal Text? PlayText, Where;
    private Action? _start;

    /// <summary>The label of the first button as shown now.</summary>
    public string PlayButtonLabel => PlayText?.Value ?? "";

    /// <summary>The stored level line under the first button ("House 3: Decorating Level 2"), empty on a first start.</summary>
    public string WhereLine => Where?.Value ?? "";

    /// <summary>Loads the title's room and shows the menu; <paramref name="start"/> starts the game.</summary>
    public void Show(Action start)
    {
        if (View == null || Menu == null || Host == null) return;
        _start = start;
        if (!World.Scenes.Contains(SceneName)) World.Scenes.Register(SceneName, BuildRoom);
        World.Scenes.LoadNow(SceneName);
        var progress = StoredProgress.For(World);
        bool firstStart = !progress.Has(StoredKeys.Level);
        string scene = progress.Get(StoredKeys.LastLevel);
        if (PlayText != null) PlayText.Value = firstStart ? PlayLabel : ContinueLabel;
        if (Where != null) Where.Value = firstStart || scene.Length == 0 ? "" : WhereText(progress, scene);
        View.Enabled = true;
        Host.OpenMenu(Menu);
        Menu.FocusOn(PlayButton);
        // Scripts that drive a window wait for this line before pressing on.
        World.Log.Info(firstStart ? "Title screen: Play." : $"Title screen: Continue ({WhereLine}).");
    }

    /// <summary>"House n: scene", n the house's number as the level's own screen counts it.</summary>
    public static string WhereText(StoredProgress progress, string scene)
    {
        var counter = StoredKeys.PassCounter(AnalyticalEventNames.GetMode(scene)) ?? StoredKeys.Pick;
        int house = Math.Max(1, progress.Get(counter, 1));
        return string.Format(CultureInfo.InvariantCulture, "House {0}: {1}", house, scene);
    }

    public void Play()
    {
        if (!IsOpen || View == null || Menu == null || Host == null) return;
        View.Enabled = false;
        Host.CloseMenu(Menu);
        var start = _start;
        _start = null;
        start?.Invoke();
    }

    private static void BuildRoom(World world)
    {
        world.Rendering.AmbientSky = new Color(0.7f, 0.72f, 0.82f);
        world.Rendering.AmbientGround = new Color(0.5f, 0.42f, 0.36f);
        SceneKit.MainCamera(world, new Vector3(0f, 3.2f, -7f), new Vector3(0f, 1f, 0f), 45f, new Color(0.98f, 0.82f, 0.6f));
        SceneKit.Sun(world, new Vector3(50f, 30f, 0f), new Color(1f, 0.96f, 0.9f), 0.85f);
        SceneKit.Shape(world, "Floor", Mesh.Plane, new Material("Floor", new Color(0.93f, 0.87f, 0.78f)), Vector3.Zero, new Vector3(20f, 1f, 20f), castShadows: false);
        var cardboard = new Material("Cardboard", new Color(0.86f, 0.68f, 0.47f));
        // A small stack of moving boxes on either side of the menu.
        (Vector3 at, float size, float yaw)[] boxes =
        [
            (new Vector3(-2.2f, 0.5f, 0.5f), 1f, 20f), (new Vector3(-2.1f, 1.35f, 0.45f), 0.7f, -10f),
            (new Vector3(2.3f, 0.45f, 0.2f), 0.9f, -25f), (new Vector3(1.5f, 0.35f, -1f), 0.7f, 40f),
        ];
        foreach (var (at, size, yaw) in boxes)
            SceneKit.Shape(world, "Box", Mesh.Cube, cardboard, at, new Vector3(size), euler: new Vector3(0f, yaw, 0f));
    }

    internal static TitleScreen Build(World world, Transform root, ShellScreens host)
    {
        var title = Create<TitleScreen>(world, root, host, "Title Screen", SortOrder);
        var canvas = title.View!;

        var panel = Ui.CreateRect(canvas, "Panel");
        panel.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 1100f));
        panel.SceneObject.AddComponent<FitToArea>();
        var name = Ui.CreateText(panel, "Name", "Cartona", 170f);
        name.Color = Palette.Cream;
        name.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(740f, 220f));
        var line = Ui.CreateText(panel, "Tagline", "Movers with a knack for rooms", 44f);
        line.Color = Palette.Cream;
        line.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -265f), new Vector2(740f, 70f));

        var card = Ui.CreateImage(panel, "Card", UiShapes.Panel, Palette.Cream.WithAlpha(0.94f));
        card.RectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(620f, 640f));
        var menu = MenuFocus.AddTo(canvas, host);
        menu.MakeRing(card);
        title.PlayButton = ShellUi.Button(card, "PlayButton", ContinueLabel, Palette.Green, 190f, new Vector2(480f, 140f), 64f);
        title.PlayText = title.PlayButton.GetComponentInChildren<Text>();
        title.Where = ShellUi.Line(card, "Where", "", 36f);
        title.Where.RectTransform.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, 88f), new Vector2(580f, 56f));
        title.SettingsButton = ShellUi.Button(card, "SettingsButton", SettingsLabel, Palette.Blue, -30f, new Vector2(480f, 130f));
        title.QuitButton = ShellUi.Button(card, "QuitButton", QuitLabel, Palette.Orange, -190f, new Vector2(480f, 130f));
        title.PlayButton.OnClick.AddListener(title.Play);
        title.SettingsButton.OnClick.AddListener(() => host.SettingsView?.Show());
        title.QuitButton.OnClick.AddListener(host.Quit);
        // Wide: the name on the left, the menu on the right.
        var shape = canvas.SceneObject.AddComponent<ShapeLayout>();
        shape.Canvas = canvas;
        shape.Wide(panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1500f, 700f))
            .Wide(name.RectTransform, new Vector2(0.25f, 0.5f), new Vector2(0f, 60f), new Vector2(740f, 220f))
            .Wide(line.RectTransform, new Vector2(0.25f, 0.5f), new Vector2(0f, -80f), new Vector2(740f, 70f))
            .Wide(card.RectTransform, new Vector2(0.75f, 0.5f), Vector2.Zero, new Vector2(620f, 640f));

        menu.Buttons.Add(title.PlayButton);
        menu.Buttons.Add(title.SettingsButton);
        menu.Buttons.Add(title.QuitButton);
        title.Menu = menu;
        canvas.Enabled = false;
        return title;
    }
}
