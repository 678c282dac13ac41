using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/home/p", "/cli")]
    [InlineData(null, "/env", "/xdg", "/home/p", "/env")]
    [InlineData("", "", "/xdg", "/home/p", "/xdg/brantoleum")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/brantoleum")]
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/brantoleum")]
    public void ExplicitFolderThenEnvironmentThenXdgThenHome(string? explicitFolder, string? env, string? xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux())
            return;

        var environment = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = env,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };

        Assert.Equal(expected, DataFolder.Locate(explicitFolder, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void ResolveCreatesTheFolder()
    {
        string parent = Directory.CreateTempSubdirectory("brantoleum-data-").FullName;
        try
        {
            string wanted = Path.Combine(parent, "a", "b");

            Assert.Equal(wanted, DataFolder.Resolve(wanted));
            Assert.True(Directory.Exists(wanted));
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }
}
