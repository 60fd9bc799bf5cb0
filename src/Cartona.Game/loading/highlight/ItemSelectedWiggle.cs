using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;

namespace Zemko.Cartona;

/// <summary>Makes an item glow while an NPC worker is on its way to it.</summary>
public sealed class ItemSelectedWiggle : Component
{
    public const float PeakIntensity = 2f;
    public const float PulseTime = 0.75f;

    private Transform? wiggleMesh;
    public MeshRenderer? renderer;
    public Color emmissionColor = new(1f, 0.85f, 0.35f);
    public float emmissionIntensity = 1f;
    public Material? fadeInOutMat;
    private Material? basicMat;
    /// <summary>The running glow pulse.</summary>
    private Tween? sequence;
    public bool isEmmiting;
    // Furniture is drawn in several pieces: every piece under the visual glows, each back to its own look after.
    private MeshRenderer[] _pieces = Array.Empty<MeshRenderer>();
    private Material[] _pieceLooks = Array.Empty<Material>();
    private Func<float>? _getIntensity;
    private Action<float>? _setIntensity;

    protected override void OnStart()
    {
        if (renderer == null && wiggleMesh != null)
        {
            _pieces = wiggleMesh.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            renderer = _pieces.Length > 0 ? _pieces[0] : null;
        }
        else if (renderer != null) _pieces = new[] { renderer };
        _pieceLooks = new Material[_pieces.Length];
        for (int i = 0; i < _pieces.Length; i++) _pieceLooks[i] = _pieces[i].Material;
        emmissionIntensity = 1f;
        if (renderer != null)
        {
            basicMat ??= renderer.Material;
            // Each item glows on its own material so a shared look never lights every copy.
            fadeInOutMat ??= basicMat.Clone();
        }
    }

    public void GetWiggleMesh(Transform mesh) => wiggleMesh = mesh;

    // A delivered item leaves no endless pulse running behind it.
    protected override void OnDisable()
    {
        sequence?.Kill();
        sequence = null;
    }

    public void ItemSelected()
    {
        if (fadeInOutMat != null)
        {
            foreach (var piece in _pieces) piece.Material = fadeInOutMat;
        }
        isEmmiting = true;
        // A second selection restarts the pulse rather than stacking another endless one.
        sequence?.Kill();
        sequence = World.Tweens.To(_getIntensity ??= () => emmissionIntensity, _setIntensity ??= v => emmissionIntensity = v,
            PeakIntensity, PulseTime).SetLoops(-1, LoopType.Yoyo).SetStill(1f).SetReusable(); // the handle is dropped with every kill
    }

    public void ItemPicked()
    {
        isEmmiting = false;
        sequence?.Kill();
        sequence = null;
        for (int i = 0; i < _pieces.Length; i++) _pieces[i].Material = _pieces[i] == renderer && basicMat != null ? basicMat : _pieceLooks[i];
    }

    protected override void OnUpdate()
    {
        if (!isEmmiting || fadeInOutMat == null) return;
        float k = emmissionIntensity;
        var c = emmissionColor;
        fadeInOutMat.SetColor(Material.ColorProperty, new Color(c.R * k, c.G * k, c.B * k, c.A * k));
    }
}
