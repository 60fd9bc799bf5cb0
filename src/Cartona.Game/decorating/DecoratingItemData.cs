using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Zemko.Cartona;

namespace Zemko.Cartona.Decoration;

/// <summary>The authoring record an item template is equipped from.</summary>
public sealed class DecoratingItemData
{
    public int RegionID;
    public DecoratingItemType ItemType = DecoratingItemType.Normal;
    /// <summary>The card made when the item is sent back.</summary>
    public Template? ItemCardTemplate;
    public Color SelectedColor = new(1f, 1f, 1f, 1f);
    public Color MergedColor = new(1f, 0f, 0f, 1f);
    public Transform? Parent;
}
