/*
 * Checks that BuildSettings loads the settings file copied beside the tests, and that malformed or
 * missing files end in an InvalidDataException whose message points at the cause.
 */
namespace tovask.Tests.Game.Foundation;

public class BuildSettingsTests
{
    [Fact]
    public void Shipped_settings_load_from_the_output_folder_with_the_required_lengths()
    {
        var settings = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, BuildSettings.RelativePath));
        Assert.Equal(15, settings.AesDefaultKey.Length);
        Assert.Equal(18, settings.AesSalt.Length);
        Assert.Equal(38, settings.UserNameKey.Length);
        // Ties the loaded file to the cipher class: both must hold the same salt.
        Assert.Equal(settings.AesSalt, global::Aes.Salt);
    }

    /// <summary>
    /// Each row breaks one rule: a key that is too short, a salt of 18 characters that takes 19
    /// bytes in UTF-8 because of its last letter, a missing member, and a root that is an array.
    /// </summary>
    [Theory]
    [InlineData("""{ "aesDefaultKey": "short", "aesSalt": "123456789012345678", "userNameKey": "12345678901234567890123456789012345678" }""", "aesDefaultKey")]
    [InlineData("""{ "aesDefaultKey": "123456789012345", "aesSalt": "12345678901234567é", "userNameKey": "12345678901234567890123456789012345678" }""", "aesSalt")]
    [InlineData("""{ "aesDefaultKey": "123456789012345", "aesSalt": "123456789012345678" }""", "userNameKey")]
    [InlineData("""[ 1 ]""", "not a JSON object")]
    public void Bad_settings_fail_with_a_message_naming_the_problem(string json, string expected)
    {
        // A new Guid in the name keeps rows and parallel runs from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), "tovask-settings-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => BuildSettings.Load(path));
            Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_file_fails_with_its_path()
    {
        var error = Assert.Throws<InvalidDataException>(() => BuildSettings.Load("/nonexistent/build.json"));
        Assert.Contains("/nonexistent/build.json", error.Message, StringComparison.Ordinal);
    }
}
