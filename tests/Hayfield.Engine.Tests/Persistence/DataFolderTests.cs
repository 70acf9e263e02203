/*
 * Checks the order in which DataFolder.TryResolve picks a folder from four values, handed in as
 * arguments so that no test has to change the real environment. The explicit folder comes first,
 * then the variable, then the two base folders, which get a hayfield subfolder.
 */
using Hayfield.Engine.Persistence;

namespace Hayfield.Engine.Tests.Persistence;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/saves/here", "/env/dir", "/xdg", "/home/p", "/saves/here")]
    [InlineData("/saves/here/", null, null, "/home/p", "/saves/here")]
    [InlineData("/saves/../other", null, null, "/home/p", "/other")]
    [InlineData(null, "/env/dir", "/xdg", "/home/p", "/env/dir")]
    [InlineData(null, "", "/xdg", "/home/p", "/xdg/hayfield")]
    [InlineData(null, null, "/xdg/", "/home/p", "/xdg/hayfield")]
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/hayfield")]
    [InlineData(null, null, "", "/home/p", "/home/p/.local/share/hayfield")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/hayfield")]
    public void Picks_the_first_source_given_in_order(string? saveDir, string? envDir, string? xdg, string? home, string expected)
    {
        // An empty variable or a relative XDG path counts as not given, and the next source is
        // tried. Trailing slashes and ".." are resolved in the result.
        Assert.True(DataFolder.TryResolve(saveDir, envDir, xdg, home, out string folder, out string error), error);
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void A_relative_save_dir_is_taken_from_the_current_folder()
    {
        Assert.True(DataFolder.TryResolve("saves", null, null, "/home/p", out string folder, out _));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), folder);
    }

    [Theory]
    [InlineData("", null, null, "/home/p", "--save-dir")]
    [InlineData("   ", null, null, "/home/p", "--save-dir")]
    [InlineData("bad\0path", null, null, "/home/p", "not a valid path")]
    [InlineData(null, "  ", null, "/home/p", DataFolder.EnvironmentVariable)]
    [InlineData(null, null, null, null, "--save-dir")]
    [InlineData(null, null, null, "", "--save-dir")]
    [InlineData(null, null, null, "relative/home", "--save-dir")]
    public void Refuses_unusable_paths_with_a_message(string? saveDir, string? envDir, string? xdg, string? home, string messagePart)
    {
        // A blank explicit folder is an error rather than a reason to fall through. When no source
        // is left, the message names --save-dir as the way to give one.
        Assert.False(DataFolder.TryResolve(saveDir, envDir, xdg, home, out string folder, out string error));
        Assert.Equal(string.Empty, folder);
        Assert.Contains(messagePart, error, StringComparison.Ordinal);
    }
}
