using Quillora.Director;
using Xunit;

namespace Quillora.Tests;

public class SettingsTests
{
    // The game posts the player's data to these addresses: only https ones are taken.
    [Theory]
    [InlineData("GameServerBaseUrl", "https://other.example.com", true)]
    [InlineData("GameServerBaseUrl", "http://other.example.com", false)]
    [InlineData("LevelContentBaseUrl", "ftp://other.example.com", false)]
    [InlineData("SocialPageBaseUrl", "javascript:alert(1)", false)]
    [InlineData("WordDefinitionSearchUrl", "file:///etc/passwd?q=", false)]
    public void OnlyHttpsAddressesAreTakenFromASettingsFile(string key, string value, bool taken)
    {
        try
        {
            GameConfig.Load();
            var before = Read(key);
            Assert.True(GameConfig.Apply($"{{\"{key}\": \"{value}\"}}", "test settings"));
            Assert.Equal(taken, Read(key) != before);
            Assert.StartsWith("https://", Read(key), StringComparison.Ordinal);
        }
        finally
        {
            GameConfig.Load();
        }
    }

    private static string Read(string key) => key switch
    {
        "GameServerBaseUrl" => GameConfig.GameServerBaseUrl,
        "LevelContentBaseUrl" => GameConfig.LevelContentBaseUrl,
        "SocialPageBaseUrl" => GameConfig.SocialPageBaseUrl,
        _ => GameConfig.WordDefinitionSearchUrl,
    };
}
