using Cartona.Content.Look;
using System.Numerics;
using Cartona.Content.Furniture;
using Cartona.Content.LevelFormat;
using Cartona.Content.Systems;
using Cartona.Engine;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Zemko.Cartona.Decoration;
using Kit = Cartona.Content.Scenes.SceneKit;

namespace Cartona.Content.Decorating;

/// <summary>
/// The card and item templates of a decorating room. An item is a parent object that moves, holding the
/// item object (trigger box, kinematic body, outline, trigger relay, the item itself) with the model under
/// it, and a small screen panel of its own with the rotate and remove buttons.
/// </summary>
internal static class DecoratingItems
{
    public const int PanelSortOrder = 12;
    public const float CardSize = 210f;

    public static readonly Color Selected = new(1f, 1f, 1f, 1f);
    public static readonly Color Merged = new(0.95f, 0.2f, 0.2f, 1f);
    public static readonly Color Hanging = new(0.3f, 0.9f, 0.4f, 1f);

    /// <summary>Depth of a hanging piece's trigger: the piece touches a wall while this box overlaps it.</summary>
    public const float HangDepth = 0.4f;

    /// <summary>How high a hanging piece of each kind is carried, metres above the floor.</summary>
    public static float HangHeight(FurnitureKind kind) => kind.Name switch
    {
        "clock" => 1.85f,
        "shelf" => 1.55f,
        _ => 1.7f,
    };

    /// <summary>The card's name for a kind: "coffee-table" reads "Coffee table", and a two-letter name is an abbreviation ("TV").</summary>
    public static string Label(FurnitureKind kind)
    {
        var words = kind.Name.Replace('-', ' ');
        if (words.Length <= 2) return words.ToUpperInvariant();
        return char.ToUpperInvariant(words[0]) + words[1..];
    }

    /// <summary>A card of <paramref name="entry"/> for region <paramref name="region"/>, its item waiting at <paramref name="waiting"/>.</summary>
    public static Template CardTemplate(CardEntry entry, int region, Vector3 waiting, Paints paints, GameAssets assets)
    {
        var kind = new Piece(entry.Kind, Label(entry.Kind), entry.Type == Zemko.Cartona.DecoratingItemType.Hanging);
        Template? card = null;
        var item = ItemTemplate(kind, region, waiting, paints, assets, () => card!);
        card = new Template("Card " + kind.Label, w => BuildCard(w, kind, assets, item));
        return card;
    }

    /// <summary>What the templates need of a card's entry.</summary>
    private sealed record Piece(FurnitureKind Kind, string Label, bool Hanging)
    {
        public Vector3 Size => Hanging ? Kind.Size with { Z = HangDepth } : Kind.Size;
        public Color CardColor => Hanging ? Palette.Blue : Palette.Orange;
    }

    private static SceneObject BuildCard(World w, Piece kind, GameAssets assets, Template item)
    {
        var bg = Ui.CreateImage(w.CreateObject("Card " + kind.Label).Transform, "Face", UiShapes.Panel, Palette.Cream);
        // The card's own object carries the rect, the group and the card; its face is a child.
        var root = bg.Transform.Parent!.SceneObject;
        var rt = root.AddComponent<RectTransform>();
        rt.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardSize, CardSize));
        root.AddComponent<CanvasGroup>();
        bg.RectTransform.Fill();
        var drawing = Ui.CreateImage(bg, "Icon", FurnitureIcons.For(kind.Kind.Name), Color.White);
        drawing.RaycastTarget = false;
        drawing.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(112f, 112f));
        // The name shrinks to the card's width rather than running past its edges ("Coffee table").
        var label = Ui.CreateText(bg, "Label", kind.Label, 32f);
        label.ShrinkToFit = true;
        label.RectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(CardSize - 24f, 44f));
        if (kind.Hanging)
        {
            // A wall piece says so on a small tab in the card's top corner, inside its edge.
            var tab = Ui.CreateImage(bg, "WallTag", UiShapes.Pill, kind.CardColor);
            tab.RaycastTarget = false;
            tab.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-8f, -8f), new Vector2(68f, 30f));
            var tag = Ui.CreateText(tab, "Wall", "wall", 21f);
            tag.Color = Palette.Cream;
            tag.RectTransform.Fill(3f);
        }
        var c = root.AddComponent<Card>();
        c._mainCamera = assets.SceneCamera;
        c._playingFieldMask = LayerMask.GetMask("Ground");
        c._itemTemplate = item;
        return root;
    }

    private static Template ItemTemplate(Piece kind, int region, Vector3 waiting, Paints paints, GameAssets assets, Func<Template> card) =>
        new(kind.Label, w => BuildItem(w, kind, region, waiting, paints, assets, card()));

    private static SceneObject BuildItem(World w, Piece kind, int region, Vector3 waiting, Paints paints, GameAssets assets, Template card)
    {
        var parent = w.CreateObject(kind.Label);
        parent.Transform.Position = waiting;
        var obj = w.CreateObject("Item", parent.Transform);
        obj.Layer = Layers.DecorationItems;
        obj.Transform.LocalPosition = new Vector3(0f, kind.Hanging ? HangHeight(kind.Kind) : 0f, 0f);

        var model = kind.Kind.Build(w, paints, obj.Transform);
        if (kind.Hanging)
        {
            // The furniture faces -z with its back at its origin; a decorating piece faces +z, away from
            // its wall, with its back at the back of its trigger.
            model.Transform.LocalPosition = new Vector3(0f, 0f, -HangDepth * 0.5f);
            model.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        }

        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = kind.Size;
        // Standing pieces keep a finger's width off the floor, so only what stands on it can touch them.
        box.Center = kind.Hanging ? Vector3.Zero : new Vector3(0f, kind.Size.Y * 0.5f + 0.03f, 0f);
        box.Enabled = false;
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var outline = obj.AddComponent<Outline>();
        outline.Enabled = false;
        obj.AddComponent<ItemTrigger>();

        var item = obj.AddComponent<DecorateItem>();
        item.InitlizeItemData(new DecoratingItemData
        {
            RegionID = region,
            ItemType = kind.Hanging ? Zemko.Cartona.DecoratingItemType.Hanging : Zemko.Cartona.DecoratingItemType.Normal,
            ItemCardTemplate = card,
            SelectedColor = Selected,
            MergedColor = Merged,
            Parent = parent.Transform,
        });
        item._CorrectHangingColor = Hanging;
        item._wallLayer = LayerMask.GetMask("Walls");
        item._mesh = model.Transform;
        if (!kind.Hanging)
        {
            // The overlay: a soft disc under the piece that fades in when its region is done.
            var disc = Kit.Shape(w, "Done Mark", Mesh.Cylinder, new Material("DoneMark", new Color(0.55f, 0.62f, 0.78f, 0f)),
                new Vector3(0f, 0.012f, 0f), new Vector3(MathF.Max(kind.Size.X, kind.Size.Z) + 0.2f, 0.01f, MathF.Max(kind.Size.X, kind.Size.Z) + 0.2f),
                parent.Transform, castShadows: false);
            item._disableRenders = new[] { disc.GetComponent<MeshRenderer>()! };
        }
        item._itemCanvas = BuildPanel(w, kind, item, assets);
        return parent;
    }

    /// <summary>The item's own screen panel: turn and send back.</summary>
    private static SceneObject BuildPanel(World w, Piece kind, DecorateItem item, GameAssets assets)
    {
        var canvas = Ui.CreateCanvas(w, kind.Label + " Panel", PanelSortOrder);
        var panel = Ui.CreateRect(canvas, "Panel");
        panel.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(250f, 110f));
        var rotate = Ui.CreateButton(panel, "Rotate", Palette.Blue, shape: UiShapes.Circle);
        rotate.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(-62f, 0f), new Vector2(100f, 100f));
        Icon(rotate, GameIcons.RotateRight);
        rotate.OnClick.AddListener(item.RotateObject);
        var remove = Ui.CreateButton(panel, "Remove", Palette.Red, shape: UiShapes.Circle);
        remove.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(62f, 0f), new Vector2(100f, 100f));
        Icon(remove, GameIcons.Cross);
        remove.OnClick.AddListener(item.RemoveItem);
        var follow = canvas.SceneObject.AddComponent<ItemPanelFollow>();
        follow.Target = item.Transform;
        follow.Panel = panel;
        follow.SceneCamera = assets.SceneCamera;
        follow.Lift = kind.Hanging ? 0.6f : kind.Size.Y + 0.3f;
        follow.TopClear = DecoratingHud.BannerClear;
        canvas.SceneObject.SetActive(false);
        return canvas.SceneObject;
    }

    private static void Icon(Button button, string shape)
    {
        var icon = Ui.CreateImage(button.Transform, "Icon", shape, Palette.Cream);
        icon.RaycastTarget = false;
        icon.RectTransform.Fill(22f);
    }
}
