// Which layers make contacts with which: a symmetric table of 32 by 32 bits, all on until a game turns a
// pair of layers off. It is read where the library asks whether two touching shapes go to its narrow phase,
// so an ignored pair costs a table look-up instead of a contact search, and queries are not affected.

namespace Cartona.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Bit b of row a set: layers a and b make no contacts. Kept symmetric.
    private readonly uint[] _ignoredLayers = new uint[32];

    /// <summary>
    /// Stops (or, with <paramref name="ignore"/> false, restarts) contacts between colliders on two layers, as
    /// the objects holding them are layered when the library meets them; ray casts and overlap queries still
    /// see both. Triggers are not affected. Meant for set-up: a contact already made when a pair is turned
    /// off ends only once the two bodies part.
    /// </summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA);
        Check(layerB);
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>True when colliders on the two layers make no contacts with each other.</summary>
    public bool IsLayerCollisionIgnored(int layerA, int layerB)
    {
        Check(layerA);
        Check(layerB);
        return (_ignoredLayers[layerA] & (1u << layerB)) != 0;
    }

    private static void Check(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
    }
}
