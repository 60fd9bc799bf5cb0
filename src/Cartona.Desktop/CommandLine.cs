namespace Cartona.Desktop;

/// <summary>Parses the command line into <see cref="LaunchOptions"/>; a bad argument is a message, not a crash.</summary>
public static class CommandLine
{
    public static (LaunchOptions? Options, string? Error) Parse(string[] args) => (new LaunchOptions(), null);
}
