using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

/// <summary>
/// The authoring tool that equips an item object with what a decorating item needs: layer, trigger box,
/// kinematic body, outline, trigger relay and the item itself, filled from <see cref="data"/>. Templates
/// call it while they build; the game flow never does.
/// </summary>
public sealed class DecoratingItemSetup : Component
{
    public float _outlineWidth = 2f;
    public LayerMask _decoratingLayer;
    public DecoratingItemData data = new();
    public Transform? _parent;

    public DecorateItem AddComponents()
    {
        AssignComponents();
        AssignParent();
        var item = SceneObject.GetComponent<DecorateItem>() ?? SceneObject.AddComponent<DecorateItem>();
        item.InitlizeItemData(data);
        return item;
    }

    public void AssignComponents()
    {
        _decoratingLayer = LayerMask.GetMask("DecorationItems");
        SceneObject.Layer = BitOperations.Log2((uint)_decoratingLayer.Value);
        var box = SceneObject.GetComponent<BoxCollider>() ?? SceneObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var body = SceneObject.GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var outline = SceneObject.GetComponent<Outline>() ?? SceneObject.AddComponent<Outline>();
        outline.Width = _outlineWidth;
        if (SceneObject.GetComponent<ItemTrigger>() == null) SceneObject.AddComponent<ItemTrigger>();
    }

    private void AssignParent()
    {
        _parent = Transform.Parent;
        data.Parent = _parent;
    }

    public void RemoveComponents()
    {
        RemoveIfPresent<BoxCollider>();
        RemoveIfPresent<Rigidbody>();
        RemoveIfPresent<Outline>();
        RemoveIfPresent<ItemTrigger>();
        RemoveIfPresent<DecorateItem>();
    }

    private void RemoveIfPresent<T>() where T : Component
    {
        var c = SceneObject.GetComponent<T>();
        if (c != null) World.DestroyComponent(c);
    }
}
