using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Zemko.Cartona;
using GameManager = Zemko.Cartona.Decoration.GameManager;
using Zemko.Cartona.Decoration;

namespace Cartona.Game.Tests.Decorating;

/// <summary>The rules that need no room: verdicts, the card's turning distance, outline colours.</summary>
public class DecoratingRulesTests
{
    /// <summary>
    /// The ranges leave a gap between 30 and 40 and touch at 60, so both the gap rule and the tie
    /// rule can be tested. The best verdict has no range of its own; it is what lies above the
    /// positive maximum.
    /// </summary>
    private static readonly DecoratingSettings Ranges = new()
    {
        VeryNegativeScoreRange = new Vector2(0f, 30f),
        NegativeScoreRange = new Vector2(40f, 60f),
        PositiveScoreRange = new Vector2(60f, 90f),
    };

    /// <summary>
    /// Both ends of a range are inclusive and the lower range wins a tie: 60 lies in two ranges and
    /// gives 1, 60.5 only in the positive one and gives 2. 90.01 is past the last maximum and gives
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(30f, 0)]   // a max belongs to its range
    [InlineData(40f, 1)]   // a min too
    [InlineData(60f, 1)]   // on two ranges the earlier wins
    [InlineData(60.5f, 2)]
    [InlineData(90f, 2)]   // the positive max is still positive
    [InlineData(90.01f, 3)]
    [InlineData(100f, 3)]
    [InlineData(35f, 0)]   // in the gap between 30 and 40: the range that starts below it
    [InlineData(-5f, 0)]   // below every range
    public void A_percentage_maps_onto_a_verdict(float percentage, int verdict) =>
        Assert.Equal(verdict, ReviewVerdict.Classify(Ranges, percentage));

    /// <summary>
    /// The best verdict needs a percentage above the positive maximum, and a score of correct items
    /// over all cards cannot exceed 100. A maximum of 100 therefore claims the perfect score for
    /// Positive.
    /// </summary>
    [Fact]
    public void With_a_positive_max_of_100_the_best_verdict_cannot_occur()
    {
        var s = new DecoratingSettings { VeryNegativeScoreRange = new(0, 40), NegativeScoreRange = new(40, 70), PositiveScoreRange = new(70, 100) };
        Assert.Equal(ReviewVerdict.Positive, ReviewVerdict.Classify(s, 100f));
    }

    /// <summary>
    /// Three of four gives 3 / 4 * 100 = 75. Zero cards needs its own answer, since dividing zero
    /// by zero would give NaN and no usable verdict.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 75f)]
    [InlineData(0, 4, 0f)]
    [InlineData(0, 0, 100f)] // a level without cards has nothing out of place
    public void The_score_is_correct_items_over_all_cards(int correct, int cards, float percentage) =>
        Assert.Equal(percentage, GameManager.ScorePercentage(correct, cards), 3);

    /// <summary>
    /// The comparison is strict. Floats near 200 are about 0.000015 apart, so 200.0001 is still a
    /// distinct value above the limit.
    /// </summary>
    [Theory]
    [InlineData(200f, false)]
    [InlineData(200.0001f, true)]
    [InlineData(0f, false)]
    public void A_card_turns_into_its_item_only_beyond_200_units(float distance, bool turns) =>
        Assert.Equal(turns, Card.IsBeyondSwitchDistance(distance));

    /// <summary>
    /// Three different colours, so the outline alone tells which rule was applied.
    /// </summary>
    private static readonly Color Sel = new(1, 1, 1, 1), Merged = new(1, 0, 0, 1), Hang = new(0, 1, 0, 1);

    private static DecorateItem Item(World world, DecoratingItemType type)
    {
        return world.Build(() =>
        {
            var parent = world.CreateObject("Piece");
            var obj = world.CreateObject("Item", parent.Transform);
            obj.AddComponent<BoxCollider>().IsTrigger = true;
            obj.AddComponent<Outline>();
            var item = obj.AddComponent<DecorateItem>();
            item._mesh = world.CreateObject("Model", obj.Transform).Transform;
            item.InitlizeItemData(new DecoratingItemData { ItemType = type, Parent = parent.Transform, SelectedColor = Sel, MergedColor = Merged });
            item._CorrectHangingColor = Hang;
            return item;
        });
    }

    // Each row: the type, its contacts (another piece, a wall), a hanging piece left on the floor, whether
    // it is selected, and the outline after a contact change: none, or its colour. Red exactly when the
    // score would count the piece as misplaced.
    [Theory]
    [InlineData(DecoratingItemType.Normal, false, false, false, false, "none")]
    [InlineData(DecoratingItemType.Normal, false, false, false, true, "selected")]
    [InlineData(DecoratingItemType.Normal, true, false, false, false, "merged")]
    [InlineData(DecoratingItemType.Normal, false, true, false, false, "merged")]
    [InlineData(DecoratingItemType.Normal, true, false, false, true, "merged")]
    [InlineData(DecoratingItemType.Hanging, false, false, false, false, "none")]
    [InlineData(DecoratingItemType.Hanging, false, false, true, false, "merged")] // left on the floor
    [InlineData(DecoratingItemType.Hanging, true, false, false, false, "merged")]
    [InlineData(DecoratingItemType.Hanging, false, true, false, false, "merged")] // sunk into a wall, not hung on it
    [InlineData(DecoratingItemType.Hanging, false, false, false, true, "merged")] // dragged, hanging on nothing
    public void The_outline_is_red_exactly_when_the_piece_would_count_as_misplaced(DecoratingItemType type, bool onItem, bool onWall, bool onFloor, bool selected, string outline)
    {
        using var host = new HeadlessHost();
        var item = Item(host.World, type);
        item.ItemState.IsCollidingWithWalls = onWall;
        item.ItemState.IsHaningItemOnGround = onFloor;
        item.ItemState.InteractState = selected ? DecorateItemInteractState.Selected : DecorateItemInteractState.UnSelected;
        item.ToggleIsCollidingWithItem(onItem);
        Assert.Equal(outline != "none", item.ItemOutline!.Enabled);
        if (outline != "none") Assert.Equal(outline == "merged" ? Merged : Sel, item.ItemOutline.Color);
        Assert.Equal(outline == "merged", !item.ItemState.IsItemPlaceCorrectly() || item.IsMisplaced);
        Assert.Equal(outline == "merged", item.ItemOutline.Dashed); // the blocked state never rests on colour alone
    }

    /// <summary>
    /// Each flag alone is enough to disqualify a piece; only the row with all three clear counts.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    public void Only_a_clear_piece_not_left_on_the_floor_counts(bool item, bool wall, bool hangingOnFloor, bool counts)
    {
        var s = new DecoratingItemState { IsCollidingWithItem = item, IsCollidingWithWalls = wall, IsHaningItemOnGround = hangingOnFloor };
        Assert.Equal(counts, s.IsItemPlaceCorrectly());
    }
}
