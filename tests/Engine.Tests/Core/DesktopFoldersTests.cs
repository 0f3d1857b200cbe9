/*
 * Checks that DesktopFolders.Pictures takes an absolute folder from the environment or from
 * user-dirs.dirs, and otherwise uses Pictures under HOME. Both sources are passed in as delegates,
 * so the real desktop settings play no part.
 */
namespace Engine.Tests.Core;

public class DesktopFoldersTests
{
    /// <summary>
    /// In the "$HOME/../../etc" case, two steps up from /home/ann reach the root, which gives /etc.
    /// </summary>
    [Theory]
    [InlineData(null, null, "/home/ann/Pictures")]
    [InlineData("/data/pics", null, "/data/pics")]
    [InlineData("relative/pics", null, "/home/ann/Pictures")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ann/Bilder")]
    [InlineData(null, "# written by the desktop\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/mnt/photos\"\n", "/mnt/photos")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/\"\n", "/home/ann/Pictures")]        // the home folder: none set
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/../../etc\"\n", "/etc")]           // absolute once resolved: the user's choice
    [InlineData(null, "XDG_PICTURES_DIR=\"Pictures\"\n", "/home/ann/Pictures")]
    public void The_pictures_folder_follows_the_desktop_and_falls_back_to_home(string? envDir, string? userDirs, string expected)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ann", ["XDG_PICTURES_DIR"] = envDir };
        // Null stands for a file that is not there.
        string? read(string path) => path == "/home/ann/.config/user-dirs.dirs" ? userDirs : null;
        Assert.Equal(expected, DesktopFolders.Pictures(k => env.GetValueOrDefault(k), read));
    }
}
