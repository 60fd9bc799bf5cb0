using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>Lists the item ids of the objects below it in the log, sorted, for checking a scene's ids.</summary>
public sealed class ItemsIdentifier : Component
{
    private PickUpItems[] _pickUpItems = Array.Empty<PickUpItems>();
    private readonly List<int> _idColleciton = new();

    protected override void OnStart()
    {
        _pickUpItems = SceneObject.GetComponentsInChildren<PickUpItems>();
        _idColleciton.Clear();
        foreach (var item in _pickUpItems) _idColleciton.Add(item.idName);
        _idColleciton.Sort();
        World.Log.Info(string.Join(",", _idColleciton));
    }
}
