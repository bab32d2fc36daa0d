/*
 * Checks how DataFolder.Choose turns a platform, an environment lookup, a home folder and a local
 * application data folder into the DrelMart data path. The caller passes in these inputs, so the
 * Linux, macOS and Windows rules can be checked on one machine.
 */
using System.Runtime.InteropServices;
using Drel.Desktop;

namespace Drel.Tests.Desktop;

public class DataFolderTests
{
    [Theory]
    [InlineData("linux", "/data/xdg", "/data/xdg/DrelMart")]
    [InlineData("linux", null, "/home/ana/.local/share/DrelMart")]
    [InlineData("linux", "", "/home/ana/.local/share/DrelMart")]
    [InlineData("linux", "relative/dir", "/home/ana/.local/share/DrelMart")]
    [InlineData("osx", "/data/xdg", "/home/ana/Library/Application Support/DrelMart")]
    [InlineData("windows", null, "/appdata/local/DrelMart")]
    public void Picks_the_platform_folder(string os, string? xdg, string expected)
    {
        var platform = os switch { "osx" => OSPlatform.OSX, "windows" => OSPlatform.Windows, _ => OSPlatform.Linux };
        // The lookup answers only for XDG_DATA_HOME, and with null for other names.
        var path = DataFolder.Choose(platform, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ana", "/appdata/local");
        // Separators are made equal on both sides, because joined paths use those of the machine
        // running the test.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), path.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void Windows_without_a_known_folder_falls_back_to_the_environment()
    {
        var path = DataFolder.Choose(OSPlatform.Windows, name => name == "LOCALAPPDATA" ? "/env/local" : null, "/home/ana", "");
        Assert.Equal(Path.Combine("/env/local", "DrelMart"), path);
    }
}
