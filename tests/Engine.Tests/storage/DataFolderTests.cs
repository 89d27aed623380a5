namespace Tessel.Tests.storage;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/data/home", "/data/home/game")]
    [InlineData(null, "/home/p/.local/share/game")]
    [InlineData("", "/home/p/.local/share/game")]
    // Relative: the saves would move with the folder the game was started from.
    [InlineData("relative", "/home/p/.local/share/game")]
    [InlineData("./share", "/home/p/.local/share/game")]
    public void The_data_home_is_used_only_when_it_is_a_full_path(string? dataHome, string expected)
        => Assert.Equal(expected, Host.DataFolderFor("game", dataHome, "/home/p"));
}
