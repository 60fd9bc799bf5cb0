namespace Cartona.Tests;

/// <summary>
/// A fresh folder of its own under the temp folder, deleted with everything in it when disposed. A folder
/// that cannot be deleted (a file still held open elsewhere) is left for the temp folder's own cleaning.
/// </summary>
internal sealed class TempDir : IDisposable
{
    /// <summary>Runs before any folder is deleted; a project sets it to let go of files it keeps open (pooled connections).</summary>
    public static Action? BeforeDelete { get; set; }

    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cartona-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>The path of <paramref name="name"/> inside the folder.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        BeforeDelete?.Invoke();
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
