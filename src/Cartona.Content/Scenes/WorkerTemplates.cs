using Cartona.Content.Look;
using System.Numerics;
using Cartona.Content.Characters;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Zemko.Cartona;

namespace Cartona.Content.Scenes;

/// <summary>The templates a loading level's game manager spawns from: the player's worker, the NPC workers, the puff.</summary>
public static class WorkerTemplates
{
    /// <summary>Hands the NPC workers of one scene their looks in turn, so the crew wears different caps.</summary>
    public sealed class LookCycle
    {
        public int Next;
    }

    /// <summary>Workers wait turned mostly towards the camera, a little towards the truck.</summary>
    private static readonly Vector3 FacingCamera = new(0f, 162f, 0f);

    public static Template Npc(LookCycle? looks = null) => new("Worker", w =>
    {
        int look = looks != null ? looks.Next++ : 0;
        var obj = WorkerRig.Build(w, WorkerLook.Npc(look), "Worker");
        // Inside the instantiation's build, so the rig's parts never wake: the cutscene wakes the workers it places.
        obj.SetActive(false);
        obj.Transform.EulerAngles = FacingCamera;
        obj.AddComponent<NpcNavigation>();
        return obj;
    });

    public static Template Main() => new("Main Worker", w =>
    {
        var obj = WorkerRig.Build(w, WorkerLook.Player, "Main Worker");
        obj.Transform.EulerAngles = FacingCamera;
        obj.AddComponent<WorkerController>();
        return obj;
    });

    public static Template Puff() => new("Puff", w =>
    {
        var obj = w.CreateObject("Puff");
        obj.AddComponent<ParticleEffect>().Apply(ParticlePresets.Puff);
        return obj;
    });
}
