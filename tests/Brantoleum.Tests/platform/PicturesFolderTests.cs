/*
 * Checks where PicturesFolder puts screenshots and how it names them, without touching the real
 * environment or disk: Locate takes its variable lookup and its file reader as delegates, and each
 * case supplies both.
 */
using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

public sealed class PicturesFolderTests
{
    private const string Home = "/home/ana";

    [Theory]
    [InlineData("/media/shots", null, "/media/shots")]                                        // the environment wins
    [InlineData(null, "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ana/Bilder")]
    [InlineData(null, "XDG_PICTURES_DIR=\"/srv/pics/\"", "/srv/pics")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/\"", "/data")]                               // no folder of its own
    [InlineData(null, "XDG_PICTURES_DIR=\"Pictures\"", "/data")]                             // not a full path
    [InlineData("relative", null, "/data")]
    [InlineData(null, null, "/data")]
    public void PicturesFolderFollowsTheDesktopElseTheDataFolder(string? env, string? userDirs, string expected)
    {
        // On other systems each case returns here and passes with nothing checked.
        if (!OperatingSystem.IsLinux()) return;
        var vars = new Dictionary<string, string?> { ["HOME"] = Home, ["XDG_PICTURES_DIR"] = env };
        // Answers for one path under HOME only; a lookup anywhere else reads as a missing file,
        // and the case would then not find its folder.
        string? Read(string path) => path == "/home/ana/.config/user-dirs.dirs" ? userDirs : null;
        Assert.Equal(expected, PicturesFolder.Locate("/data", k => vars.GetValueOrDefault(k), Read));
    }

    [Fact]
    public void ScreenshotNamesSortByTimeAndNeedNoQuoting() =>
        Assert.Equal("Brantoleum 2026-12-24 08-15-03.png", PicturesFolder.NewFileName(new DateTime(2026, 12, 24, 8, 15, 3)));
}
