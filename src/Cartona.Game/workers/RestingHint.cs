using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>
/// The first time a helper lies down to rest in a level, a short hint tells the player that bumping into
/// it wakes it. Shown once per level, for a few seconds or until the helper is up again.
/// </summary>
public sealed class RestingHint : Component
{
    public const float ShowSeconds = 5f;

    /// <summary>The hint's text, as the player reads it.</summary>
    public const string Text = "A helper is resting: bump into it to wake it up!";

    [Required] public NpcList _npcList = null!;
    [Required] public SceneObject _hint = null!;
    private bool _shown;
    private float _left;
    private NpcNavigation? _resting;

    public bool IsShowing => _hint != null && _hint.ActiveSelf;

    protected override void OnStart() => _hint.SetActive(false);

    protected override void OnUpdate()
    {
        if (_left > 0f)
        {
            _left -= Time.DeltaTime;
            if (_left <= 0f || _resting == null || !_resting.IsLyingDown) Hide();
            return;
        }
        if (_shown) return;
        var npcs = _npcList.NpcNavigations;
        if (npcs == null) return;
        for (int i = 0; i < npcs.Count; i++)
        {
            var npc = npcs[i];
            if (npc == null || npc.Stage >= LifeStage.Destroying || !npc.IsLyingDown) continue;
            _shown = true;
            _resting = npc;
            _left = ShowSeconds;
            _hint.SetActive(true);
            return;
        }
    }

    private void Hide()
    {
        _left = 0f;
        _resting = null;
        _hint.SetActive(false);
    }
}
