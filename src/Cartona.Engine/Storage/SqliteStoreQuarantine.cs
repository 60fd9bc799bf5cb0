using System.Globalization;
using Cartona.Engine.Diagnostics;
using static Cartona.Engine.Storage.SqliteStoreFiles;

namespace Cartona.Engine.Storage;

/// <summary>
/// Where the progress store puts what it will not use: a damaged file, or another program's database, is
/// moved aside whole under a free name beside it; a file that holds rows the store never writes keeps a
/// copy of itself as it was, of which only the newest few are kept.
/// </summary>
internal static class SqliteStoreQuarantine
{
    private const int DamagedCopiesKept = 3;

    /// <summary>Moves the file (and its journal) to <c>&lt;file&gt;.corrupt-&lt;time&gt;</c>; returns the new path.</summary>
    public static string MoveAside(string path)
    {
        string aside = FreeName(path, "corrupt");
        File.Move(path, aside);
        // The journal belongs to the damaged file; keep it with it for whoever looks into the damage.
        if (File.Exists(path + "-wal")) File.Move(path + "-wal", aside + "-wal");
        if (File.Exists(path + "-shm")) File.Delete(path + "-shm");
        return aside;
    }

    /// <summary>A row the store never writes means someone or something else wrote the file: keep it as it was.</summary>
    public static void KeepDamagedCopy(string path, Log log)
    {
        try
        {
            var copy = FreeName(path, "damaged");
            File.Copy(path, copy);
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal");
            log.Warning($"Progress store {path} holds damaged rows; a copy of the file as it was is kept at {copy}.");
            // Every launch meets the same rows until they are written over: keep the newest few copies only.
            var copies = Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".damaged-*")
                .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal))
                .OrderBy(f => f, StringComparer.Ordinal).ToList(); // the names carry the time
            for (int i = 0; i < copies.Count - DamagedCopiesKept; i++)
            {
                File.Delete(copies[i]);
                if (File.Exists(copies[i] + "-wal")) File.Delete(copies[i] + "-wal");
            }
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            log.Warning($"Progress store {path} holds damaged rows; no copy of it could be kept ({ex.Message}).");
        }
    }

    private static string FreeName(string path, string what)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string name = $"{path}.{what}-{stamp}";
        for (int n = 2; File.Exists(name) || File.Exists(name + "-wal"); n++) name = $"{path}.{what}-{stamp}-{n}";
        return name;
    }
}
