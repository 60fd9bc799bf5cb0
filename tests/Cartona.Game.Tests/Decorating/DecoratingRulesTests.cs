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
    private static readonly DecoratingSettings Ranges = new()
    {
        VeryNegativeScoreRange = new Vector2(0f, 30f),
        NegativeScoreRange = new Vector2(40f, 60f),
        PositiveScoreRange = new Vector2(60f, 90f),
    };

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

    [Fact]
    public void With_a_positive_max_of_100_the_best_verdict_cannot_occur()
    {
        var s = new DecoratingSettings { VeryNegativeScoreRange = new(0, 40), NegativeScoreRange = new(40, 70), PositiveScoreRange = new(70, 100) };
        Assert.Equal(ReviewVerdict.Positive, ReviewVerdict.Classify(s, 100f));
    }

    [Theory]
    [InlineData(3, 4, 75f)]
    [InlineData(0, 4, 0f)]
    [InlineData(0, 0, 100f)] // a level without cards has nothing out of place
    public void The_score_is_correct_items_over_all_cards(int correct, int cards, float percentage) =>
        Assert.Equal(percentage, GameManager.ScorePercentage(correct, cards), 3);

    [Theory]
    [InlineData(200f, false)]
    [InlineData(200.0001f, true)]
    [InlineData(0f, false)]
    public void A_card_turns_into_its_item_only_beyond_200_units(float distance, bool turns) =>
        Assert.Equal(turns, Card.IsBeyondSwitchDistance(distance));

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
            item.InitlizeItemData(new DecoratingItemData { ItemType = type, Parent = parent.Transform, SelectedColor = Sel, MergedColor = Merged });
            item._CorrectHangingColor = Hang;
            return item;
        });
    }

    // Each row: the type, the contacts before (item, wall), which contact changes to what, and the colour after.
    [Theory]
    [InlineData(DecoratingItemType.Hanging, false, false, "wall", true, "hang")]
    [InlineData(DecoratingItemType.Hanging, true, false, "wall", true, "merged")]
    [InlineData(DecoratingItemType.Hanging, false, true, "wall", false, "selected")]
    [InlineData(DecoratingItemType.Hanging, false, false, "item", true, "merged")]
    [InlineData(DecoratingItemType.Hanging, false, true, "item", false, "selected")] // the wall is not consulted
    [InlineData(DecoratingItemType.Normal, false, false, "wall", true, "merged")]
    [InlineData(DecoratingItemType.Normal, false, true, "wall", false, "selected")]
    [InlineData(DecoratingItemType.Normal, false, true, "item", false, "merged")] // still on the wall
    [InlineData(DecoratingItemType.Normal, true, false, "item", false, "selected")]
    public void A_contact_change_sets_the_outline_colour(DecoratingItemType type, bool onItem, bool onWall, string change, bool state, string colour)
    {
        using var host = new HeadlessHost();
        var item = Item(host.World, type);
        item.ItemState.IsCollidingWithItem = onItem;
        item.ItemState.IsCollidingWithWalls = onWall;
        if (change == "wall") item.ToggleIsOnWall(state);
        else item.ToggleIsCollidingWithItem(state);
        var expected = colour switch { "hang" => Hang, "merged" => Merged, _ => Sel };
        Assert.Equal(expected, item.ItemOutline!.Color);
        Assert.Equal(colour == "merged", item.ItemOutline.Dashed); // the blocked state never rests on colour alone
    }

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
