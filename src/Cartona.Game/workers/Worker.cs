using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>
/// The record every worker carries. The truck's trigger volumes talk to workers only through it: they
/// read whether the worker carries or is assigned an item and ask it to throw its item or look for work.
/// </summary>
public sealed class Worker : Component
{
    /// <summary>The worker reached the truck with its item: its controller throws the item and resets.</summary>
    public event Action? OnResetNpc;
    /// <summary>Raised by <see cref="CheckIfItemAssigned"/>; nothing listens.</summary>
    public event Action? OnCheckIfItemAssigned;
    /// <summary>An NPC worker passing the waiting area empty-handed asks for work.</summary>
    public event Action? OnSearchForItem;

    public bool IsGrabbed { get; set; }
    public bool IsAssigned { get; set; }
    /// <summary>Set by an NPC worker when it starts; empty on the player's worker.</summary>
    public NpcNavigation? Npc { get; set; }
    public int ItemID { get; set; }
    public Outline? _outline;
    /// <summary>Shows the worker through what hides it; the player's always, a helper's while it carries.</summary>
    [Required] public Silhouette _silhouette = null!;
    public bool _alwaysShownThrough;

    /// <summary>Which kind of worker this is; the boarding trigger hides a player's worker by its parent.</summary>
    public Enums.PlayerControllerState PlayerControllerState { get; set; }

    public void SearchForItem() => OnSearchForItem?.Invoke();

    public void ResetNpc() => OnResetNpc?.Invoke();

    public void CheckIfItemAssigned() => OnCheckIfItemAssigned?.Invoke();

    public int GetItemID() => ItemID;

    public NpcNavigation? GetNpc() => Npc;

    /// <summary>
    /// A worker that carries is drawn, with the piece in its hands, through walls, the truck and large
    /// pieces that stand between it and the camera; the piece takes the worker's colour.
    /// </summary>
    public void ShowThrough(PickUpItems? item, bool carrying)
    {
        _silhouette.Enabled = _alwaysShownThrough || carrying;
        item?.ShowThrough(carrying, _silhouette.Color);
    }

    protected override void OnStart() => ShowThrough(null, false);

    public void ToogleOutline(bool state)
    {
        if (_outline != null) _outline.Enabled = state;
    }
}
