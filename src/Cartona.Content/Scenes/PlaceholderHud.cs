using Cartona.Content.Look;
using System.Globalization;
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Zemko.Cartona;

namespace Cartona.Content.Scenes;

/// <summary>
/// The stand-in levels' interface: the level's name and the stored cash on a top bar, and buttons, marked
/// as stand-ins, that finish the level the way its real play would (every item delivered, a give-up, or
/// the room done) so the whole level cycle can be walked through by hand.
/// </summary>
public sealed class PlaceholderLevelHud : Component
{
    internal Text? Cash;
    internal Text? Note;
    internal Button? DoneButton;
    /// <summary>Played when the level is won.</summary>
    internal ParticleEffect? Celebration;

    protected override void OnEnable()
    {
        EventManager.OnCashUpdate.AddListener(OnCashUpdate);
        ShowCash();
    }

    protected override void OnDisable() => EventManager.OnCashUpdate.RemoveListener(OnCashUpdate);

    protected override void OnStart() => ShowCash();

    private void OnCashUpdate(float amount) => ShowCash();

    private void ShowCash()
    {
        if (Cash == null) return;
        Cash.Value = StoredProgress.For(World).GetInt(PlayerPrefNames.Cash).ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>The room is done: on to the next level.</summary>
    public void Done()
    {
        if (!BeginLeaving("Room done!")) return;
        Celebration?.Play();
        EventManager.OnLoadNextLevelReset.Invoke(0f);
    }

    /// <summary>One way out per visit: a second tap, or a change already under way, does nothing.</summary>
    private bool BeginLeaving(string note)
    {
        if (LevelManager.Live is { IsChangingLevel: true }) return false;
        if (DoneButton != null) DoneButton.Interactable = false;
        if (Note != null) Note.Value = note;
        return true;
    }
}

/// <summary>Builds the stand-in levels' interface.</summary>
internal static class PlaceholderHud
{
    private const int SortOrder = 10;
    private const string StandInNote = "Stand-in level: skip ahead";

    /// <summary>A decorating level's interface: name and "Done".</summary>
    public static PlaceholderLevelHud BuildDecorating(World world, string levelName, Vector3 celebrateAt)
    {
        var hud = Build(world, levelName, withCash: false, celebrateAt);
        hud.DoneButton = Ui.CreateButton(hud.Transform, "DoneButton", Palette.Green, "Done", 60f);
        hud.DoneButton.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(460f, 135f));
        var check = Ui.CreateImage(hud.DoneButton.Transform, "Check", GameIcons.Check, Palette.Cream);
        check.RectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(40f, 6f), new Vector2(70f, 70f));
        hud.DoneButton.OnClick.AddListener(hud.Done);
        return hud;
    }

    private static PlaceholderLevelHud Build(World world, string levelName, bool withCash, Vector3 celebrateAt)
    {
        var canvas = Ui.CreateCanvas(world, "HUD", SortOrder);
        var hud = canvas.SceneObject.AddComponent<PlaceholderLevelHud>();
        var confetti = world.CreateObject("Celebration");
        confetti.Transform.Position = celebrateAt;
        hud.Celebration = confetti.AddComponent<ParticleEffect>();
        hud.Celebration.Apply(ParticlePresets.Confetti);

        var bar = Ui.CreateImage(canvas, "TopBar", UiShapes.Panel, Palette.Cream);
        bar.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(980f, 140f)).Pivot = new Vector2(0.5f, 1f);
        // Anchored elements pivot at their anchor: a left anchor grows rightward, a right anchor leftward.
        var title = Ui.CreateText(bar, "Title", levelName, 56f, TextAlign.Left);
        title.RectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(withCash ? 560f : 890f, 100f));
        if (withCash)
        {
            var coin = Ui.CreateImage(bar, "Coin", GameIcons.Coin, Palette.Yellow);
            coin.RectTransform.Anchor(new Vector2(1f, 0.5f), new Vector2(-250f, 0f), new Vector2(80f, 80f));
            hud.Cash = Ui.CreateText(bar, "Cash", "0", 54f, TextAlign.Left);
            hud.Cash.RectTransform.Anchor(new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(195f, 90f));
        }

        // The marker over the buttons: these stand in for play that is not built yet.
        var tag = Ui.CreateImage(canvas, "StandIn", UiShapes.Pill, Palette.Dark.WithAlpha(0.55f));
        tag.RectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(600f, 62f));
        hud.Note = Ui.CreateText(tag, "Note", StandInNote, 36f);
        hud.Note.RectTransform.Fill(10f);
        return hud;
    }
}
