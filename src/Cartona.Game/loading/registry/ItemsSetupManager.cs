using System.Numerics;
using Cartona.Engine.Navigation;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>
/// Turns a plain furniture object into a pick-up item: collider, kinematic body, carving obstacle, the
/// item and its carry record, glow, outline and flight, the standing spot and hand targets from the
/// positions template, and a visual child the glow works on while collider and body stay still.
/// </summary>
public sealed class ItemsSetupManager : Component
{
    public const string PositionsPath = "Prefabs/Positions";
    public const string StandingPath = "Standing Position";
    public const string InitialRightPath = "Initial hand Positions/R_HandPos";
    public const string InitialLeftPath = "Initial hand Positions/L_HandPos";
    public const string FinalRightPath = "Final hand Positions/R_HandPos";
    public const string FinalLeftPath = "Final hand Positions/L_HandPos";
    public const string MeshName = "Mesh";

    private PickUpItems? _pickUpItems;
    private PickUpItemsData? itemsData;
    private ItemSelectedWiggle? _itemSelectedWiggle;
    private Outline? _outline;
    private ItemsOutlineController? _outlineController;
    private ThrowableItem? _throwableItem;
    public Transform? standinPosition;
    public readonly Transform?[] initialHandPos = new Transform?[2];
    public readonly Transform?[] finalHandPos = new Transform?[2];
    private Transform? wiggleMesh;
    public SceneObject? positionTemplate;
    private SceneObject? Mesh;
    private BoxCollider? _boxCollider;
    private Rigidbody? _rigidbody;
    private NavObstacle? _meshObstacle;
    private LayerMask _decoratingLayer = LayerMask.GetMask("Items");
    private Color _highlightColor = Color.Red;
    // Channels in 0–1 like every other colour; (255, 236, 0) would light far past white.
    private Color _hintColor = new(1f, 236f / 255f, 0f, 1f);

    /// <summary>Prepares the item once, in the order the pieces depend on each other.</summary>
    public void Initlize()
    {
        var obj = SceneObject;
        var (centre, size) = VisualBounds(obj);

        _boxCollider = obj.AddComponent<BoxCollider>();
        _boxCollider.Center = centre;
        _boxCollider.Size = size;
        _rigidbody = obj.AddComponent<Rigidbody>();
        _rigidbody.IsKinematic = true;
        _rigidbody.UseGravity = false;
        _meshObstacle = obj.AddComponent<NavObstacle>();
        _meshObstacle.Center = centre;
        _meshObstacle.Size = size;
        _meshObstacle.Carve = true;
        _pickUpItems = obj.GetComponent<PickUpItems>() ?? obj.AddComponent<PickUpItems>();
        itemsData = new PickUpItemsData();
        _itemSelectedWiggle = obj.AddComponent<ItemSelectedWiggle>();
        _outline = obj.AddComponent<Outline>();
        _outlineController = obj.AddComponent<ItemsOutlineController>();
        _throwableItem = obj.GetComponent<ThrowableItem>() ?? obj.AddComponent<ThrowableItem>();
        // Switched on by the worker that carries the item.
        _pickUpItems._silhouette = obj.AddComponent(new Silhouette { Enabled = false });

        var visual = MakeVisualCopy(obj);
        FindPositions(obj);
        itemsData.StandingPosition = standinPosition;
        itemsData.HandsPosition[0] = initialHandPos[0];
        itemsData.HandsPosition[1] = initialHandPos[1];
        itemsData.HandsAfterGrabPos[0] = finalHandPos[0];
        itemsData.HandsAfterGrabPos[1] = finalHandPos[1];
        itemsData.collider = _boxCollider;
        itemsData.rigidbody = _rigidbody;
        itemsData.meshObstacle = _meshObstacle;
        _pickUpItems.itemsData = itemsData;
        _pickUpItems.isSpaceAvailable = true;
        int layer = LayerIndex(_decoratingLayer);
        if (layer >= 0) obj.Layer = layer;

        _outline.Width = 2f;
        _outline.Color = Color.Red;
        _outline.Enabled = false;
        _outlineController.InitlizeColors(_highlightColor, _hintColor);

        wiggleMesh = visual;
        _itemSelectedWiggle.GetWiggleMesh(visual);
    }

    /// <summary>The five paths below the positions template and where each sits for an item of unit size facing -z.</summary>
    public static readonly (string Path, Vector3 Local)[] DefaultLayout =
    {
        (StandingPath, new Vector3(0f, 0f, -1f)),
        (InitialRightPath, new Vector3(0.35f, 0.5f, -0.5f)),
        (InitialLeftPath, new Vector3(-0.35f, 0.5f, -0.5f)),
        (FinalRightPath, new Vector3(0.3f, 0.9f, -0.55f)),
        (FinalLeftPath, new Vector3(-0.3f, 0.9f, -0.55f)),
    };

    private void FindPositions(SceneObject obj)
    {
        var template = World.Resources.TryLoad(PositionsPath);
        if (template == null) World.Log.Error($"No \"{PositionsPath}\" template; {obj.Name} gets the default standing spot and hand targets.");
        positionTemplate = template?.Instantiate(World, obj.Transform) ?? World.CreateObject("Positions(Clone)", obj.Transform);
        // Looked up below the instance itself, whatever the engine names instances. A template short of a
        // transform would leave the item out of every worker's reach and the level unfinishable, so the
        // missing ones are made at their default places.
        var root = positionTemplate.Transform;
        standinPosition = FindOrMake(root, 0);
        initialHandPos[0] = FindOrMake(root, 1);
        initialHandPos[1] = FindOrMake(root, 2);
        finalHandPos[0] = FindOrMake(root, 3);
        finalHandPos[1] = FindOrMake(root, 4);
    }

    private Transform FindOrMake(Transform root, int entry)
    {
        var (path, local) = DefaultLayout[entry];
        var found = root.Find(path);
        if (found != null) return found;
        var parent = root;
        foreach (var part in path.Split('/'))
            parent = parent.Find(part) ?? World.CreateObject(part, parent).Transform;
        parent.LocalPosition = local;
        return parent;
    }

    /// <summary>
    /// Moves the item's look into a child named "Mesh": the item's own renderer is copied there and
    /// disabled, and the pieces it was assembled from are moved under it.
    /// </summary>
    private Transform MakeVisualCopy(SceneObject obj)
    {
        var pieces = new List<Transform>(obj.Transform.Children);
        Mesh = World.CreateObject(MeshName, obj.Transform);
        Mesh.Transform.LocalPosition = Vector3.Zero;
        Mesh.Layer = obj.Layer;
        var own = obj.GetComponent<MeshRenderer>();
        if (own != null)
        {
            var copy = Mesh.AddComponent<MeshRenderer>();
            copy.Mesh = own.Mesh;
            copy.Material = own.Material;
            copy.CastShadows = own.CastShadows;
            own.Enabled = false;
        }
        foreach (var piece in pieces) piece.SetParent(Mesh.Transform, keepWorld: false);
        return Mesh.Transform;
    }

    private static int LayerIndex(LayerMask mask) => mask.Value == 0 ? -1 : System.Numerics.BitOperations.Log2((uint)mask.Value);

    /// <summary>Centre and size, in the item's own space, of everything it draws; a unit box when it draws nothing.</summary>
    public static (Vector3 Centre, Vector3 Size) VisualBounds(SceneObject obj)
    {
        var renderers = obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Matrix4x4.Invert(obj.Transform.LocalToWorld, out var toItem);
        foreach (var r in renderers)
        {
            var (lo, hi) = MeshData.Of(r.Mesh).Bounds();
            var m = r.Transform.LocalToWorld * toItem;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (renderers.Length == 0) return (new Vector3(0f, 0.5f, 0f), Vector3.One);
        return ((min + max) * 0.5f, max - min);
    }
}
