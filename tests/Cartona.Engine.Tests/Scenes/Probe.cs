/*
 * Writes a tag.callback line to Journal for the callbacks it overrides, and can then run a test's
 * own action on create and update.
 */
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Scenes;

/// <summary>Records every callback into a shared journal so tests can assert the order.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Each probe starts with its own list; order across probes shows only when a test gives them
    /// the same one.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Tag { get; set; } = "p";
    public Action<Probe>? OnCreateAction;
    public Action<Probe>? OnUpdateAction;

    private void Note(string what) => Journal.Add($"{Tag}.{what}");

    /// <summary>
    /// Noted before the action runs, so anything the action records comes after this entry.
    /// </summary>
    protected internal override void OnCreate() { Note("create"); OnCreateAction?.Invoke(this); }
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnUpdate() { Note("update"); OnUpdateAction?.Invoke(this); }
    protected internal override void OnPhysicsStep() => Note("fixed");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
}
