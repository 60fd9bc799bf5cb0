using Cartona.Content.Look;
using System.Numerics;
using Cartona.Content.Characters;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Zemko.Cartona;

namespace Cartona.Content.Scenes;

/// <summary>The puff a bought worker appears in, and the look cycle of the crew; the workers themselves are <see cref="Characters.CrewTemplates"/>.</summary>
public static class WorkerTemplates
{
    /// <summary>Hands the NPC workers of one scene their looks in turn, so the crew wears different caps.</summary>
    public sealed class LookCycle
    {
        public int Next;
    }

    public static Template Puff() => new("Puff", w =>
    {
        var obj = w.CreateObject("Puff");
        obj.AddComponent<ParticleEffect>().Apply(ParticlePresets.Puff);
        return obj;
    });
}
