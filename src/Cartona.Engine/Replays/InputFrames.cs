using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Cartona.Engine.Input;

namespace Cartona.Engine.Replays;

/// <summary>Sees each frame's input at the snapshot; the world's input calls it once per frame.</summary>
internal interface IInputRecorder
{
    void Record(in RawInputState state, float dt, bool? focus);
}

/// <summary>One recorded frame: how long it was, what the host said about focus, and the input as the game saw it.</summary>
public struct InputFrame
{
    public float Dt;
    /// <summary>Null when the host never reported focus (headless runs).</summary>
    public bool? Focus;
    /// <summary>The window's close button was pressed before this frame (the game may ask before it quits).</summary>
    public bool CloseAsked;
    public RawInputState State;
}

/// <summary>
/// The fixed layout of a frame in a recording. Frames are kept as fixed records so one changed byte changes
/// one field of one frame; in the file each record is stored as its difference from the frame before, which
/// is mostly zeros in play, and the framework's Brotli makes that small.
/// </summary>
public static class InputFrames
{
    /// <summary>Bytes of one frame's record.</summary>
    public const int RecordSize = 86;

    // Field offsets, also for tests that change one input on purpose.
    public const int DtOffset = 0, FocusOffset = 4, FlagsOffset = 5, PointerXOffset = 6, PointerYOffset = 10, ScrollOffset = 14,
        KeysOffset = 18, KeysPressedOffset = 34, AxesOffset = 50, ButtonsOffset = 74, ScreenOffset = 78;

    private const byte PointerDown = 1, PointerWentDown = 2, PointerWentUp = 4, SecondaryDown = 8, SecondaryWentDown = 16, GamepadConnected = 32;
    /// <summary>The bit of the flags byte that holds <see cref="InputFrame.CloseAsked"/>; older recordings leave it clear.</summary>
    public const byte CloseAskedFlag = 64;

    public static void Write(Span<byte> to, in RawInputState s, float dt, bool? focus, bool closeAsked = false)
    {
        BinaryPrimitives.WriteSingleLittleEndian(to[DtOffset..], dt);
        to[FocusOffset] = focus switch { null => 0, true => 1, false => 2 };
        byte flags = 0;
        if (s.PointerDown) flags |= PointerDown;
        if (s.PointerWentDown) flags |= PointerWentDown;
        if (s.PointerWentUp) flags |= PointerWentUp;
        if (s.SecondaryDown) flags |= SecondaryDown;
        if (s.SecondaryWentDown) flags |= SecondaryWentDown;
        if (s.GamepadConnected) flags |= GamepadConnected;
        if (closeAsked) flags |= CloseAskedFlag;
        to[FlagsOffset] = flags;
        BinaryPrimitives.WriteSingleLittleEndian(to[PointerXOffset..], s.PointerPosition.X);
        BinaryPrimitives.WriteSingleLittleEndian(to[PointerYOffset..], s.PointerPosition.Y);
        BinaryPrimitives.WriteSingleLittleEndian(to[ScrollOffset..], s.Scroll);
        var (kl, kh) = s.Keys.Bits;
        BinaryPrimitives.WriteUInt64LittleEndian(to[KeysOffset..], kl);
        BinaryPrimitives.WriteUInt64LittleEndian(to[(KeysOffset + 8)..], kh);
        var (pl, ph) = s.KeysPressed.Bits;
        BinaryPrimitives.WriteUInt64LittleEndian(to[KeysPressedOffset..], pl);
        BinaryPrimitives.WriteUInt64LittleEndian(to[(KeysPressedOffset + 8)..], ph);
        var axes = to[AxesOffset..];
        BinaryPrimitives.WriteSingleLittleEndian(axes, s.LeftX);
        BinaryPrimitives.WriteSingleLittleEndian(axes[4..], s.LeftY);
        BinaryPrimitives.WriteSingleLittleEndian(axes[8..], s.RightX);
        BinaryPrimitives.WriteSingleLittleEndian(axes[12..], s.RightY);
        BinaryPrimitives.WriteSingleLittleEndian(axes[16..], s.LeftTrigger);
        BinaryPrimitives.WriteSingleLittleEndian(axes[20..], s.RightTrigger);
        BinaryPrimitives.WriteUInt32LittleEndian(to[ButtonsOffset..], s.GamepadButtons);
        BinaryPrimitives.WriteInt32LittleEndian(to[ScreenOffset..], s.ScreenWidth);
        BinaryPrimitives.WriteInt32LittleEndian(to[(ScreenOffset + 4)..], s.ScreenHeight);
    }

    public static InputFrame Read(ReadOnlySpan<byte> from)
    {
        var f = new InputFrame
        {
            Dt = BinaryPrimitives.ReadSingleLittleEndian(from[DtOffset..]),
            Focus = from[FocusOffset] switch { 1 => true, 2 => false, _ => null },
        };
        ref var s = ref f.State;
        byte flags = from[FlagsOffset];
        s.PointerDown = (flags & PointerDown) != 0;
        s.PointerWentDown = (flags & PointerWentDown) != 0;
        s.PointerWentUp = (flags & PointerWentUp) != 0;
        s.SecondaryDown = (flags & SecondaryDown) != 0;
        s.SecondaryWentDown = (flags & SecondaryWentDown) != 0;
        s.GamepadConnected = (flags & GamepadConnected) != 0;
        f.CloseAsked = (flags & CloseAskedFlag) != 0;
        s.PointerPosition = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(from[PointerXOffset..]), BinaryPrimitives.ReadSingleLittleEndian(from[PointerYOffset..]));
        s.Scroll = BinaryPrimitives.ReadSingleLittleEndian(from[ScrollOffset..]);
        s.Keys = KeySet.FromBits(BinaryPrimitives.ReadUInt64LittleEndian(from[KeysOffset..]), BinaryPrimitives.ReadUInt64LittleEndian(from[(KeysOffset + 8)..]));
        s.KeysPressed = KeySet.FromBits(BinaryPrimitives.ReadUInt64LittleEndian(from[KeysPressedOffset..]), BinaryPrimitives.ReadUInt64LittleEndian(from[(KeysPressedOffset + 8)..]));
        var axes = from[AxesOffset..];
        s.LeftX = BinaryPrimitives.ReadSingleLittleEndian(axes);
        s.LeftY = BinaryPrimitives.ReadSingleLittleEndian(axes[4..]);
        s.RightX = BinaryPrimitives.ReadSingleLittleEndian(axes[8..]);
        s.RightY = BinaryPrimitives.ReadSingleLittleEndian(axes[12..]);
        s.LeftTrigger = BinaryPrimitives.ReadSingleLittleEndian(axes[16..]);
        s.RightTrigger = BinaryPrimitives.ReadSingleLittleEndian(axes[20..]);
        s.GamepadButtons = BinaryPrimitives.ReadUInt32LittleEndian(from[ButtonsOffset..]);
        s.ScreenWidth = BinaryPrimitives.ReadInt32LittleEndian(from[ScreenOffset..]);
        s.ScreenHeight = BinaryPrimitives.ReadInt32LittleEndian(from[(ScreenOffset + 4)..]);
        return f;
    }

    /// <summary>Records stored as differences from the record before (the first from zeros), then compressed.</summary>
    public static byte[] Compress(ReadOnlySpan<byte> records)
    {
        var delta = new byte[records.Length];
        for (int i = 0; i < records.Length; i++)
            delta[i] = i < RecordSize ? records[i] : (byte)(records[i] ^ records[i - RecordSize]);
        return ReplayFile.Compress(delta);
    }

    /// <summary>The inverse of <see cref="Compress"/>; false when the bytes do not hold exactly <paramref name="into"/>'s length.</summary>
    public static bool TryDecompress(ReadOnlySpan<byte> compressed, Span<byte> into)
    {
        using var decoder = new BrotliDecoder();
        var status = decoder.Decompress(compressed, into, out int consumed, out int written);
        if (status != System.Buffers.OperationStatus.Done || consumed != compressed.Length || written != into.Length) return false;
        for (int i = RecordSize; i < into.Length; i++) into[i] ^= into[i - RecordSize];
        return true;
    }
}
