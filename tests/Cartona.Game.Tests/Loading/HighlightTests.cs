/*
 * Checks how an item's outline and glow answer to the overview events, to the player coming near
 * and to an NPC's claim. Every test gets one item from One(), raises EventManager events or calls
 * the item's own methods, and reads the outline or the material back, some after simulated time
 * has passed. The events are static while the world belongs to the fixture, so each test disposes
 * the fixture when it ends.
 */
using System.Numerics;
using Cartona.Engine.Rendering;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Loading;

public class HighlightTests
{
    private static readonly Color Hint = Color.Red;
    private static readonly Color Near = new(1f, 236f / 255f, 0f);

    /// <summary>
    /// The frame runs before the outline is fetched, and the ! relies on the item having one by
    /// then. The caller owns the fixture and must dispose it.
    /// </summary>
    private static (ItemFixture F, PickUpItems Item, Outline Outline) One()
    {
        var f = new ItemFixture();
        var item = f.Item(Vector3.Zero, 1);
        f.Frames(1);
        return (f, item, item.GetComponent<Outline>()!);
    }

    [Fact]
    public void A_prepared_item_starts_unlit_with_red_hints_and_a_yellow_near_colour()
    {
        var (f, item, outline) = One();
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the fixture.
        using var _ = f;
        Assert.False(outline.Enabled);
        Assert.Equal(2f, outline.Width);
        Assert.Equal((Hint, Near), (item.itemsOutline!._hintColor, item.itemsOutline._playerHighlightColor));
    }

    [Theory]
    [InlineData(Enums.ItemState.NotAssigned, true)]
    [InlineData(Enums.ItemState.Assigned, true)]
    [InlineData(Enums.ItemState.InAIHand, false)]
    [InlineData(Enums.ItemState.InPlayerHand, false)]
    public void The_overview_pulses_a_hint_on_every_item_no_worker_holds(Enums.ItemState state, bool lit)
    {
        var (f, item, outline) = One();
        using var _ = f;
        item.ItemState = state;
        EventManager.OnHighlighObjects.Invoke();
        Assert.Equal(lit, outline.Enabled);
        // A held item stays unlit, which leaves no colour or pulse to measure.
        if (!lit) return;
        Assert.Equal(Hint, outline.Color);
        f.Seconds(0.25f);
        float mid = outline.Width;
        Assert.InRange(mid, 0.5f, 6.9f);
        f.Seconds(0.5f);
        Assert.NotEqual(mid, outline.Width); // still pulsing back and forth
        EventManager.OnDisableHighlights.Invoke();
        Assert.False(outline.Enabled);
        Assert.False(item.itemsOutline!._isTweening);
    }

    [Fact]
    public void The_item_next_to_the_player_keeps_its_colour_during_an_overview()
    {
        var (f, item, outline) = One();
        using var _ = f;
        item.ItemNearPlayer();
        EventManager.OnHighlighObjects.Invoke();
        // A running pulse would change the width during this wait, so a width of exactly 4
        // afterwards shows that none took over.
        f.Seconds(0.3f);
        Assert.Equal((Near, 4f, true), (outline.Color, outline.Width, outline.Enabled));
        item.AwayFromPlayer();
        Assert.False(outline.Enabled);
    }

    [Fact]
    public void A_hint_turned_off_by_the_player_stays_off_until_the_overview_ends()
    {
        var (f, item, outline) = One();
        using var _ = f;
        EventManager.OnHighlighObjects.Invoke();
        item.ItemNearPlayer(); // pulses on in the near colour
        item.AwayFromPlayer();
        Assert.False(outline.Enabled);
        // A repeated request within the same overview must not relight the item; only
        // OnDisableHighlights below clears the player's refusal.
        EventManager.OnHighlighObjects.Invoke();
        Assert.False(outline.Enabled);
        EventManager.OnDisableHighlights.Invoke();
        EventManager.OnHighlighObjects.Invoke();
        Assert.True(outline.Enabled);
        EventManager.OnDisableHighlights.Invoke();
    }

    [Fact]
    public void An_npcs_claim_makes_the_item_glow_up_to_twice_its_colour_until_it_is_picked()
    {
        var (f, item, _) = One();
        using var __ = f;
        var wiggle = item.itemSelected!;
        var look = wiggle.renderer!;
        // Kept by reference, so that Assert.Same can later prove this very material came back.
        var basic = look.Material;
        item.GetItemDataForAI();
        Assert.Same(wiggle.fadeInOutMat, look.Material);
        Assert.NotSame(basic, look.Material);
        f.Seconds(0.75f);
        var c = wiggle.emmissionColor;
        var glow = look.Material.Color;
        Assert.Equal(2 * c.R, glow.R, 2);
        Assert.Equal(2 * c.A, glow.A, 2);

        item.ItemBeingPicked();
        Assert.Same(basic, look.Material);
        // Two readings 0.3 s apart show that the glow has stopped running, which the swapped
        // material alone would not prove.
        float kept = wiggle.emmissionIntensity;
        f.Seconds(0.3f);
        Assert.Equal(kept, wiggle.emmissionIntensity);
    }
}
