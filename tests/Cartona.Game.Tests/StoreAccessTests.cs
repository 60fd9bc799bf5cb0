/*
 * Guards the rule that game and content code reach stored keys through one class, by scanning
 * source text rather than running the game. One test finds the repository root, reads the .cs
 * files of two projects, strips line comments and matches the rest against a pattern of raw store
 * names, so it needs the source tree on disk. The other compares the declared keys with the name
 * constants, read by reflection.
 */
using System.Text.RegularExpressions;
using Zemko.Cartona;

namespace Cartona.Game.Tests;

/// <summary>
/// The game and its content reach the stored keys only through <see cref="StoredProgress"/>: a raw store
/// access elsewhere would skip the checked reads (and a key's kind and range) without anyone noticing.
/// </summary>
public class StoreAccessTests
{
    // Where the store itself may be touched, and why.
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["src/Cartona.Game/core/StoredProgress.cs"] = "the one way to the stored keys",
        ["src/Cartona.Game/platform/GameServices.cs"] = "hands the store's side tables to the analytics service; no key",
    };

    /// <summary>
    /// The word boundary after Store lets ".StoredProgress" through while ".Store.GetInt" matches;
    /// the Sqlite branch takes longer names too, such as SqliteConnection.
    /// </summary>
    private static readonly Regex RawStore = new(@"\.Store\b(?!\w)|\bIKeyValueStore\b|\bSqlite\w*\b|\bMicrosoft\.Data\b", RegexOptions.Compiled);

    [Fact]
    public void No_game_or_content_code_reaches_the_store_past_the_stored_progress()
    {
        string root = RepoRoot();
        var found = new List<string>();
        foreach (var project in new[] { "src/Cartona.Game", "src/Cartona.Content" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, project), "*.cs", SearchOption.AllDirectories))
            {
                // Forward slashes make the path comparable with the keys of Allowed and with the
                // "/obj/" and "/bin/" tests on Windows as well.
                string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal)) continue;
                if (Allowed.ContainsKey(relative)) continue;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                {
                    string code = StripComment(lines[i]);
                    if (RawStore.IsMatch(code)) found.Add($"{relative}:{i + 1}: {lines[i].Trim()}");
                }
            }
        }
        Assert.True(found.Count == 0, "Raw store access outside StoredProgress:\n" + string.Join("\n", found));
    }

    [Fact]
    public void Every_stored_key_is_declared_once_under_a_name_of_the_catalogue()
    {
        var names = StoredKeys.All.Select(k => k.Name).ToArray();
        Assert.Equal(names.Length, names.Distinct(StringComparer.Ordinal).Count());
        // A null target works because the fields are static. The two mode names live in another
        // class, so they are added by hand; a key declared without a catalogue name, or the
        // reverse, fails the comparison.
        var catalogue = typeof(PlayerPrefNames).GetFields().Select(f => (string)f.GetValue(null)!)
            .Concat(new[] { AnalyticalEventNames.Mode_Pick, AnalyticalEventNames.Mode_Deco })
            .ToHashSet(StringComparer.Ordinal);
        Assert.Equal(catalogue.OrderBy(n => n, StringComparer.Ordinal), names.OrderBy(n => n, StringComparer.Ordinal));
    }

    private static string StripComment(string line)
    {
        // Comments may mention the store freely: only the text before the first // is matched,
        // while the report quotes the whole line.
        int at = line.IndexOf("//", StringComparison.Ordinal);
        return at < 0 ? line : line[..at];
    }

    private static string RepoRoot()
    {
        // Walks up from the folder of the test binaries until a folder holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Cartona.sln"))) return dir.FullName;
        throw new InvalidOperationException($"No Cartona.sln above {AppContext.BaseDirectory}.");
    }
}
