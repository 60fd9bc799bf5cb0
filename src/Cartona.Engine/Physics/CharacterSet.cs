// The walking bodies: each step they take their horizontal velocity from their character, and during the
// library's substeps their contacts lose their friction so they slide along what they meet.

using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;

namespace Cartona.Engine.Physics;

internal sealed class CharacterSet
{
    private readonly List<CharacterBody> _characters = new();

    public void Add(CharacterBody ch)
    {
        if (!_characters.Contains(ch)) _characters.Add(ch);
    }

    public void Remove(CharacterBody ch) => _characters.Remove(ch);

    public void Clear() => _characters.Clear();

    /// <summary>Sets each dynamic character's horizontal velocity for the step; gravity keeps the vertical part.</summary>
    public void ApplyVelocities(float dt)
    {
        var chars = _characters;
        for (int i = 0; i < chars.Count; i++)
        {
            var ch = chars[i];
            var rb = ch.Body;
            var rec = rb.Record;
            if (rec == null || rb.IsKinematic) continue;
            var body = rec.Body;
            var v = body.Velocity;
            var h = ch.StepVelocity(body.Position.ToV(), dt);
            if (!h.IsFinite()) h = Vector3.Zero;
            body.Velocity = new JVector(h.X, v.Y, h.Z);
            if (!body.IsActive && (h.X != 0f || h.Z != 0f)) body.SetActivationState(true);
        }
    }

    public void OnPreSubStep(TimeStep step)
    {
        // Contact friction is the larger of the two bodies' values; a walking body forces its own to zero.
        var chars = _characters;
        for (int i = 0; i < chars.Count; i++)
        {
            var rec = chars[i].Body.Record;
            if (rec == null) continue;
            foreach (var arbiter in rec.Body.Contacts) arbiter.Handle.Data.Friction = 0f;
        }
    }
}
