using System.Numerics;
using Cartona.Content.Look;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;
using Cartona.Engine.UI;

namespace Cartona.Content.Hud;

/// <summary>
/// The card that celebrates the end of the level list, drawn on the fade's canvas over the cover: three
/// stars, a big line and a small one. It pops in each time it is shown; the level manager shows and
/// hides it.
/// </summary>
public sealed class AllHousesDone : Component
{
    public const string Title = "EVERY HOUSE DONE!";
    public const string Line = "The whole street has moved. On to the next round!";

    public RectTransform? Card;
    public RectTransform[] Stars = [];

    /// <summary>Width of the card, canvas units.</summary>
    public const float Width = 900f;

    protected override bool UpdatesWhilePaused => true;

    // A larger interface size leaves an upright screen fewer units across than the card: it is drawn smaller
    // as a whole, stars and all, rather than running off the sides.
    protected override void OnLateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || !(rt.Size.X > 0f)) return;
        var k = new Vector3(MathF.Min(1f, (rt.Size.X - 2f * Ui.ScreenMargin) / Width));
        if (Transform.LocalScale != k) Transform.LocalScale = k;
    }

    protected override void OnEnable()
    {
        if (Card == null) return;
        World.Tweens.Kill(Card.Transform);
        Card.Transform.LocalScale = new Vector3(0.2f);
        Card.Transform.TweenScale(1f, 0.45f).SetEase(Ease.OutBack);
        for (int i = 0; i < Stars.Length; i++)
        {
            var star = Stars[i].Transform;
            World.Tweens.Kill(star);
            star.LocalScale = Vector3.Zero;
            star.TweenScale(1f, 0.4f).SetEase(Ease.OutBack).SetDelay(0.3f + 0.15f * i);
        }
    }

    /// <summary>Builds the card, hidden, under <paramref name="fadeCanvas"/> after the cover so it draws above it.</summary>
    public static SceneObject Build(Transform fadeCanvas)
    {
        var root = Ui.CreateRect(fadeCanvas, "All Houses Done");
        root.Fill();
        var card = Ui.CreateRect(root, "Card");
        card.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, 560f));
        var stars = new RectTransform[3];
        for (int i = 0; i < stars.Length; i++)
        {
            var star = Ui.CreateImage(card, "Star " + (i + 1), GameIcons.Star, Palette.Yellow);
            star.RaycastTarget = false;
            bool middle = i == 1;
            star.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2((i - 1) * 230f, middle ? -60f : -100f), new Vector2(middle ? 220f : 170f, middle ? 220f : 170f));
            stars[i] = star.RectTransform;
        }
        var title = Ui.CreateText(card, "Title", Title, 88f);
        title.Color = Palette.Yellow;
        title.ShrinkToFit = true;
        title.RectTransform.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(880f, 120f));
        var line = Ui.CreateText(card, "Line", Line, 46f);
        line.Wrap = true;
        line.RectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(820f, 130f));
        var celebration = root.SceneObject.AddComponent<AllHousesDone>();
        celebration.Card = card;
        celebration.Stars = stars;
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }
}
