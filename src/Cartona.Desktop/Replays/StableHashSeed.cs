using System.Reflection;
using System.Reflection.Emit;

namespace Cartona.Desktop.Replays;

/// <summary>
/// Gives the framework's <see cref="HashCode"/> one seed in every run instead of a random one per process.
/// The physics library hashes its contact pairs with it, and the order in which it then meets them changes
/// the last bits of a carried piece's pose: a replay in another process drifted apart at the first grab of
/// a heavy piece, one run in three. With one seed every process plays a recording the same way.
/// </summary>
internal static class StableHashSeed
{
    private const uint Seed = 0x5EEDCA27;

    /// <summary>True once the seed was set; false where this runtime keeps it elsewhere.</summary>
    public static bool Applied { get; private set; }

    // HACK: the seed is a private field of the runtime with no setting to fix it. It is set first thing in Main,
    // before anything of ours hashed with it; a runtime without the field leaves the seed random, and replays
    // recorded in another process may then differ (the log says so).
    public static void Apply()
    {
        try
        {
            var field = typeof(HashCode).GetField("s_seed", BindingFlags.NonPublic | BindingFlags.Static);
            if (field == null || field.FieldType != typeof(uint)) return;
            var method = new DynamicMethod("SetHashCodeSeed", null, [typeof(uint)], typeof(HashCode).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Stsfld, field);
            il.Emit(OpCodes.Ret);
            method.CreateDelegate<Action<uint>>()(Seed);
            Applied = field.GetValue(null) is uint now && now == Seed;
        }
        catch (Exception ex) when (ex is MemberAccessException or InvalidProgramException or NotSupportedException or InvalidOperationException)
        {
            Applied = false;
        }
    }
}
