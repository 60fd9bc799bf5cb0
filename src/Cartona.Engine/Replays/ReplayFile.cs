/*
 * Saves a Replay to a stream or path and reads it back, refusing anything malformed with a
 * ReplayFormatException. Writing and reading go through the same sequence of parts, so a change to
 * one side needs the same change on the other. Input frames are packed by InputFrames in chunks
 * that decode independently, while the checks are encoded here as variable-length numbers whose
 * name table grows as names first appear. Reading loads the whole stream into memory, then walks
 * it with a Reader that holds the position and does the bounds checks. The checks come last
 * because their frame numbers are tested against the total gathered from the chunks.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Cartona.Engine.Replays;

/// <summary>A file that is not a replay this build can read; the message says what is wrong with it.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The replay file: a magic word and version, the header as JSON, the input in chunks of compressed frame
/// records, then the checks, compressed. Every length is checked against what is left of the file before
/// anything is allocated, so a damaged or hostile file is refused with a message, never a crash.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".cartreplay";
    private static readonly byte[] Magic = "CRTNRPLY"u8.ToArray();
    /// <summary>
    /// Read accepts this number only, so raising it makes files written with another number
    /// unreadable.
    /// </summary>
    private const ushort Version = 1;
    /// <summary>Frames per input chunk: a minute at 60 frames a second.</summary>
    public const int ChunkFrames = 3600;
    private const int MaxHeaderBytes = 64 << 20;
    /// <summary>Eight hours at 60 frames a second: what a recording keeps at most, and what a file may claim.</summary>
    public const long MaxFrames = 60L * 60 * 60 * 8;
    /// <summary>
    /// Limits the checks after decompression, since a small Brotli block can expand to a very large
    /// size.
    /// </summary>
    private const int MaxCheckBytes = 256 << 20;
    /// <summary>Far more than eight hours of play make; a larger file is refused before it is read.</summary>
    public const long MaxFileBytes = 256L << 20;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    public static void Write(string path, Replay replay)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Written beside and moved in, so a replay being saved never leaves half a file under its name.
        var temp = full + ".part";
        // The braceless using closes the file before the move; File.Create opens it without
        // sharing, so moving it while open can fail.
        using (var file = File.Create(temp)) Write(file, replay);
        File.Move(temp, full, overwrite: true);
    }

    public static void Write(Stream to, Replay replay)
    {
        to.Write(Magic);
        // Scratch space reused for each number below; only the slice that was just filled is
        // written, two bytes for the version and four for a count.
        Span<byte> word = stackalloc byte[8];
        BinaryPrimitives.WriteUInt16LittleEndian(word, Version);
        to.Write(word[..2]);
        WriteBlock(to, JsonSerializer.SerializeToUtf8Bytes(replay.Header, Json));

        int chunkBytes = ChunkFrames * InputFrames.RecordSize;
        // Division rounded up: a full chunk is 3600 * 86 = 309600 bytes, so 3601 frames give 2
        // chunks, the second holding one frame. Empty input gives 0 chunks.
        int chunks = (replay.Input.Length + chunkBytes - 1) / chunkBytes;
        BinaryPrimitives.WriteInt32LittleEndian(word, chunks);
        to.Write(word[..4]);
        for (int c = 0; c < chunks; c++)
        {
            var records = replay.Input.AsSpan(c * chunkBytes, Math.Min(chunkBytes, replay.Input.Length - c * chunkBytes));
            // The frame count goes ahead of the block because the decoder must know the exact
            // decompressed length.
            BinaryPrimitives.WriteInt32LittleEndian(word, records.Length / InputFrames.RecordSize);
            to.Write(word[..4]);
            // Each chunk is compressed by itself, so its first record is stored whole instead of
            // as a difference from the previous chunk's last one.
            WriteBlock(to, InputFrames.Compress(records));
        }
        WriteBlock(to, Compress(EncodeChecks(replay)));
    }

    public static Replay Read(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            if (file.Length > MaxFileBytes) throw new ReplayFormatException($"it is {file.Length:N0} bytes, larger than any recording makes");
            return Read(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Failures to open or read become the same exception as a bad format, so a caller has
            // one type to handle for both.
            throw new ReplayFormatException($"{path} cannot be read ({ex.Message})");
        }
    }

    public static Replay Read(Stream from)
    {
        // The size limit is applied again while reading, because this overload can be given a
        // stream whose length was not tested beforehand.
        var r = new Reader(ReadAll(from, MaxFileBytes, "it is larger than any recording makes"));
        if (!r.Take(Magic.Length).SequenceEqual(Magic)) throw new ReplayFormatException("it is not a replay (the file does not begin as one)");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(r.Take(2));
        if (version != Version) throw new ReplayFormatException($"it is a replay of format {version}; this build reads format {Version}");

        ReplayHeader header;
        // Deserialize returns null for the JSON literal null, which is valid JSON, so that case
        // needs its own refusal.
        try { header = JsonSerializer.Deserialize<ReplayHeader>(r.Block(MaxHeaderBytes), Json) ?? throw new ReplayFormatException("its header is empty"); }
        catch (JsonException ex) { throw new ReplayFormatException($"its header is not readable ({ex.Message})"); }
        CheckHeader(header);

        int chunks = r.Int();
        // The product is taken as a long so that a huge count cannot wrap around. The limit works
        // out at 1728000 / 3600 = 480 chunks.
        if (chunks < 0 || (long)chunks * ReplayFile.ChunkFrames > MaxFrames) throw new ReplayFormatException($"it claims {chunks} chunks of input");
        var frames = new List<(int Count, byte[] Bytes)>();
        long total = 0;
        for (int c = 0; c < chunks; c++)
        {
            int count = r.Int();
            if (count < 0 || count > ChunkFrames) throw new ReplayFormatException($"input chunk {c} claims {count} frames");
            // Block returns a span, which a list cannot hold, so the bytes are copied. It sets no
            // limit of its own here; Take still refuses a length beyond what is left.
            frames.Add((count, r.Block(int.MaxValue).ToArray()));
            total += count;
        }
        if (total > MaxFrames) throw new ReplayFormatException($"it claims {total} frames, more than a recording keeps");
        // Allocated only after all the chunks were found present and the total was tested. The
        // largest size, 1728000 * 86 = 148608000 bytes, fits an int.
        var input = new byte[checked((int)(total * InputFrames.RecordSize))];
        int at = 0;
        for (int c = 0; c < frames.Count; c++)
        {
            int length = frames[c].Count * InputFrames.RecordSize;
            if (!InputFrames.TryDecompress(frames[c].Bytes, input.AsSpan(at, length))) throw new ReplayFormatException($"input chunk {c} is damaged");
            at += length;
        }

        var names = new List<string>();
        // DecodeChecks fills the names list as it goes, so the list is complete only once this
        // call returns.
        var checks = DecodeChecks(Decompress(r.Block(int.MaxValue), MaxCheckBytes), names, total);
        if (!r.AtEnd) throw new ReplayFormatException("it has bytes after its end");
        return new Replay(header, input, names, checks);
    }

    /// <summary>
    /// JSON can put null into properties declared non-nullable, so they are tested here. Numbers
    /// are parsed with the same style and culture as ReplayHeader.FillStore, which would otherwise
    /// throw later; a float passes as an integer because its bits are stored. FillStore treats an
    /// unknown kind as a string, but here it is refused.
    /// </summary>
    private static void CheckHeader(ReplayHeader h)
    {
        if (h.Store == null || h.Settings == null || h.LevelFiles == null || h.Build == null) throw new ReplayFormatException("its header misses a part");
        foreach (var v in h.Store)
        {
            bool ok = v is { Key: not null, Value: not null } && v.Kind switch
            {
                "int" or "float" => int.TryParse(v.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
                "string" => true,
                _ => false,
            };
            if (!ok) throw new ReplayFormatException($"its stored value \"{v?.Key}\" is not readable");
        }
    }

    private static void WriteBlock(Stream to, ReadOnlySpan<byte> block)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, block.Length);
        to.Write(length);
        to.Write(block);
    }

    internal static byte[] Compress(byte[] data)
    {
        using var output = new MemoryStream();
        // Disposing the Brotli stream writes its final bytes, so it has to happen before the
        // output is copied.
        using (var brotli = new BrotliStream(output, CompressionLevel.Optimal, leaveOpen: true)) brotli.Write(data);
        return output.ToArray();
    }

    private static byte[] Decompress(ReadOnlySpan<byte> data, int max)
    {
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(data.ToArray()), CompressionMode.Decompress);
            return ReadAll(brotli, max, "its checks are larger than any recording makes");
        }
        catch (InvalidDataException) { throw new ReplayFormatException("its checks are damaged"); }
    }

    /// <summary>Everything left in <paramref name="from"/>; past <paramref name="max"/> bytes the file is refused with <paramref name="tooLarge"/>.</summary>
    private static byte[] ReadAll(Stream from, long max, string tooLarge)
    {
        var output = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = from.Read(buffer)) > 0)
        {
            // Tested before the write, so the output never grows past the limit however much more
            // the stream would give.
            if (output.Length + n > max) throw new ReplayFormatException(tooLarge);
            output.Write(buffer, 0, n);
        }
        return output.ToArray();
    }

    /// <summary>
    /// Frames are stored as the distance from the previous check, which needs the checks in
    /// ascending frame order. A name's text is written once, and its index is its position in the
    /// order written.
    /// </summary>
    private static byte[] EncodeChecks(Replay replay)
    {
        var o = new MemoryStream();
        Span<byte> word = stackalloc byte[8];
        WriteVar(o, (ulong)replay.Checks.Count);
        long frame = 0;
        int named = 0;
        foreach (var c in replay.Checks)
        {
            WriteVar(o, (ulong)(c.Frame - frame));
            frame = c.Frame;
            BinaryPrimitives.WriteUInt64LittleEndian(word, c.Hash);
            o.Write(word);
            // Names first used by this check, in index order.
            int newest = named;
            // With 3 names already written and changes to entries 1 and 5, newest becomes 6 and
            // names 3, 4 and 5 are written. Removed entries are not counted, so each must have
            // been covered by a change in this check or an earlier one.
            foreach (var (n, _) in c.Changed) newest = Math.Max(newest, n + 1);
            WriteVar(o, (ulong)(newest - named));
            for (; named < newest; named++)
            {
                var utf8 = Encoding.UTF8.GetBytes(replay.Names[named]);
                WriteVar(o, (ulong)utf8.Length);
                o.Write(utf8);
            }
            WriteVar(o, (ulong)c.Changed.Count);
            foreach (var (n, h) in c.Changed)
            {
                WriteVar(o, (ulong)n);
                BinaryPrimitives.WriteUInt32LittleEndian(word, h);
                o.Write(word[..4]);
            }
            WriteVar(o, (ulong)c.Removed.Count);
            foreach (var n in c.Removed) WriteVar(o, (ulong)n);
        }
        return o.ToArray();
    }

    private static List<StateCheck> DecodeChecks(byte[] bytes, List<string> names, long frames)
    {
        var r = new Reader(bytes);
        var checks = new List<StateCheck>();
        long count = r.Var(), frame = 0;
        for (long i = 0; i < count; i++)
        {
            frame += r.Var();
            // Frames count from 1 here, so a check at the end of the last frame equals the frame
            // total.
            if (frame < 1 || frame > frames) throw new ReplayFormatException($"check {i + 1} is at frame {frame}, outside the recording's {frames} frames");
            var check = new StateCheck { Frame = frame, Hash = BinaryPrimitives.ReadUInt64LittleEndian(r.Take(8)) };
            long newNames = r.Var();
            // New names must be added before the entries below are read, because those may refer
            // to them.
            for (long n = 0; n < newNames; n++) names.Add(Encoding.UTF8.GetString(r.Take(checked((int)r.Var()))));
            long changed = r.Var();
            for (long n = 0; n < changed; n++)
            {
                int name = NameIndex(r.Var(), names);
                check.Changed.Add((name, BinaryPrimitives.ReadUInt32LittleEndian(r.Take(4))));
            }
            long removed = r.Var();
            for (long n = 0; n < removed; n++) check.Removed.Add(NameIndex(r.Var(), names));
            checks.Add(check);
        }
        if (!r.AtEnd) throw new ReplayFormatException("its checks have bytes after their end");
        return checks;
    }

    private static int NameIndex(long index, List<string> names) =>
        index >= 0 && index < names.Count ? (int)index : throw new ReplayFormatException($"a check names entry {index} of {names.Count}");

    /// <summary>
    /// Writes seven bits per byte, lowest first, with the high bit set on each byte but the last:
    /// 300 becomes AC 02, and 0 takes one byte.
    /// </summary>
    private static void WriteVar(Stream o, ulong v)
    {
        while (v >= 0x80)
        {
            o.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        o.WriteByte((byte)v);
    }

    /// <summary>Reads a byte array front to back; running past its end is a damaged file.</summary>
    private sealed class Reader(byte[] bytes)
    {
        private int _at;

        public bool AtEnd => _at == bytes.Length;

        public ReadOnlySpan<byte> Take(int n)
        {
            // Comparing with the bytes left, instead of adding n to the position, avoids overflow
            // for a huge n. Negative lengths that pass Block's limit are refused here too.
            if (n < 0 || n > bytes.Length - _at) throw new ReplayFormatException("it ends too early (the file is cut short or damaged)");
            var span = bytes.AsSpan(_at, n);
            _at += n;
            return span;
        }

        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public ReadOnlySpan<byte> Block(int max)
        {
            int n = Int();
            if (n > max) throw new ReplayFormatException($"a part of it claims {n} bytes");
            return Take(n);
        }

        public long Var()
        {
            ulong v = 0;
            // Shifts run from 0 to 56, so at most nine bytes are read, giving 63 bits, which fit a
            // non-negative long. If the ninth byte still has its high bit set, the number is
            // refused.
            for (int shift = 0; shift < 63; shift += 7)
            {
                byte b = Take(1)[0];
                v |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80) return v > long.MaxValue ? throw new ReplayFormatException("a number in it is too large") : (long)v;
            }
            throw new ReplayFormatException("a number in it is too large");
        }
    }
}
