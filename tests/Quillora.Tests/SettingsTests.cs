/*
 * Checks that GameConfig.Apply takes a service address from a settings text only when it is https,
 * by comparing the setting before and after.
 */
using Quillora.Engine;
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
        var config = new GameConfig(new PlatformServices(new DebugLog { ToStandardError = false }));
        config.Load();
        var before = Read(config, key);
        // Apply reports success even when the address is refused; a refusal shows only in the
        // unchanged value.
        Assert.True(config.Apply($"{{\"{key}\": \"{value}\"}}", "test settings"));
        Assert.Equal(taken, Read(config, key) != before);
        Assert.StartsWith("https://", Read(config, key), StringComparison.Ordinal);
    }

    /// <summary>
    /// Keys without an arm of their own fall through to WordDefinitionSearchUrl, so a row for
    /// another setting needs a new arm, or it would compare the wrong value.
    /// </summary>
    private static string Read(GameConfig config, string key) => key switch
    {
        "GameServerBaseUrl" => config.GameServerBaseUrl,
        "LevelContentBaseUrl" => config.LevelContentBaseUrl,
        "SocialPageBaseUrl" => config.SocialPageBaseUrl,
        _ => config.WordDefinitionSearchUrl,
    };
}
