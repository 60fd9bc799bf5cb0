/*
 * Pins the order in which the data folder is chosen: an explicit argument, then an absolute
 * XDG_DATA_HOME on Linux, then the platform's default under the home or application data folder.
 */
using Cartona.Engine.Storage;

namespace Cartona.Engine.Tests.Storage;

public class DataFoldersTests
{
    [Theory]
    // argument, XDG_DATA_HOME, linux?, expected (relative to the fake home unless rooted)
    [InlineData("/srv/saves", "/xdg", true, "/srv/saves")]
    [InlineData(null, "/xdg", true, "/xdg/Cartona")]
    [InlineData("", "/xdg", true, "/xdg/Cartona")]
    [InlineData(null, null, true, "/home/u/.local/share/Cartona")]
    [InlineData(null, "", true, "/home/u/.local/share/Cartona")]
    [InlineData(null, "relative/dir", true, "/home/u/.local/share/Cartona")]
    [InlineData(null, "/xdg", false, "/appdata/local/Cartona")]
    public void The_data_folder_is_the_argument_else_the_users_data_folder(string? argument, string? xdg, bool linux, string expected)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // the fake paths are POSIX ones
        // The environment, platform flag and both base folders are passed in, so a row never
        // depends on the machine's own settings. An empty or relative XDG value falls through to
        // the home folder.
        var resolved = DataFolders.Resolve(argument, name => name == "XDG_DATA_HOME" ? xdg : null, linux, "/home/u", "/appdata/local");
        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void A_relative_argument_is_made_absolute()
    {
        // A relative argument resolves against the current directory.
        Assert.Equal(Path.GetFullPath("saves"), DataFolders.Resolve("saves"));
        Assert.True(Path.IsPathRooted(DataFolders.Resolve(null)));
    }
}
