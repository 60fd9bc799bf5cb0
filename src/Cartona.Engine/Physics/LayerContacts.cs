// Which layers make contacts with which: a symmetric table of 32 by 32 bits, all on until a game turns a
// pair of layers off. It is read where the library asks whether two touching shapes go to its narrow phase,
// so an ignored pair costs a table look-up instead of a contact search, and queries are not affected.

namespace Cartona.Engine.Physics;

internal sealed class LayerContacts
{
    // Bit b of row a set: layers a and b make no contacts. Kept symmetric.
    private readonly uint[] _ignored = new uint[32];

    public void Set(int layerA, int layerB, bool ignore)
    {
        Check(layerA);
        Check(layerB);
        if (ignore)
        {
            _ignored[layerA] |= 1u << layerB;
            _ignored[layerB] |= 1u << layerA;
        }
        else
        {
            _ignored[layerA] &= ~(1u << layerB);
            _ignored[layerB] &= ~(1u << layerA);
        }
    }

    public bool IsIgnored(int layerA, int layerB)
    {
        Check(layerA);
        Check(layerB);
        return Ignores(layerA, layerB);
    }

    /// <summary>The unchecked look-up the broad phase makes for every touching pair.</summary>
    public bool Ignores(int layerA, int layerB) => (_ignored[layerA] & (1u << layerB)) != 0;

    private static void Check(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
    }
}
